using Range.Game;
using Range.Platform;
using Range.Platform.Replays;

namespace Range.Tests.Replays;

/// <summary>Plays a level the way the game reaches it (first scene, then the level's scene) with runs recorded in memory.</summary>
internal static class ReplayRig
{
    public const float Step = 1f / 60f;

    /// <summary>
    /// Plays a level with the autoplay (none when <paramref name="autoplay"/> is null: the input source
    /// plays) until its end panel has been up two seconds, then leaves for the menu; answers the recorded replay.
    /// </summary>
    public static SavedReplay Record(int level, string? autoplay, int seed, Action<PreferenceStore>? prefs = null, Func<int, float>? step = null, Action<GameHost, int>? perFrame = null, IInputSource? input = null, bool ads = false, int? format = null, IClock? clock = null)
    {
        using var host = Start(level, autoplay, seed, prefs, input, ads, clock);
        if (format is int f) host.Replays.Format = f;
        int frame = 0;
        double endAt = double.MaxValue;
        while (host.Time.UnscaledTime < endAt && frame < 60 * 200)
        {
            perFrame?.Invoke(host, frame);
            host.Frame(step?.Invoke(frame) ?? Step);
            frame++;
            var gm = host.Objects.FindFirst<GameManager>();
            bool over = gm != null && (gm.LevelComplet?.ActiveInScene == true || gm.GameOver?.ActiveInScene == true || gm.FinalLevel?.ActiveInScene == true);
            if (over && endAt == double.MaxValue) endAt = host.Time.UnscaledTime + 2;
        }
        host.Scenes.Load("Menu");
        host.Frame(Step);
        host.Replays.WaitForWrites();
        return host.Replays.Finished.Single();
    }

    /// <summary>A host recording runs, on its first scene, with <paramref name="level"/>'s scene asked for: the next frame makes it.</summary>
    public static GameHost Start(int level, string? autoplay, int seed, Action<PreferenceStore>? prefs = null, IInputSource? input = null, bool ads = false, IClock? clock = null)
    {
        var settings = new Dictionary<string, string>(StringComparer.Ordinal) { [SettingKeys.Ads] = ads ? "on" : "off" };
        if (autoplay != null) settings[Autoplay.SettingKey] = autoplay;
        var host = RangeGame.CreateHost(new HostOptions { Seed = seed, Settings = settings, Reachability = new Reachability(() => true), InputSource = input, Clock = clock ?? new SystemClock() });
        host.Replays.Recording = true;
        prefs?.Invoke(host.Prefs);
        host.Scenes.LoadNow(RangeGame.FirstScene);
        host.Frame(Step);
        MenuManager.LevelNo = level;
        host.Scenes.Load(Loading.SceneForLevel(level)!);
        return host;
    }

    /// <summary>Plays a replay's bytes to the end in a host of its own.</summary>
    public static ReplayOutcome Play(byte[] bytes)
    {
        var (host, playback) = RunReplays.OpenPlayback(ReplayFile.Read(bytes));
        using (host) return playback.RunToEnd();
    }
}
