using System.Numerics;

namespace Range.Platform;

/// <summary>
/// One gun of the weapon kit. <see cref="BulletsLeft"/> is what the player has for the whole run; the clip
/// holds what goes between reloads. The gun object carries its first-person model (hidden when not equipped).
/// </summary>
public sealed class Weapon : Behaviour
{
    /// <summary>Weapon number, 1 to 3.</summary>
    public int Number = 1;
    /// <summary>Name shown in the shop and the debug view.</summary>
    public string DisplayName = "";
    /// <summary>Bullets left for the run.</summary>
    public int BulletsLeft = 30;
    /// <summary>Rounds between reloads.</summary>
    public int ClipSize = 12;
    /// <summary>Whether the player owns this gun.</summary>
    public bool Owned;
    /// <summary>Damage of one shot.</summary>
    public float Damage = 50f;
    /// <summary>Shots per second.</summary>
    public float FireRate = 3f;
    /// <summary>Seconds a reload takes.</summary>
    public float ReloadTime = 1.2f;
    /// <summary>Spread of a hip shot in degrees (lower is more accurate).</summary>
    public float Spread = 1f;
    /// <summary>Fires while the button is held.</summary>
    public bool Automatic;
    /// <summary>Upward kick of one shot in degrees.</summary>
    public float Recoil = 1.5f;
    /// <summary>Field of view multiplier while aiming down the sights.</summary>
    public float AimZoom = 0.7f;
    /// <summary>Shot, empty-click and reload sounds.</summary>
    public AudioClip? ShotSound, EmptySound, ReloadSound;
    /// <summary>The model's placement at the hip and at the sights (camera space).</summary>
    public Vector3 HipPosition = new(-0.17f, -0.18f, 0.42f), AimPosition = new(0f, -0.045f, 0.3f);
    /// <summary>The model's turn at the hip in degrees (pitch, yaw, roll), eased out at the sights: a little in towards the middle shows its side.</summary>
    public Vector3 HipAngles = new(0f, 4f, 0f);
    /// <summary>The muzzle flash (shown for a moment after each shot).</summary>
    public SceneObject? MuzzleFlash;
    /// <summary>The model root that recoils.</summary>
    public SceneObject? Model;
    /// <summary>Aimed through a scope: once the gun is up to the eye the model is hidden and the view shows the scope's picture.</summary>
    public bool Scope;

    /// <summary>How far towards the sights a scoped gun is when the view goes through its scope.</summary>
    public const float ScopeInAt = 0.95f;

    private int _inClip = -1;
    private double _nextShotAt;
    private double _reloadDoneAt = -1;
    private float _kick;
    private float _aim;
    private float _flashLeft;

    /// <summary>Rounds in the clip now (filled from the bullets left on first use).</summary>
    public int RoundsInClip
    {
        get
        {
            if (_inClip < 0) _inClip = Math.Min(ClipSize, Math.Max(0, BulletsLeft));
            return Math.Min(_inClip, Math.Max(0, BulletsLeft));
        }
        set => _inClip = Math.Max(0, value);
    }

    /// <summary>True while a reload runs.</summary>
    public bool IsReloading => _reloadDoneAt >= 0;

    /// <summary>Shots fired so far.</summary>
    public int ShotsFired { get; private set; }

    /// <summary>How far the model is towards the sights, 0 to 1.</summary>
    public float AimAmount => _aim;

    /// <summary>True while the view goes through the scope (a scoped gun fully up to the eye, and not being reloaded).</summary>
    public bool ThroughScope => Scope && _aim >= ScopeInAt && !IsReloading;

    /// <summary>Whether a shot could leave now (cool-down over, rounds in the clip, not reloading).</summary>
    public bool Ready => !IsReloading && Time.Time >= _nextShotAt - 1e-6 && RoundsInClip > 0 && BulletsLeft > 0;

    /// <summary>Starts a reload when the clip is not full and bullets remain.</summary>
    public bool Reload()
    {
        if (IsReloading || BulletsLeft <= 0 || RoundsInClip >= Math.Min(ClipSize, BulletsLeft)) return false;
        _reloadDoneAt = Time.Time + ReloadTime;
        var src = Get<AudioSource>();
        if (src != null && ReloadSound != null) src.PlayOneShot(ReloadSound);
        return true;
    }

    /// <summary>Takes one round; false (and an empty click) when the gun cannot fire now.</summary>
    internal bool TakeShot()
    {
        if (!Ready)
        {
            if (!IsReloading && BulletsLeft <= 0 && Time.Time >= _nextShotAt - 1e-6)
            {
                _nextShotAt = Time.Time + 1f / MathF.Max(0.1f, FireRate);
                var s = Get<AudioSource>();
                if (s != null && EmptySound != null) s.PlayOneShot(EmptySound);
            }
            return false;
        }
        _inClip = RoundsInClip - 1;
        BulletsLeft--;
        ShotsFired++;
        _nextShotAt = Time.Time + 1f / MathF.Max(0.1f, FireRate);
        _kick = MathF.Min(1f, _kick + 0.6f);
        _flashLeft = 0.05f;
        var src = Get<AudioSource>();
        if (src != null && ShotSound != null) src.PlayOneShot(ShotSound);
        if (_inClip == 0 && BulletsLeft > 0) Reload();
        return true;
    }

    /// <summary>Moves the model towards the hip or the sights; called by the weapon set each frame.</summary>
    internal void Animate(bool aiming, float dt)
    {
        // A scoped gun comes down from the eye to be reloaded, and goes back up after.
        bool up = aiming && !(Scope && IsReloading);
        _aim = Approach(_aim, up ? 1f : 0f, dt * 8f);
        _kick = Approach(_kick, 0f, dt * 6f);
        if (_flashLeft > 0) _flashLeft -= dt;
        if (MuzzleFlash != null)
        {
            bool show = _flashLeft > 0;
            if (MuzzleFlash.ActiveSelf != show) MuzzleFlash.SetActive(show);
        }
        if (Model != null)
        {
            float reloadDip = 0;
            if (IsReloading)
            {
                float left = (float)(_reloadDoneAt - Time.Time) / MathF.Max(0.01f, ReloadTime);
                reloadDip = MathF.Sin(Math.Clamp(left, 0, 1) * MathF.PI);
            }
            var pos = Vector3.Lerp(HipPosition, AimPosition, _aim);
            pos += new Vector3(0, -0.12f * reloadDip, -0.05f * _kick);
            Model.Transform.LocalPosition = pos;
            var turn = HipAngles * (1f - _aim);
            Model.Transform.LocalRotation = Placement.FromEuler(turn.X - 8f * _kick + 35f * reloadDip, turn.Y, turn.Z);
            if (Model.ActiveSelf == ThroughScope) Model.SetActive(!ThroughScope);
        }
    }

    /// <summary>Finishes a reload whose time has come.</summary>
    protected internal override void Tick()
    {
        if (IsReloading && Time.Time >= _reloadDoneAt - 1e-6)
        {
            _reloadDoneAt = -1;
            _inClip = Math.Min(ClipSize, BulletsLeft);
        }
        // An empty clip with bullets left (a refill after the run ran dry) reloads by itself.
        if (!IsReloading && _inClip == 0 && BulletsLeft > 0) Reload();
    }

    private static float Approach(float v, float target, float step)
        => v < target ? MathF.Min(target, v + step) : MathF.Max(target, v - step);
}
