using Range.Game;
using Range.Platform;
using Xunit;

namespace Range.Tests.Services;

/// <summary>
/// A host with one scene holding the remote-configuration manager, a hand-set clock and a reachability
/// switch, wired to services of the test's choosing.
/// </summary>
public sealed class OnlineRig : IDisposable
{
    public static readonly DateTime Start = new(2026, 5, 4, 10, 0, 0);
    public const string Lobby = "OnlineLobby";
    public const string Elsewhere = "OnlineElsewhere";

    public OnlineRig(RemoteConfigSource? source = null, bool online = true, TimeSpan? timeout = null,
        Dictionary<string, string>? settings = null, string? dataFolder = null)
    {
        Net = new Reachability(() => true);
        Net.Override(online);
        Clock = new ManualClock(Start);
        Host = RangeGame.CreateHost(new HostOptions
        {
            Seed = 1,
            ThrowOnError = true,
            Clock = Clock,
            Reachability = Net,
            DataFolder = dataFolder,
            Settings = settings ?? new(StringComparer.Ordinal),
        });
        if (source != null || timeout != null)
        {
            Services = new OnlineServices(new OnlineOptions
            {
                Source = source ?? new BundledSource(),
                Clock = Clock,
                Log = Host.Log,
                FetchTimeout = timeout ?? RemoteConfig.DefaultFetchTimeout,
                DataFolder = dataFolder,
            });
            OnlineServices.Use(Host, Services);
        }
        else
        {
            Services = OnlineServices.For(Host);
        }
        Host.Scenes.Register(Lobby, b => b.Create("FirebaseManager").Add<FirebaseManager>());
        Host.Scenes.Register(Elsewhere, b => b.Create("Floor"));
        Host.Scenes.LoadNow(Lobby);
        Manager = FirebaseManager.Instance!;
        Assert.NotNull(Manager);
    }

    public GameHost Host { get; }
    public Reachability Net { get; }
    public ManualClock Clock { get; }
    public OnlineServices Services { get; }
    public FirebaseManager Manager { get; }
    public RemoteConfig Config => Services.RemoteConfig;

    /// <summary>Runs frames, then waits for the manager's handlers to finish.</summary>
    public void Frames(int n = 1)
    {
        Host.RunFrames(n);
        Settle();
    }

    public void Settle()
    {
        Assert.True(Manager.PendingWork.Wait(TimeSpan.FromSeconds(20)), "the handlers did not finish");
    }

    /// <summary>One frame offline, then online frames again: a new online period.</summary>
    public void Reconnect()
    {
        Net.Override(false);
        Host.RunFrames(1);
        Net.Override(true);
        Frames(1);
    }

    /// <summary>The lines the game wrote (the services' own "Remote config:" notes left out).</summary>
    public List<string> GameLines()
        => Host.Log.Snapshot().Select(l => l.Text).Where(t => !t.StartsWith("Remote config:", StringComparison.Ordinal)).ToList();

    public void Dispose() => Host.Dispose();
}
