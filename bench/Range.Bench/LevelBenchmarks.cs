using System.Numerics;
using BenchmarkDotNet.Attributes;
using Range.Game;
using Range.Platform;

namespace Range.Bench;

/// <summary>
/// The busiest level (BL3: the moving line and the hostage pack live) in its headless gameplay scene:
/// a steady frame with no hit and no spawn, and one shot that takes a kidnapper's head.
/// </summary>
[MemoryDiagnoser]
public class LevelBenchmarks
{
    private const float Step = 1f / 60f;
    private GameHost _host = null!;
    private GameManager _gm = null!;
    private WeaponSet _weapons = null!;
    private readonly List<TargetHead> _heads = new();
    private int _next;

    private void Open(int levelNo)
    {
        _host = RangeGame.CreateHost(new HostOptions { Seed = 1 });
        MenuManager.LevelNo = levelNo;
        _host.Scenes.LoadNow(Levels.SceneFor(levelNo)!);
        _host.Frame(Step);
        _gm = _host.Objects.FindFirst<GameManager>()!;
        _weapons = _gm.WeaponNo!;
        _host.Objects.FindByName(GameplayScene.BriefingPlayButtonName)!.Get<Button>()!.Click();
        // Warm: start-up calls done, labels found, lists at their size.
        for (int i = 0; i < 600; i++) SteadyFrame();
    }

    private void SteadyFrame()
    {
        // The clock is held, so the level neither ends nor respawns however long the run.
        _gm.totalTime = 60f;
        _host.Frame(Step);
    }

    [GlobalSetup(Target = nameof(BusiestLevelFrame))]
    public void SetupFrame() => Open(Levels.Busiest);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void BusiestLevelFrame() => SteadyFrame();

    [GlobalSetup(Target = nameof(HeadShot))]
    public void SetupShot()
    {
        Open(Levels.Busiest);
        // Give the gun rounds and speed enough for every invocation to fire at once.
        foreach (var g in _gm.Guns) { g!.BulletsLeft = int.MaxValue / 2; g.ClipSize = int.MaxValue / 2; g.FireRate = 1e9f; g.RoundsInClip = int.MaxValue / 2; }
        // Warm one hit's path (routine, pool, label) before measuring.
        Refill();
        HeadShot();
        for (int i = 0; i < 120; i++) SteadyFrame();
        Refill();
    }

    private void Refill()
    {
        _heads.Clear();
        _host.Objects.FindAll(_heads);
        _heads.RemoveAll(h => h.WasHit);
        _next = 0;
    }

    [IterationSetup(Target = nameof(HeadShot))]
    public void NextIteration()
    {
        // Let the last iteration's hits play out and the packs come back.
        for (int i = 0; i < 180; i++) { _host.Frame(Step); if (_gm.totalTime < 10) _gm.totalTime = 60; }
        Refill();
    }

    /// <summary>One shot into a live head: delivery, points, pop-up, splash from the pool, the credit routine.</summary>
    [Benchmark]
    [InvocationCount(8, 1)]
    public bool HeadShot()
    {
        if (_next >= _heads.Count) return false;
        var h = _heads[_next++];
        var c = h.Owner.Get<Collider>()!;
        _weapons.LookAt(Vector3.Transform(c.Center, h.Owner.Transform.WorldMatrix));
        return _weapons.Fire(perfect: true);
    }
}

/// <summary>
/// A steady headless frame of each of the eighteen levels in its own scene, its targets live (no hit, no
/// spawn, no scene change in the measured frames).
/// </summary>
[MemoryDiagnoser]
public class EveryLevelBenchmarks
{
    private const float Step = 1f / 60f;
    private GameHost _host = null!;
    private GameManager _gm = null!;

    [ParamsSource(nameof(Levels))]
    public int Level { get; set; }

    public static IEnumerable<int> Levels => MenuManager.LevelNumbers;

    [GlobalSetup]
    public void Setup()
    {
        _host = RangeGame.CreateHost(new HostOptions { Seed = 1 });
        MenuManager.LevelNo = Level;
        _host.Scenes.LoadNow(Loading.SceneForLevel(Level)!);
        _host.Frame(Step);
        _gm = _host.Objects.FindFirst<GameManager>()!;
        _host.Objects.FindByName(GameplayScene.BriefingPlayButtonName)!.Get<Button>()!.Click();
        for (int i = 0; i < 600; i++) LevelFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame; the clock is held so the level neither ends nor respawns however long the run.</summary>
    [Benchmark]
    public void LevelFrame()
    {
        _gm.totalTime = 60f;
        _host.Frame(Step);
    }
}
