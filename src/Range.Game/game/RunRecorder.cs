using System.Numerics;
using Range.Platform;

namespace Range.Game;

/// <summary>
/// Keeps the record of the run being played: it starts at the briefing's PLAY and ends once, as
/// completed, failed, restarted or left (for the menu, the gun shop, or the game closing). Every shot is
/// noted as it is fired (what it struck, where on that target's face, the points); at the end the run's
/// numbers and stars are worked out and the run goes to the history.
/// </summary>
public sealed class RunRecorder : Behaviour
{
    /// <summary>Raised when a run starts; its id, level, gun and start time are set.</summary>
    public static event Action<RunRecord>? RunStarted;
    /// <summary>Raised when a run has ended and been handed to the history (its id and result are set).</summary>
    public static event Action<RunRecord>? RunEnded;

    internal static void ResetStatics()
    {
        RunStarted = null;
        RunEnded = null;
    }

    /// <summary>The level controller whose run is recorded.</summary>
    public GameManager? Manager;
    /// <summary>The player's weapon set, whose shots are noted.</summary>
    public WeaponSet? Weapons;

    // Where a man-shaped paper's face is centred, above his feet (between the body's foot and the head's top).
    internal const float ManFaceCentre = 1.35f;

    private readonly RunRecord _run = new() { ShotList = new ShotRecord[256] };
    private float[] _reactions = new float[256];
    private int _reactionCount;
    private bool _open, _started;
    private double _startedAt;
    private int _pointsSeen;
    private Action? _closing;

    /// <summary>True while a run is being played.</summary>
    public bool IsOpen => _open;
    /// <summary>The run being played, or the last one ended (its shot list is reused by the next run).</summary>
    public RunRecord Current => _run;
    /// <summary>True once a run has ended in this scene.</summary>
    public bool HasEnded => _started && !_open;

    /// <summary>The bests the last ended run set (compared with every earlier run of its level).</summary>
    public bool NewBestPoints { get; private set; }
    public bool NewBestAccuracy { get; private set; }
    public bool NewFastestWin { get; private set; }

    protected override void OnCreate()
    {
        if (Weapons != null) Weapons.Fired += NoteShot;
        _closing = () => End(RunResult.Left);
        Host.Closing += _closing;
    }

    protected override void OnRemoved()
    {
        // The scene went (menu, shop, a restart's reload) with the run still open.
        End(RunResult.Left);
        if (Weapons != null) Weapons.Fired -= NoteShot;
        if (_closing != null) Host.Closing -= _closing;
    }

    /// <summary>Starts the run (the briefing's PLAY).</summary>
    public void Begin()
    {
        if (_open || _started) return;
        _open = _started = true;
        _startedAt = Time.Time;
        _pointsSeen = Manager?.BullEyeScore ?? 0;
        _reactionCount = 0;
        var r = _run;
        r.Id = Host.History.NewRunId();
        r.Level = MenuManager.LevelNo;
        r.Gun = GunManager.GunNo;
        r.StartedAt = Host.Clock.UtcNow;
        r.Seed = Host.Options.Seed;
        r.Version = GameVersion.Text;
        r.Result = RunResult.Left;
        r.Goal = GameManager.Row(r.Level) is { Goal: int g } ? g : null;
        r.DurationS = 0;
        r.Points = r.Shots = r.Hits = r.BodyHits = r.HeadHits = r.HostageHits = r.BottleHits = r.Ring10Hits = r.Ring8Hits = r.Ring6Hits = 0;
        r.FirstHitS = r.MedianReactionS = null;
        r.Stars = 0;
        r.Replay = null;
        r.ShotCount = 0;
        RunStarted?.Invoke(r);
    }

    /// <summary>Play goes on after a failure (a watched ad's extra bullets or time): the same run reopens.</summary>
    public void Resume()
    {
        if (_open || !_started || _run.Result != RunResult.Failed) return;
        _open = true;
    }

    /// <summary>Ends the run with <paramref name="result"/>; does nothing when no run is open.</summary>
    public void End(RunResult result)
    {
        if (!_open) return;
        // Won in the second before the completion panel and left meanwhile: the win and the level it opens are kept.
        if (result is RunResult.Left or RunResult.Restarted && Manager is { WinPending: true } m)
        {
            result = RunResult.Completed;
            m.OpenNextLevel();
        }
        _open = false;
        var r = _run;
        r.Result = result;
        r.DurationS = Time.Time - _startedAt;
        r.Points = Manager?.BullEyeScore ?? r.Points;
        RunNumbers.Finish(r, _reactions, _reactionCount);
        r.Stars = result == RunResult.Completed ? StarRules.Stars(r.Level, r.Points, r.Goal, r.Accuracy) : 0;
        var history = Host.History;
        var before = history.Level(r.Level);
        bool won = result == RunResult.Completed;
        bool first = before == null || before.Completed == 0;
        NewBestPoints = won && (first || r.Points > before!.BestPoints);
        NewBestAccuracy = won && (first || r.Accuracy > before!.BestAccuracy + 1e-9);
        NewFastestWin = won && (first || before!.FastestWin is not double f || r.DurationS < f - 1e-6);
        history.Record(r);
        RunEnded?.Invoke(r);
    }

