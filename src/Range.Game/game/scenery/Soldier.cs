using System.Numerics;
using Range.Platform;

namespace Range.Game;

/// <summary>
/// A soldier of the scenery: one of the weapon kit's own characters. A shot hurts it; when its health runs
/// out it falls, counts as a kill and is removed. It is worth no level points and no earnings.
/// </summary>
public sealed class Soldier : Behaviour, IDamageReceiver
{
    /// <summary>Health before the soldier falls.</summary>
    public float health = 100f;
    /// <summary>Walks back and forth along its facing when true.</summary>
    public bool patrols;
    /// <summary>Walking speed, units per second.</summary>
    public float walkSpeed = 1.6f;
    /// <summary>Length of the patrol route.</summary>
    public float routeLength = 14f;

    private bool _dead;
    private float _fallTime;
    private float _walked;
    private float _phase;
    private Quaternion _standRotation;
    private SceneObject? _legL, _legR;

    /// <summary>Whether the soldier has fallen.</summary>
    public bool IsDead => _dead;

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        _legL = Owner.Descendant("LegL");
        _legR = Owner.Descendant("LegR");
        _phase = Random.Range(0f, 6.28f);
    }

    /// <inheritdoc/>
    public void TakeDamage(float damage, RayHit hit)
    {
        if (_dead) return;
        health -= damage;
        if (health > 0) return;
        _dead = true;
        CommandoManager.totaKilled++;
        var col = Get<Collider>();
        if (col != null) col.Enabled = false;
        _standRotation = Transform.Rotation;
        RemoveLater(Owner, 3f);
    }

    /// <inheritdoc/>
    protected override void Tick()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0) return;
        if (_dead)
        {
            // Topple backwards over half a second.
            _fallTime = MathF.Min(0.5f, _fallTime + dt);
            float k = _fallTime / 0.5f;
            float angle = -MathF.PI / 2f * k * k;
            Transform.Rotation = Quaternion.Normalize(_standRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle));
            return;
        }
        _phase += dt * (patrols ? 6f : 1.2f);
        if (patrols)
        {
            Transform.Position += Transform.Forward * (walkSpeed * dt);
            _walked += walkSpeed * dt;
            if (_walked >= routeLength)
            {
                // End of the route: turn round and walk back.
                _walked = 0;
                Transform.Rotation = Quaternion.Normalize(Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
            }
            float swing = MathF.Sin(_phase) * 0.5f;
            if (_legL != null) _legL.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing);
            if (_legR != null) _legR.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -swing);
        }
    }
}

/// <summary>Flies its object round a circle (the patrolling helicopter).</summary>
public sealed class FlyCircuit : Behaviour
{
    public Vector3 center;
    public float radius = 40f;
    public float height = 24f;
    /// <summary>Radians per second.</summary>
    public float angularSpeed = 0.18f;
    private float _angle;

    /// <inheritdoc/>
    protected override void Tick()
    {
        _angle += angularSpeed * Time.DeltaTime;
        var pos = center + new Vector3(MathF.Cos(_angle) * radius, height + MathF.Sin(_angle * 3f) * 0.8f, MathF.Sin(_angle) * radius);
        Transform.Position = pos;
        // Nose along the direction of flight, banked a little into the turn.
        var dir = new Vector3(-MathF.Sin(_angle), 0, MathF.Cos(_angle));
        float yaw = MathF.Atan2(dir.X, dir.Z);
        Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw, 0.08f, -0.18f);
    }
}

/// <summary>Hovers in place with a gentle bob (the commando helicopter).</summary>
public sealed class Hover : Behaviour
{
    private Vector3 _home;
    private float _t;

    /// <inheritdoc/>
    protected override void OnCreate() => _home = Transform.LocalPosition;

    /// <inheritdoc/>
    protected override void Tick()
    {
        _t += Time.DeltaTime;
        Transform.LocalPosition = _home + new Vector3(MathF.Sin(_t * 0.7f) * 0.4f, MathF.Sin(_t * 1.3f) * 0.35f, 0);
    }
}
