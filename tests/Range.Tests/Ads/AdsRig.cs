using Range.Game;
using Range.Platform;
using Range.Platform.Ads;
using Xunit;

namespace Range.Tests.Ads;

/// <summary>
/// A host with one ad manager in a bare scene, the remote switches already fetched, a hand-set clock
/// and reachability, and the networks answering on the frame thread.
/// </summary>
internal sealed class AdsRig : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 10, 12, 0, 0);

    public readonly GameHost Host;
    public readonly ManualClock Clock;
    public readonly Reachability Net = new(() => true);
    public readonly AdNetworks Networks;
    public AdsManager Ads => AdsManager.Instance!;

    public AdsRig(Action<AdsManager>? configure = null, Action<AdSettings>? settings = null,
        Action<PreferenceStore>? prefs = null, bool remoteReady = true, DateTime? now = null, PreferenceStore? store = null)
    {
        Clock = new ManualClock(now ?? Start);
        Host = RangeGame.CreateHost(new HostOptions { Seed = 1, ThrowOnError = true, Clock = Clock, Reachability = Net, Prefs = store });
        var s = new AdSettings();
        settings?.Invoke(s);
        Networks = AdNetworks.For(Host, s);
        Networks.InlineCallbacks = true;
        prefs?.Invoke(Host.Prefs);
        if (remoteReady)
        {
            FirebaseManager.Instance = new FirebaseManager { admobAds = true, SimpleBanner = true, MediumBanner = true };
            FirebaseManager.isVariablesFetched = true;
        }
        Host.Scenes.Register("AdsTest", b =>
        {
            var m = b.Create("AdsManager").Add(new AdsManager());
            m.testMode = true;
            m.UnityAdId = "1234567";
            m.selectedBannerPosition = AdPosition.Bottom;
            configure?.Invoke(m);
        });
        Host.Scenes.Register("Other", b => b.Create("Nothing"));
        Host.Scenes.LoadNow("AdsTest");
    }

    /// <summary>Runs host seconds at 60 frames a second.</summary>
    public void Run(double seconds) => Host.RunSeconds((float)seconds);

    /// <summary>Network of the full-screen ad up now ("Admob", "Unity") or null.</summary>
    public string? Shown => Networks.Showing?.Network;

    /// <summary>Closes the ad on screen once it may be closed (a rewarded ad after its end), then runs a frame.</summary>
    public void CloseShown(bool watchToEnd = true)
    {
        var p = Networks.Showing ?? throw new InvalidOperationException("no ad on screen");
        for (int i = 0; i < 600 && (watchToEnd ? !(p.Kind == AdPresentationKind.Rewarded ? p.IsComplete : p.CanClose) : !p.CanClose); i++)
            Host.RunFrames(1);
        Assert.True(p.Close());
        Host.RunFrames(1);
    }

    public int LogCount(string line) => Host.Log.Count(line);

    public void Dispose() => Host.Dispose();
}