    /// <summary>Notes one shot. PERF: runs in the frame that fires; allocates nothing.</summary>
    internal void NoteShot(Weapon weapon, RayHit? hit)
    {
        if (!_open) return;
        var r = _run;
        int pointsNow = Manager?.BullEyeScore ?? 0;
        int points = pointsNow - _pointsSeen;
        _pointsSeen = pointsNow;
        float t = (float)(Time.Time - _startedAt);
        var kind = ShotKind.Miss;
        SceneObject? face = null;
        float centre = 0;
        double appeared = double.NaN;
        if (hit is { } h) (kind, face, centre, appeared) = Classify(h.Object);

        if (r.ShotCount == r.ShotList.Length) Array.Resize(ref r.ShotList, r.ShotList.Length * 2);
        ref var s = ref r.ShotList[r.ShotCount++];
        s.Time = t;
        s.Kind = kind;
        s.Points = (short)points;
        s.X = s.Y = 0;
        if (face != null && hit is { } hp && Matrix4x4.Invert(face.Transform.WorldMatrix, out var toFace))
        {
            var local = Vector3.Transform(hp.Point, toFace);
            // The face looks down -Z at the shooter, so the shooter's right is the face's -X.
            s.X = -local.X * 100f;
            s.Y = (local.Y - centre) * 100f;
        }

        r.Shots++;
        switch (kind)
        {
            case ShotKind.Hostage: if (points < 0) r.HostageHits++; break;
            case ShotKind.Body: if (points > 0) r.BodyHits++; break;
            case ShotKind.Head: if (points > 0) r.HeadHits++; break;
            case ShotKind.Bottle: if (points > 0) r.BottleHits++; break;
            case ShotKind.Ring10: if (points > 0) r.Ring10Hits++; break;
            case ShotKind.Ring8: if (points > 0) r.Ring8Hits++; break;
            case ShotKind.Ring6: if (points > 0) r.Ring6Hits++; break;
        }
        if (points <= 0) return;
        r.Hits++;
        r.FirstHitS ??= t;
        if (!double.IsNaN(appeared))
        {
            if (_reactionCount == _reactions.Length) Array.Resize(ref _reactions, _reactions.Length * 2);
            _reactions[_reactionCount++] = (float)(Time.Time - Math.Max(appeared, _startedAt));
        }
    }

    /// <summary>Forgets the open run's shots and counts (the benchmark fires without end).</summary>
    internal void ClearShots()
    {
        _run.ShotCount = _run.Shots = _run.Hits = _run.HeadHits = 0;
        _reactionCount = 0;
    }

    /// <summary>
    /// What a shot's first hit struck, the object whose frame its hole is measured in and the height of the
    /// paper's face centre in that frame, and when the target appeared.
    /// </summary>
    private static (ShotKind, SceneObject?, float, double) Classify(SceneObject obj)
    {
        switch (obj.Name)
        {
            case "Green": return (ShotKind.Ring10, obj.Parent, 0, Appeared(obj.Parent));
            case "Yellow": return (ShotKind.Ring8, obj.Parent, 0, Appeared(obj.Parent));
            case "Red": return (ShotKind.Ring6, obj.Parent, 0, Appeared(obj.Parent));
        }
        if (obj.Get<Bottle>() is { } bottle) return (ShotKind.Bottle, null, 0, bottle.AppearedAt);
        // A man's hole is placed in the frame of the part it went through: a hit body tips over with the
        // head on it, and a hole shot into either while it falls still lands on that part's print.
        if (obj.Get<TargetHead>() is { } head) return (ShotKind.Head, obj, ManFaceCentre - TargetTemplates.HeadHeight, head.AppearedAt);
        if (obj.Get<Target>() is { } body) return (ShotKind.Body, obj, ManFaceCentre - TargetTemplates.BodyHeight, body.AppearedAt);
        if (obj.Get<TargetMinus>() is { } hostage) return (ShotKind.Hostage, obj, 0, hostage.AppearedAt);
        if (obj.Get<Bulleye>() is { } board) return (ShotKind.Board, obj, 0, board.AppearedAt);
        return (ShotKind.Miss, null, 0, double.NaN);
    }

    private static double Appeared(SceneObject? board) => board?.Get<Bulleye>() is { } b ? b.AppearedAt : double.NaN;
}
