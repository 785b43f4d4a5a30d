using System.Numerics;
using BenchmarkDotNet.Attributes;
using Range.Game;
using Range.Platform;

namespace Range.Bench;

/// <summary>
/// The last bonus level (<see cref="Levels.Bonus3"/>) with a crowd of extra live targets on the range (lines of ten men sliding on their rails, as
/// in the moving-target levels, row behind row): a steady frame, and one head shot into the crowd.
/// </summary>
[MemoryDiagnoser]
public class CrowdBenchmarks
{
    private const float Step = 1f / 60f;
    private const int MenPerLine = 10;
    private GameHost _host = null!;
    private GameManager _gm = null!;
    private WeaponSet _weapons = null!;
    private readonly List<SceneObject> _lines = new();
    private readonly List<TargetHead> _heads = new();
    private int _next;

    /// <summary>Live men in the crowd (each a body and a head), besides the level's own packs.</summary>
    [Params(10, 100, 1000)]
    public int Targets { get; set; }

    private void Open()
    {
        _host = RangeGame.CreateHost(new HostOptions { Seed = 1 });
        MenuManager.LevelNo = Levels.Bonus3;
        _host.Scenes.LoadNow(Levels.SceneFor(Levels.Bonus3)!);
        _host.Frame(Step);
        _gm = _host.Objects.FindFirst<GameManager>()!;
        _weapons = _gm.WeaponNo!;
        _host.Objects.FindByName(GameplayScene.BriefingPlayButtonName)!.Get<Button>()!.Click();
        PlaceCrowd();
        for (int i = 0; i < 600; i++) SteadyFrame();
    }

    /// <summary>Lines of ten, ten lines a row across the range, each row four units behind the one before.</summary>
    private void PlaceCrowd()
    {
        foreach (var l in _lines) if (!l.IsRemoved) _host.Remove(l);
        _lines.Clear();
        var sp = _gm.BottleSpawnpoints[0]!.Transform;
        var template = _host.Templates.Load("Movingtarget");
        int count = Targets / MenPerLine;
        int across = Math.Min(count, 10);
        for (int i = 0; i < count; i++)
        {
            int row = i / 10, col = i % 10;
            var offset = new Vector3((col - (across - 1) / 2f) * 15f, 0, 6f + 4f * row);
            _lines.Add(_host.Place(template, sp.Position + Vector3.Transform(offset, sp.Rotation), sp.Rotation)!);
        }
    }

    private void SteadyFrame()
    {
        // The clock is held, so the level neither ends nor respawns however long the run.
        _gm.totalTime = 60f;
        _host.Frame(Step);
    }

    [GlobalSetup(Target = nameof(CrowdFrame))]
    public void SetupFrame() => Open();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame of the level with the whole crowd sliding (no hit, no spawn).</summary>
    [Benchmark]
    public void CrowdFrame() => SteadyFrame();

    [GlobalSetup(Targets = new[] { nameof(CrowdRay), nameof(CrowdRayEveryCollider) })]
    public void SetupRay()
    {
        Open();
        Refill();
        if (_heads.Count == 0) throw new InvalidOperationException("no head of the crowd in sight");
    }

    private Vector3 NextHeadDirection(out float reach)
    {
        var h = _heads[_next++ % _heads.Count];
        var to = Vector3.Transform(h.Owner.Get<Collider>()!.Center, h.Owner.Transform.WorldMatrix) - _weapons.EyePosition;
        reach = _weapons.Range;
        return to;
    }

    /// <summary>The ray test alone, from the eye to one of the crowd's heads, through the tree of collider boxes.</summary>
    [Benchmark]
    public bool CrowdRay()
    {
        var dir = NextHeadDirection(out float reach);
        return _host.Physics.Raycast(_weapons.EyePosition, dir, reach, out _);
    }

    /// <summary>The same ray tested against every collider of the scene in turn, as shots were before the tree.</summary>
    [Benchmark]
    public bool CrowdRayEveryCollider()
    {
        var dir = NextHeadDirection(out float reach);
        return _host.Physics.RaycastEveryCollider(_weapons.EyePosition, dir, reach, out _);
    }

    [GlobalSetup(Target = nameof(CrowdShot))]
    public void SetupShot()
    {
        Open();
        foreach (var g in _gm.Guns) { g!.BulletsLeft = int.MaxValue / 2; g.ClipSize = int.MaxValue / 2; g.FireRate = 1e9f; g.RoundsInClip = int.MaxValue / 2; }
        // Warm one hit's path before measuring.
        Refill();
        CrowdShot();
        for (int i = 0; i < 120; i++) SteadyFrame();
    }

    [IterationSetup(Target = nameof(CrowdShot))]
    public void NextIteration()
    {
        // Let the last iteration's hits play out; a crowd short of heads is placed afresh.
        for (int i = 0; i < 90; i++) SteadyFrame();
        Refill();
        if (_heads.Count - _next < 8)
        {
            PlaceCrowd();
            for (int i = 0; i < 30; i++) SteadyFrame();
            Refill();
            if (_heads.Count < 8) throw new InvalidOperationException($"only {_heads.Count} heads of the crowd in sight");
        }
    }

    /// <summary>The crowd's live heads that a shot from the eye reaches first.</summary>
    private void Refill()
    {
        _heads.Clear();
        _next = 0;
        var found = new List<TargetHead>();
        foreach (var l in _lines) if (!l.IsRemoved) l.GetAllInChildren(found);
        var eye = _weapons.EyePosition;
        foreach (var h in found)
        {
            if (h.WasHit || h.Owner.IsRemoved) continue;
            var c = h.Owner.Get<Collider>()!;
            var to = Vector3.Transform(c.Center, h.Owner.Transform.WorldMatrix) - eye;
            if (_host.Physics.Raycast(eye, to, to.Length() + 1f, out var hit) && hit.Collider == c) _heads.Add(h);
        }
    }

    /// <summary>One shot into a live head of the crowd: the ray test, delivery, points, pop-up, splash, the credit.</summary>
    [Benchmark]
    [InvocationCount(8, 1)]
    public bool CrowdShot()
    {
        if (_next >= _heads.Count) return false;
        var h = _heads[_next++];
        var c = h.Owner.Get<Collider>()!;
        _weapons.LookAt(Vector3.Transform(c.Center, h.Owner.Transform.WorldMatrix));
        return _weapons.Fire(perfect: true);
    }
}
