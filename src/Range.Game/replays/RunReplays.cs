using System.Globalization;
using Range.Platform;
using Range.Platform.Replays;

namespace Range.Game;

/// <summary>
/// The game's side of replays: a run is a gameplay scene from its first frame; its header names the level,
/// the gun and the autoplay; its play state is the points, the clock, the bullets and the look.
/// </summary>
public sealed class RunReplays : IReplayGame
{
    /// <summary>Folder of the data folder where replays are kept.</summary>
    public const string FolderName = "replays";

    // Host settings that change how a run plays; every other setting (addresses, files) does not.
    private static readonly string[] PlaySettings = { Autoplay.SettingKey, Autoplay.AimErrorKey };

    private WeaponSet? _weapons;
    private GameManager? _manager;
    private int _hits, _pointsAtLastShot;

    /// <summary>Puts the game's side into a host; a host with a data folder records every run into its replays folder.</summary>
    public static void Install(GameHost host)
    {
        host.Replays.Game = new RunReplays();
        if (host.Options.DataFolder is { } folder)
        {
            host.Replays.Folder = Path.Combine(folder, FolderName);
            host.Replays.Recording = true;
            // A replay of a run that holds a personal best outlives the newest-200 rule.
            host.Replays.KeepAlways = () => host.History.ReplaysHoldingBests()?
                .Where(r => r.StartsWith(FolderName + "/", StringComparison.Ordinal))
                .Select(r => r[(FolderName.Length + 1)..])
                .ToHashSet(StringComparer.Ordinal);
            // The run's row names its replay, as a path in the data folder ("replays/....replay").
            host.Replays.Saved += r =>
            {
                if (r.RunId is long id && r.Path != null) host.History.SetReplay(id, FolderName + "/" + Path.GetFileName(r.Path));
            };
        }
    }

    public bool IsRunScene(string sceneName)
    {
        foreach (var level in Levels.All) if (level.Scene == sceneName) return true;
        return false;
    }

