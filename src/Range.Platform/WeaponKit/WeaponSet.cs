using System.Numerics;

namespace Range.Platform;

/// <summary>
/// The player's weapon set and first-person look: mouse look (each count of raw mouse motion turns the
/// stored "Sensitivity" × <see cref="Aim.DegreesPerCountAtOne"/>, read at start and every frame; at the
/// sights as the stored rule says), and the bound inputs: the left button fires, the right button aims
/// down the sights, R reloads, unless the player bound them elsewhere. A shot is a ray from the
/// eye through the crosshair with the gun's spread, resolved in the frame its click is read. Nothing fires
/// while the time scale is 0.
/// </summary>
public sealed class WeaponSet : Behaviour
{
    /// <summary>The guns; element n - 1 is gun n.</summary>
    public Weapon?[] Weapons = Array.Empty<Weapon?>();
    /// <summary>Weapon number equipped at start.</summary>
    public int StartingWeapon = 1;
    /// <summary>The eye: the camera the shots leave from.</summary>
    public Camera? Eye;
    /// <summary>Holds the gun models; follows the eye.</summary>
    public SceneObject? Holder;
    /// <summary>Eye height above the body's origin.</summary>
    public float EyeHeight = 1.6f;
    /// <summary>The game's hit hand-over.</summary>
    public IHitDelivery? HitDelivery;
    /// <summary>Longest shot.</summary>
    public float Range = 250f;
    /// <summary>Extra aim error in degrees (the noisy autoplay).</summary>
    public float AimError;
    /// <summary>Look limits in degrees.</summary>
    public float YawLimit = 80f, PitchUp = 35f, PitchDown = 40f;
    /// <summary>Field of view when not aiming (the stored "FieldOfView" when present).</summary>
    public float BaseFieldOfView = 75f;
    /// <summary>The key of the player's field of view in the preference store.</summary>
    public const string FieldOfViewKey = "FieldOfView";
    /// <summary>Shows bullet holes; the pool of marks is made at start.</summary>
    public int BulletHoleCount = 40;

    private SceneObject[] _holes = Array.Empty<SceneObject>();
    private int _nextHole;
    private float _yaw, _pitch, _recoilPitch;
    private float _sensitivity = 1f;

    /// <summary>The equipped gun, or null.</summary>
    public Weapon? Equipped { get; private set; }
    /// <summary>Aiming down the sights now.</summary>
    public bool Aiming { get; set; }
    /// <summary>The look sensitivity in use (stored "Sensitivity"; missing or out of the range the game sets counts as 1).</summary>
    public float Sensitivity => _sensitivity;
    /// <summary>Yaw in degrees (positive turns towards +X).</summary>
    public float Yaw => _yaw;
    /// <summary>Pitch in degrees (positive looks down).</summary>
    public float Pitch => _pitch + _recoilPitch;
    /// <summary>The last shot's first hit, if any.</summary>
    public RayHit? LastHit { get; private set; }
    /// <summary>Shots resolved so far.</summary>
    public int ShotCount { get; private set; }
    /// <summary>Raised after each shot with its hit (null on a miss); effects listen here.</summary>
    public event Action<Weapon, RayHit?>? Fired;

    /// <summary>Eye position in the world.</summary>
    public Vector3 EyePosition => Transform.Position + new Vector3(0, EyeHeight, 0);

    /// <summary>Sets the look angles at once (degrees).</summary>
    public void SetLook(float yaw, float pitch)
    {
        _yaw = Math.Clamp(yaw, -YawLimit, YawLimit);
        _pitch = Math.Clamp(pitch, -PitchUp, PitchDown);
        ApplyLook();
    }

