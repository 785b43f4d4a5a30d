using System.Numerics;
using Range.Platform;

namespace Range.Game;

/// <summary>Settings of an orbit camera.</summary>
public sealed class OrbitSettings
{
    public float distance = 10f;
    public float horizontalSpeed = 5f;
    public float verticalSpeed = 2.5f;
    public float distanceSpeed = 10f;
    public float minVerticalAngle = -20f;
    public float maxVerticalAngle = 80f;
    public float minDistance = 5f;
    public float maxDistance = 50f;
    public float orbitDamping = 4f;
    public float distanceDamping = 4f;
}

/// <summary>Turns the camera round a target under the drag axes and keeps it at a distance the wheel changes.</summary>
public sealed class CameraMove : Behaviour
{
    /// <summary>The point to orbit.</summary>
    public SceneObject? target;
    /// <summary>The settings.</summary>
    public OrbitSettings orbitSettings = new();
    private Placement? m_transform;
    /// <summary>Accumulated yaw, degrees.</summary>
    public float m_orbitX;
    /// <summary>Accumulated pitch, degrees.</summary>
    public float m_orbitY;
    /// <summary>Current, smoothed distance.</summary>
    public float m_orbitDistance;

    /// <summary>Where the camera sits from the target, in its own frame, before the distance.</summary>
    public static readonly Vector3 ShoulderOffset = new(3f, 1f, 0f);
    /// <summary>
    /// When set, asked every step where on screen the target belongs and how near the camera may come:
    /// the camera is then moved aside so the target stays on that point at any distance.
    /// </summary>
    public Func<ViewFraming>? framing;

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        m_transform = Transform;
        m_orbitDistance = orbitSettings.distance;
        var e = Placement.ToEuler(Transform.Rotation);
        m_orbitX = e.Y;
        m_orbitY = e.X;
    }

    /// <inheritdoc/>
    protected override void PhysicsTick()
    {
        if (target == null) return;
        var t = m_transform ??= Transform;
        var s = orbitSettings;
        float dt = GameTime.FixedStep;
        m_orbitX += Input.Axis("Mouse X") * s.horizontalSpeed;
        m_orbitY -= Input.Axis("Mouse Y") * s.verticalSpeed;
        s.distance -= Input.Axis("Mouse ScrollWheel") * s.distanceSpeed;
        m_orbitY = Math.Clamp(m_orbitY, s.minVerticalAngle, s.maxVerticalAngle);
        var frame = framing?.Invoke();
        float nearest = frame == null ? s.minDistance : MathF.Max(s.minDistance, frame.Value.MinDistance);
        s.distance = Math.Clamp(s.distance, nearest, MathF.Max(nearest, s.maxDistance));
        m_orbitDistance = Lerp(m_orbitDistance, s.distance, Math.Clamp(s.distanceDamping * dt, 0f, 1f));
        // The eased distance never lags inside the nearest allowed either (a window made smaller at once).
        m_orbitDistance = MathF.Max(m_orbitDistance, nearest);
        var goal = Placement.FromEuler(m_orbitY, m_orbitX, 0f);
        var rot = Quaternion.Slerp(t.Rotation, goal, Math.Clamp(dt * s.orbitDamping, 0f, 1f));
        t.Rotation = rot;
        var aside = frame == null ? new Vector2(ShoulderOffset.X, ShoulderOffset.Y) : frame.Value.OffsetAt(m_orbitDistance);
        t.Position = target.Transform.Position + Vector3.Transform(new Vector3(aside.X, aside.Y, -m_orbitDistance), rot);
    }

    private static float Lerp(float a, float b, float f) => a + (b - a) * f;
}
