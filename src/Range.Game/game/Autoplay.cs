using System.Globalization;
using System.Numerics;
using Range.Platform;
using Range.Platform.Replays;

namespace Range.Game;

/// <summary>How the autoplay aims.</summary>
public enum AutoplayAim { Perfect, Human }

/// <summary>
/// A player for tests, benchmarks and testers: presses the briefing's play button, then shoots live
/// targets (heads and green rings first, then bottles, never a penalty target) at the gun's fire rate,
/// with perfect aim or with an aim error. Switched on by the setting "autoplay" ("perfect" or "human").
/// </summary>
public sealed class Autoplay : Behaviour
{
    /// <summary>Setting that switches the autoplay on ("perfect" or "human").</summary>
    public const string SettingKey = "autoplay";
    /// <summary>Setting with the human mode's aim error in degrees.</summary>
    public const string AimErrorKey = "autoplay-aim-error";

    /// <summary>Aim mode.</summary>
    public AutoplayAim Mode = AutoplayAim.Perfect;
    /// <summary>Aim error in degrees in human mode.</summary>
    public float AimError = 0.5f;
    /// <summary>Seconds a human takes to find the next target.</summary>
    public float HumanReaction = 0.35f;

    private readonly List<Collider> _colliders = new(128);
    private double _nextLookAt;
    private GameManager? _manager;
    private WeaponSet? _weapons;

    /// <summary>Shots this player fired.</summary>
    public int Shots { get; private set; }

    /// <summary>Switches the autoplay on (<paramref name="mode"/> "perfect" or "human") or off ("off") for this and later gameplay scenes.</summary>
    public static void Enable(GameHost host, string mode)
    {
        mode = mode.Trim().ToLowerInvariant();
        bool on = mode is "perfect" or "human" or "on";
        if (mode == "on") mode = "perfect";
        // A run being recorded carries the switch, so its replay switches at the same frame.
        host.Replays.Note(!on ? ReplayEvents.AutoplayOff : mode == "human" ? ReplayEvents.AutoplayHuman : ReplayEvents.AutoplayPerfect);
        if (on) host.Options.Settings[SettingKey] = mode;
        else host.Options.Settings.Remove(SettingKey);
        var existing = host.Objects.FindFirst<Autoplay>();
        if (existing != null)
        {
            existing.Enabled = on;
            if (on) existing.Configure(host.Options.Settings);
        }
        else if (on && host.Objects.FindFirst<GameManager>() is { } gm)
        {
            var a = gm.Owner.Add(new Autoplay());
            a.Configure(host.Options.Settings);
        }
    }

    /// <summary>Adds the play-script step "autoplay on|off|perfect|human".</summary>
    public static void RegisterScriptStep() => ScriptSteps.RegisterInstant("autoplay", args =>
    {
        args.Expect(1, 1, "autoplay on|off|perfect|human");
        var mode = args[0];
        if (mode is not ("on" or "off" or "perfect" or "human")) throw new FormatException($"autoplay: '{mode}' is not on, off, perfect or human");
        return ctx => Enable(ctx.Host, mode);
    });

    /// <summary>Reads the mode and aim error from the settings.</summary>
    public void Configure(IReadOnlyDictionary<string, string> settings)
    {
        Mode = settings.TryGetValue(SettingKey, out var m) && m.Equals("human", StringComparison.OrdinalIgnoreCase) ? AutoplayAim.Human : AutoplayAim.Perfect;
        if (settings.TryGetValue(AimErrorKey, out var e) && float.TryParse(e, NumberStyles.Float, CultureInfo.InvariantCulture, out var err) && err >= 0)
            AimError = err;
    }

    protected override void Tick()
    {
        _manager ??= FindFirst<GameManager>();
        var gm = _manager;
        if (gm == null) return;
        if (Time.TimeScale <= 0)
        {
            PressPlay();
            return;
        }
        _weapons ??= gm.WeaponNo;
        var ws = _weapons;
        if (ws == null || !ws.IsLive || gm.isLevelCompleted || gm.isLevelFailed) return;
        // Not after the run has ended (MENU or RESTART pressed, the scene still loading out): such a shot
        // would count in the earnings and in no run.
        if (gm.Recorder is { HasEnded: true }) return;
        if (gm.GamePlay == null || !gm.GamePlay.ActiveInScene) return;
        var gun = ws.Equipped;
        if (gun == null || !gun.Ready) return;
        if (Mode == AutoplayAim.Human && Time.Time < _nextLookAt) return;
        var aim = ChooseTarget(ws);
        if (aim == null) return;
        ws.AimError = 0f;
        ws.LookAt(aim.Value);
        if (Mode == AutoplayAim.Human)
        {
            // A human's hand is off by up to the aim error, but holds fire when a hostage is in the way.
            ws.SetLook(ws.Yaw + Random.Range(-AimError, AimError), ws.Pitch + Random.Range(-AimError, AimError));
            if (Host.Physics.Raycast(ws.EyePosition, ws.LookDirection(), ws.Range, out var next) && next.Object.Get<TargetMinus>() != null) return;
        }
        if (ws.Fire(perfect: true))
        {
            Shots++;
            if (Mode == AutoplayAim.Human) _nextLookAt = Time.Time + HumanReaction * Random.Range(0.6f, 1.4f);
        }
    }

    private void PressPlay()
    {
        var play = FindObject(GameplayScene.BriefingPlayButtonName)?.Get<Button>();
        if (play != null && play.Owner.ActiveInScene) play.Click();
    }

    private struct Candidate
    {
        public Collider Collider;
        public Vector3 Point;
        public float Key;
    }

    private Candidate[] _candidates = new Candidate[64];

    /// <summary>The point to shoot at now, or null when nothing worth a bullet is in sight.</summary>
    private Vector3? ChooseTarget(WeaponSet ws)
    {
        _colliders.Clear();
        Host.Objects.FindAll(_colliders);
        var eye = ws.EyePosition;
        var look = ws.LookDirection();
        int n = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.Enabled) continue;
            var o = c.Owner;
            int rank;
            if (o.Get<TargetHead>() is { WasHit: false }) rank = 0;
            else if (o.Name == "Green" && o.GetInParent<Bulleye>() != null) rank = 0;
            else if (o.Get<Bottle>() is { WasHit: false }) rank = 1;
            else continue;
            var point = Vector3.Transform(c.Center, o.Transform.WorldMatrix);
            var to = point - eye;
            float dist = to.Length();
            if (dist < 1e-3f) continue;
            if (n == _candidates.Length) Array.Resize(ref _candidates, n * 2);
            // Best rank first, then the smallest turn from where the eye looks now.
            _candidates[n++] = new Candidate { Collider = c, Point = point, Key = rank * 10f + (1f - Vector3.Dot(to / dist, look)) };
        }
        Array.Sort(_candidates, 0, n, KeyOrder.Instance);
        for (int i = 0; i < n; i++)
        {
            var cand = _candidates[i];
            var to = cand.Point - eye;
            float dist = to.Length();
            // Only what the shot would strike first: never through a hostage or a stand.
            if (Host.Physics.Raycast(eye, to / dist, dist + 1f, out var hit) && hit.Collider == cand.Collider) return cand.Point;
        }
        return null;
    }

    private sealed class KeyOrder : IComparer<Candidate>
    {
        public static readonly KeyOrder Instance = new();
        public int Compare(Candidate a, Candidate b) => a.Key.CompareTo(b.Key);
    }
}
