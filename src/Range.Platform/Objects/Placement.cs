using System.Numerics;

namespace Range.Platform;

/// <summary>Where an object is: local position, rotation and scale relative to its parent, and the world values derived from them.</summary>
public sealed class Placement
{
    private readonly SceneObject _owner;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    // The world matrix is kept until this object or an ancestor changes. A stale object's whole
    // subtree is stale too (a fresh matrix is only made from a fresh parent's), so marking stops at
    // the first object already stale.
    private Matrix4x4 _world;
    private bool _worldFresh;

    internal Placement(SceneObject owner) => _owner = owner;

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Changed(); } }
    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Changed(); } }
    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Changed(); } }

    /// <summary>The local-to-world matrix.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_worldFresh) return _world;
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            var p = _owner.Parent;
            _world = p == null ? local : local * p.Transform.WorldMatrix;
            _worldFresh = true;
            return _world;
        }
    }

    /// <summary>The object's world placement changed (its own values, or its parent): it and its subtree are stale.</summary>
    internal void Changed()
    {
        if (!_worldFresh) return;
        _worldFresh = false;
        if (_owner.ColliderCount > 0) _owner.Host.Physics.Moved(_owner);
        var kids = _owner.Children;
        for (int i = 0; i < kids.Count; i++) kids[i].Transform.Changed();
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            var p = _owner.Parent;
            return p == null ? _localPosition : Vector3.Transform(_localPosition, p.Transform.WorldMatrix);
        }
        set
        {
            var p = _owner.Parent;
            if (p == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(p.Transform.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            var p = _owner.Parent;
            return p == null ? _localRotation : Quaternion.Normalize(p.Transform.Rotation * _localRotation);
        }
        set
        {
            var p = _owner.Parent;
            LocalRotation = p == null ? value : Quaternion.Inverse(p.Transform.Rotation) * value;
        }
    }

    /// <summary>Approximate world scale (parents' scales multiplied, rotation ignored).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var p = _owner.Parent;
            return p == null ? _localScale : _localScale * p.Transform.LossyScale;
        }
    }

    /// <summary>The object's forward direction (+Z) in the world.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    /// <summary>The object's right direction (+X) in the world.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    /// <summary>The object's up direction (+Y) in the world.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Turns the object about its own axis by degrees.</summary>
    public void RotateLocal(Vector3 axis, float degrees)
        => LocalRotation = _localRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Converts a point from this object's space to the world.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    /// <summary>Euler angles in degrees (x pitch, y yaw, z roll), each 0 to 360, as a Y-X-Z rotation.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // Y (yaw), X (pitch), Z (roll) order.
        float sinp = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch = MathF.Abs(sinp) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinp) : MathF.Asin(sinp);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Wrap360(pitch), Wrap360(yaw), Wrap360(roll));
    }

    /// <summary>Rotation from Euler angles in degrees (Y-X-Z order: yaw, then pitch, then roll).</summary>
    public static Quaternion FromEuler(float pitchDeg, float yawDeg, float rollDeg)
    {
        const float d = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(yawDeg * d, pitchDeg * d, rollDeg * d);
    }

    private static float Wrap360(float rad)
    {
        float deg = rad * 180f / MathF.PI;
        deg %= 360f;
        return deg < 0 ? deg + 360f : deg;
    }
}