    /// <summary>Turns the eye to look at a world point.</summary>
    public void LookAt(Vector3 point)
    {
        var d = point - EyePosition;
        if (d.LengthSquared() < 1e-8f) return;
        d = Vector3.Normalize(d);
        _recoilPitch = 0;
        SetLook(MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, -MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) * 180f / MathF.PI);
    }

    /// <summary>Equips gun <paramref name="number"/> (1 based): shows its model and hides the others.</summary>
    public void Equip(int number)
    {
        Equipped = null;
        for (int i = 0; i < Weapons.Length; i++)
        {
            var w = Weapons[i];
            if (w == null) continue;
            bool on = i == number - 1;
            w.Owner.SetActive(on);
            if (on) Equipped = w;
        }
    }

    protected internal override void OnStart()
    {
        ReadSensitivity();
        Equip(StartingWeapon);
        MakeHoles();
        ApplyLook();
    }

    /// <summary>Seconds after coming back to play in which a press of the fire button does not shoot.</summary>
    public const float BackInPlayGrace = 0.3f;
    private bool _wasInPlay;
    private float _sinceBackInPlay;

    private void ReadSensitivity() => _sensitivity = Aim.Sensitivity(Prefs);

    /// <summary>What a count turns now relative to the hip (1 at the hip; at the sights as the stored rule says).</summary>
    public double LookFactor { get; private set; } = 1.0;

    protected internal override void Tick()
    {
        ReadSensitivity();
        float dt = Time.UnscaledDeltaTime;
        bool live = Time.TimeScale > 0;
        var input = Input;
        bool inPlay = live && input.PointerCaptured;
        // Back in play (the briefing's PLAY, an ad closed, the pause left): the clicks that brought the
        // player back are not shots. The second click of a double click on an ad's close button, or on
        // PLAY, would otherwise spend a bullet; a button held on past this short while fires as usual.
        _sinceBackInPlay = inPlay && _wasInPlay ? _sinceBackInPlay + dt : 0f;
        _wasInPlay = inPlay;
        if (inPlay)
        {
            // Raw counts of this frame: the same travel turns the same angle at any frame rate.
            var counts = input.PointerDelta;
            double k = Aim.DegreesPerCount(_sensitivity) * LookFactor;
            double dy = Aim.Inverted(Prefs) ? -counts.Y : counts.Y;
            _yaw = (float)Math.Clamp(_yaw - counts.X * k, -YawLimit, YawLimit);
            _pitch = (float)Math.Clamp(_pitch + dy * k, -PitchUp, PitchDown);
            // The actions' stored bindings (the right button, R and the left button unless rebound).
            Aiming = Bindings.IsHeld(Host, GameAction.AimDownSights);
            if (Bindings.WentDown(Host, GameAction.Reload)) Equipped?.Reload();
            var w = Equipped;
            var fire = Bindings.Of(Prefs, GameAction.Fire);
            // Replays made before this rule play without it.
            bool settled = _sinceBackInPlay >= BackInPlayGrace || Host.Replays.Format < 3;
            if (w != null && settled && (fire.WentDown(input) || (w.Automatic && fire.IsHeld(input))))
                Fire();
        }
        if (live) _recoilPitch = MathF.Max(0, _recoilPitch - dt * 12f * MathF.Max(1f, _recoilPitch));
        ApplyLook();
        Equipped?.Animate(Aiming, live ? dt : 0);
        if (Eye != null)
        {
            float fov = Prefs.GetFloat(FieldOfViewKey, BaseFieldOfView);
            if (!(fov >= 30 && fov <= 140)) fov = BaseFieldOfView;
            float zoom = Equipped == null ? 1f : 1f + (Equipped.AimZoom - 1f) * Equipped.AimAmount;
            Eye.FieldOfView = fov * zoom;
            var size = input.WindowSize;
            LookFactor = zoom >= 1f ? 1.0 : Aim.ZoomFactor(Aim.AdsRuleOf(Prefs), fov, fov * zoom, size.X / Math.Max(1f, size.Y));
        }
    }

    /// <summary>
    /// Fires the equipped gun once when it is ready; <paramref name="perfect"/> shoots without spread.
    /// The hit is delivered before this returns. False when nothing left the barrel.
    /// </summary>
    public bool Fire(bool perfect = false)
    {
        var w = Equipped;
        if (w == null || Time.TimeScale <= 0 || !w.IsLive) return false;
        long started = Host.ShotTimed != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        if (!w.TakeShot()) return false;
        ShotCount++;
        var origin = EyePosition;
        var dir = LookDirection();
        if (!perfect)
        {
            float spread = w.Spread * (Aiming ? 0.35f : 1f) + AimError;
            dir = Scatter(dir, spread);
        }
        _recoilPitch += w.Recoil * (Aiming ? 0.5f : 1f);
        RayHit? first = null;
        if (Host.Physics.Raycast(origin, dir, Range, out var hit))
        {
            first = hit;
            Deliver(hit, w.Damage, dir);
        }
        LastHit = first;
        Fired?.Invoke(w, first);
        Host.ShotTimed?.Invoke(System.Diagnostics.Stopwatch.GetTimestamp() - started);
        return true;
    }

    private void Deliver(RayHit hit, float damage, Vector3 dir)
    {
        var obj = hit.Object;
        bool target = false;
        var receiver = obj.GetInParent<IDamageReceiver>();
        if (receiver != null)
        {
            receiver.TakeDamage(damage, hit);
            target = true;
        }
        else if (obj.Layer == 0 && HitDelivery != null)
        {
            target = HitDelivery.DeliverDamage(obj, damage);
        }
        // Rings are tested on the first hit test of a shot only, whatever the layer.
        var name = obj.Name;
        if (HitDelivery != null)
        {
            if (name == "Green") HitDelivery.DeliverRing(obj, ShotRing.Green);
            else if (name == "Yellow") HitDelivery.DeliverRing(obj, ShotRing.Yellow);
            else if (name == "Red") HitDelivery.DeliverRing(obj, ShotRing.Red);
        }
        var body = obj.Get<RigidBody>();
        if (body != null && target && !body.FreezeRotation) body.AddImpulseAtPoint(dir * 2.5f + new Vector3(0, 0.6f, 0), hit.Point);
        if (!target) MarkHole(hit);
    }

    /// <summary>The direction the crosshair points at.</summary>
    public Vector3 LookDirection() => Vector3.Transform(Vector3.UnitZ, Placement.FromEuler(Pitch, _yaw, 0));

    private Vector3 Scatter(Vector3 dir, float degrees)
    {
        if (degrees <= 0) return dir;
        // Uniform in a cone: random angle off the axis (square-root keeps the density even).
        float r = MathF.Sqrt(Random.Value) * degrees * MathF.PI / 180f;
        float a = Random.Range(0f, MathF.PI * 2f);
        var side = Vector3.Normalize(Vector3.Cross(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitX : Vector3.UnitY));
        var up = Vector3.Cross(side, dir);
        return Vector3.Normalize(dir + (side * MathF.Cos(a) + up * MathF.Sin(a)) * MathF.Tan(r));
    }

    private void ApplyLook()
    {
        var rot = Placement.FromEuler(Pitch, _yaw, 0);
        var eyePos = EyePosition;
        if (Eye != null) Eye.Owner.Transform.SetPositionAndRotation(eyePos, rot);
        Holder?.Transform.SetPositionAndRotation(eyePos, rot);
    }

    private void MakeHoles()
    {
        if (BulletHoleCount <= 0 || _holes.Length > 0) return;
        _holes = new SceneObject[BulletHoleCount];
        for (int i = 0; i < _holes.Length; i++) _holes[i] = MakeHole();
    }

    private SceneObject MakeHole()
    {
        var o = Host.CreateObject("BulletHole", null, active: false);
        o.Add(new MeshShape { Kind = ShapeKind.Disc, Size = new Vector3(0.045f, 1, 0.045f), Colour = new Colour(20, 18, 16, 235) });
        return o;
    }

    private void MarkHole(RayHit hit)
    {
        if (_holes.Length == 0) return;
        var o = _holes[_nextHole];
        _nextHole = (_nextHole + 1) % _holes.Length;
        if (o.IsRemoved)
        {
            // Its carrier went away with it: make a fresh mark in its slot.
            o = MakeHole();
            _holes[(_nextHole + _holes.Length - 1) % _holes.Length] = o;
        }
        // The mark rides on what it struck, so a moving bullseye carries its holes.
        o.SetParent(hit.Object.IsRemoved ? null : hit.Object, keepWorld: false);
        o.Transform.Position = hit.Point + hit.Normal * 0.004f;
        var n = hit.Normal;
        var axis = Vector3.Cross(Vector3.UnitY, n);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, n), -1f, 1f));
        o.Transform.Rotation = axis.LengthSquared() < 1e-8f
            ? (n.Y < 0 ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI) : Quaternion.Identity)
            : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
        o.SetActive(true);
    }
}
