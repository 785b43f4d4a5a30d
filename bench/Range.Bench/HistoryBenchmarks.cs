using System.Numerics;
using BenchmarkDotNet.Attributes;
using Range.Game;
using Range.Platform;

namespace Range.Bench;

/// <summary>
/// The run history's cost to play: noting one shot on the frame thread (a head hit on level 1, the
/// hole placed on the man's face, the reaction time).
/// </summary>
[MemoryDiagnoser]
public class HistoryBenchmarks
{
    private const float Step = 1f / 60f;
    private GameHost _host = null!;
    private GameManager _gm = null!;
    private RunRecorder _recorder = null!;
    private Weapon _gun = null!;
    private RayHit _hit;

    [GlobalSetup]
    public void Setup()
    {
        _host = RangeGame.CreateHost(new HostOptions { Seed = 1 });
        MenuManager.LevelNo = 1;
        _host.Scenes.LoadNow(Levels.SceneFor(MenuManager.LevelNo)!);
        _host.Frame(Step);
        _gm = _host.Objects.FindFirst<GameManager>()!;
        _host.Objects.FindByName(GameplayScene.BriefingPlayButtonName)!.Get<Button>()!.Click();
        for (int i = 0; i < 120; i++) { _gm.totalTime = 60; _host.Frame(Step); }
        _recorder = _gm.Recorder!;
        _gun = _gm.currentGun!;
        var head = _host.Objects.FindFirst<TargetHead>()!;
        var c = head.Owner.Get<Collider>()!;
        var at = Vector3.Transform(c.Center, head.Owner.Transform.WorldMatrix);
        _hit = new RayHit(c, 7f, at - new Vector3(0, 0, 0.03f), -Vector3.UnitZ);
        RecordShot();
    }

    /// <summary>One head hit noted: the points it made, what it struck, where on the face, the reaction time.</summary>
    [Benchmark]
    public void RecordShot()
    {
        if (_recorder.Current.ShotCount >= 200) _recorder.ClearShots();
        _gm.BullEyeScore += 10;
        _recorder.NoteShot(_gun, _hit);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

/// <summary>The menu opened with an empty history and with 10,000 runs: it reads the levels' records kept in memory, never the file.</summary>
[MemoryDiagnoser]
public class MenuHistoryBenchmarks
{
    private GameHost _host = null!;
    private string? _folder;
    private HistoryStore? _history;

    [Params(0, 10_000)]
    public int StoredRuns { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), $"range-bench-history-{Environment.ProcessId}");
        Directory.CreateDirectory(_folder);
        var log = new DebugLog();
        using (var fill = new HistoryStore(_folder, log))
            HistoryFill.Add(fill, StoredRuns);
        _history = new HistoryStore(_folder, log);
        _host = RangeGame.CreateHost(new HostOptions { Seed = 1, History = _history, Settings = new Dictionary<string, string> { ["ads"] = "off" } });
        StoredKeys.PlayCounts.Set(_host.Prefs, 1);
        _host.Scenes.LoadNow("Menu");
        _host.RunFrames(240);
    }

    /// <summary>The menu scene built (its strip's stars and the total read from the history).</summary>
    [Benchmark]
    public void LoadMenuScene() => _host.Scenes.LoadNow("Menu");

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _history?.Dispose();
        if (_folder != null) Directory.Delete(_folder, recursive: true);
    }
}

/// <summary>Opening a data folder's history with 10,000 runs of 25 shots (done once at start-up, on the build worker).</summary>
[MemoryDiagnoser]
public class HistoryOpenBenchmarks
{
    private string _folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), $"range-bench-open-{Environment.ProcessId}");
        Directory.CreateDirectory(_folder);
        using var fill = new HistoryStore(_folder, new DebugLog());
        HistoryFill.Add(fill, 10_000);
    }

    [Benchmark]
    public int OpenHistory10000Runs()
    {
        using var h = new HistoryStore(_folder, new DebugLog());
        return h.TotalRuns;
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);
}

internal static class HistoryFill
{
    /// <summary>Records <paramref name="count"/> runs over the strip's levels, 25 shots each.</summary>
    public static void Add(HistoryStore store, int count)
    {
        int[] levels = MenuManager.LevelNumbers.ToArray();
        var shots = new ShotRecord[25];
        for (int i = 0; i < shots.Length; i++) shots[i] = new ShotRecord { Time = i, Kind = ShotKind.Head, X = i % 7, Y = 50, Points = 10 };
        for (int i = 0; i < count; i++)
        {
            bool won = i % 3 != 0;
            store.Record(new RunRecord
            {
                Id = store.NewRunId(),
                Level = levels[i % levels.Length],
                Gun = 1 + i % 3,
                StartedAt = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddMinutes(i),
                DurationS = 20 + i % 17,
                Result = won ? RunResult.Completed : RunResult.Failed,
                Points = 40 + i % 50,
                Shots = 25,
                Hits = 20,
                HeadHits = 20,
                Accuracy = 0.8,
                Stars = won ? 1 + i % 3 : 0,
                Version = "bench",
                ShotList = shots,
                ShotCount = shots.Length,
            });
        }
        store.Flush();
    }
}