    /// <summary>The run's start time and level name: "20261224-204343-L5".</summary>
    public string FileStem(ReplayHeader header) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"{header.StartedAtUtc:yyyyMMdd-HHmmss}-{Levels.ByNumber(header.Level)?.Name ?? "level" + header.Level}");

    // The level's bests as the run found them: its end panel says NEW BEST against them.
    private const string BestPoints = "best-points", BestAccuracy = "best-accuracy", FastestWin = "fastest-win", BestStars = "best-stars";

    public void Describe(GameHost host, ReplayHeader header)
    {
        header.Level = MenuManager.LevelNo;
        header.Gun = GunManager.GunNo;
        foreach (var key in PlaySettings)
            if (host.Options.Settings.TryGetValue(key, out var v)) header.Settings.Add(new(key, v));
        if (host.History.Level(header.Level) is { Completed: > 0 } best)
        {
            var inv = CultureInfo.InvariantCulture;
            header.Record.Add(new(BestPoints, best.BestPoints.ToString(inv)));
            header.Record.Add(new(BestAccuracy, best.BestAccuracy.ToString("R", inv)));
            if (best.FastestWin is double f) header.Record.Add(new(FastestWin, f.ToString("R", inv)));
            header.Record.Add(new(BestStars, best.BestStars.ToString(inv)));
        }
    }

    public void Prepare(GameHost host, ReplayHeader header)
    {
        MenuManager.LevelNo = header.Level;
        GunManager.GunNo = header.Gun;
        foreach (var key in PlaySettings) host.Options.Settings.Remove(key);
        foreach (var s in header.Settings) host.Options.Settings[s.Key] = s.Value;
        // The playback's own record (in memory, nothing of the player's) holds one won run with the
        // level's bests, so the end panel compares with what the player had.
        var inv = CultureInfo.InvariantCulture;
        if (header.RecordValue(BestPoints) is { } p && int.TryParse(p, NumberStyles.Integer, inv, out int points)
            && header.RecordValue(BestAccuracy) is { } a && double.TryParse(a, NumberStyles.Float, inv, out double accuracy))
        {
            double fastest = header.RecordValue(FastestWin) is { } f && double.TryParse(f, NumberStyles.Float, inv, out double s) ? s : double.MaxValue;
            int stars = header.RecordValue(BestStars) is { } st && int.TryParse(st, NumberStyles.Integer, inv, out int n) ? n : 0;
            host.History.Record(new RunRecord
            {
                Id = host.History.NewRunId(), Level = header.Level, Gun = header.Gun, Result = RunResult.Completed,
                Points = points, Accuracy = accuracy, DurationS = fastest, Stars = stars, Version = "replay",
            });
        }
    }

    public void RunSceneBuilt(GameHost host)
    {
        _manager = host.Objects.FindFirst<GameManager>();
        _weapons = _manager?.WeaponNo;
        _hits = 0;
        _pointsAtLastShot = _manager?.BullEyeScore ?? 0;
        if (_weapons != null) _weapons.Fired += OnFired;
    }

    private void OnFired(Weapon gun, RayHit? hit)
    {
        // A scoring hit is a shot that added points (a hostage's penalty takes them away).
        int points = _manager?.BullEyeScore ?? 0;
        if (points > _pointsAtLastShot) _hits++;
        _pointsAtLastShot = points;
    }

    /// <summary>Whether the briefing's PLAY has started the run.</summary>
    public bool RunStarted(GameHost host) => _manager is { } gm && gm.State != BehaviourState.Removed && gm.RunStarted;

    public void AddPlayState(GameHost host, ref PlayStateHash hash)
    {
        var gm = _manager;
        if (gm == null || gm.State == BehaviourState.Removed) return;
        hash.Add(gm.BullEyeScore);
        hash.Add(gm.totalScore);
        hash.Add(gm.totalTime);
        hash.Add(gm.targetSpawned);
        hash.Add(gm.counter);
        hash.Add(gm.isLevelCompleted);
        hash.Add(gm.isLevelFailed);
        hash.Add(ScoreManager.score);
        if (gm.currentGun is { } gun)
        {
            hash.Add(gun.BulletsLeft);
            hash.Add(gun.RoundsInClip);
        }
        if (_weapons is { } ws)
        {
            hash.Add(ws.Yaw);
            hash.Add(ws.Pitch);
            hash.Add(ws.ShotCount);
            hash.Add(ws.Eye?.FieldOfView ?? 0f);
        }
        hash.Add(_hits);
    }

    public (int Points, int Shots, int Hits, string Result) Figures(GameHost host)
    {
        var gm = _manager;
        if (gm == null || !gm.RunStarted) return (0, 0, 0, "");
        string result = gm.isLevelCompleted ? "completed" : gm.isLevelFailed ? "failed" : "left";
        // The run's row counts shots and scoring hits as the record defines them; a replay shows the same.
        if (gm.Recorder is { } rec) return (gm.BullEyeScore, rec.Current.Shots, rec.Current.Hits, result);
        return (gm.BullEyeScore, _weapons?.ShotCount ?? 0, _hits, result);
    }

    public long? RunId(GameHost host) => _manager?.Recorder is { HasEnded: true } or { IsOpen: true } ? _manager.Recorder.Current.Id : null;

    public void Deliver(GameHost host, ReplayEvents events)
    {
        // A switch of the autoplay made before the frame, as the recording's play script made it.
        if ((events & ReplayEvents.AutoplayOff) != 0) Autoplay.Enable(host, "off");
        if ((events & ReplayEvents.AutoplayPerfect) != 0) Autoplay.Enable(host, "perfect");
        if ((events & ReplayEvents.AutoplayHuman) != 0) Autoplay.Enable(host, "human");
        if ((events & ReplayEvents.ContinueReward) == 0 || _manager is not { } gm) return;
        // Handed to the ad manager as a watched video's reward is, so it reaches the run at the same point of the frame.
        if (AdsManager.Instance is { } ads) ads.Post(() => RewardLinks.ContinueRun(gm));
        else RewardLinks.ContinueRun(gm);
    }

    /// <summary>
    /// A host made to play <paramref name="file"/>: the game in memory (nothing of the player's is read or
    /// written), ads off, started on its first scene as the game starts, with the replay attached.
    /// </summary>
    public static (GameHost Host, ReplayPlayback Playback) OpenPlayback(ReplayFile file, DebugLog? log = null)
    {
        var settings = new Dictionary<string, string>(StringComparer.Ordinal) { [SettingKeys.Ads] = "off" };
        // The run's own date and time, not the watcher's.
        var clock = new ReplayClock(file.Header.StartedAtUtc);
        var host = RangeGame.CreateHost(new HostOptions { Log = log, Settings = settings, Reachability = new Reachability(() => true), Clock = clock });
        clock.Follow(host);
        host.Scenes.LoadNow(RangeGame.FirstScene);
        host.Frame(1f / 60f);
        var playback = new ReplayPlayback(host, file);
        playback.Begin();
        return (host, playback);
    }
}
