using System.Numerics;

namespace Range.Platform;

/// <summary>Shape of a collider.</summary>
public enum ColliderShape { Box, Sphere }

/// <summary>A solid volume that shots and bodies hit. The physics layer is the owner's <see cref="SceneObject.Layer"/>.</summary>
public sealed class Collider : Component
{
    /// <summary>Box or sphere.</summary>
    public ColliderShape Shape = ColliderShape.Box;
    /// <summary>Centre in the owner's local space.</summary>
    public Vector3 Center;
    /// <summary>Box size in local units.</summary>
    public Vector3 Size = Vector3.One;
    /// <summary>Sphere radius in local units (scaled by the largest scale axis).</summary>
    public float Radius = 0.5f;

    /// <summary>A box collider.</summary>
    public static Collider Box(Vector3 size, Vector3 center = default) => new() { Shape = ColliderShape.Box, Size = size, Center = center };
    /// <summary>A sphere collider.</summary>
    public static Collider Sphere(float radius, Vector3 center = default) => new() { Shape = ColliderShape.Sphere, Radius = radius, Center = center };

    /// <summary>Ray test in world space; distance along the (unit) direction, or null.</summary>
    public float? Intersect(Vector3 origin, Vector3 dir, out Vector3 normal)
    {
        normal = Vector3.UnitY;
        var m = Owner.Transform.WorldMatrix;
        if (!Matrix4x4.Invert(m, out var inv)) return null;
        var o = Vector3.Transform(origin, inv);
        var d = Vector3.TransformNormal(dir, inv);
        if (Shape == ColliderShape.Box)
        {
            var half = Size * 0.5f;
            var min = Center - half;
            var max = Center + half;
            float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
            int axis = -1; float sign = 1;
            for (int a = 0; a < 3; a++)
            {
                float oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z;
                float da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
                float mn = a == 0 ? min.X : a == 1 ? min.Y : min.Z;
                float mx = a == 0 ? max.X : a == 1 ? max.Y : max.Z;
                if (MathF.Abs(da) < 1e-9f)
                {
                    if (oa < mn || oa > mx) return null;
                    continue;
                }
                float t1 = (mn - oa) / da, t2 = (mx - oa) / da;
                float s = -1;
                if (t1 > t2) { (t1, t2) = (t2, t1); s = 1; }
                if (t1 > tmin) { tmin = t1; axis = a; sign = s; }
                if (t2 < tmax) tmax = t2;
                if (tmin > tmax) return null;
            }
            if (tmax < 0) return null;
            float tLocal = tmin >= 0 ? tmin : 0;
            var n = axis switch { 0 => new Vector3(sign, 0, 0), 1 => new Vector3(0, sign, 0), 2 => new Vector3(0, 0, sign), _ => -d };
            normal = Vector3.Normalize(Vector3.TransformNormal(n, m));
            var hitWorld = Vector3.Transform(o + d * tLocal, m);
            return Vector3.Distance(origin, hitWorld);
        }
        else
        {
            var c = Vector3.Transform(Center, m);
            var s = Owner.Transform.LossyScale;
            float r = Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            var oc = origin - c;
            float b = Vector3.Dot(oc, dir);
            float cc = Vector3.Dot(oc, oc) - r * r;
            float disc = b * b - cc;
            if (disc < 0) return null;
            float sq = MathF.Sqrt(disc);
            float t = -b - sq;
            if (t < 0) t = -b + sq;
            if (t < 0) return null;
            normal = Vector3.Normalize(origin + dir * t - c);
            return t;
        }
    }
}

/// <summary>One ray hit.</summary>
public readonly record struct RayHit(Collider Collider, float Distance, Vector3 Point, Vector3 Normal)
{
    /// <summary>The object hit.</summary>
    public SceneObject Object => Collider.Owner;
}

/// <summary>
/// A simple rigid body: gravity, velocity, spin, a ground plane. Its rotation can be locked (standing
/// target) and unlocked (a hit part tips over).
/// </summary>
public sealed class RigidBody : Component
{
    /// <summary>Falls under gravity when true.</summary>
    public bool UseGravity = true;
    /// <summary>Moved only by the game (animation), never by the simulation.</summary>
    public bool IsKinematic = true;
    /// <summary>Rotation locked: the body does not turn.</summary>
    public bool FreezeRotation = true;
    /// <summary>Velocity, units per second.</summary>
    public Vector3 Velocity;
    /// <summary>Spin, radians per second about each world axis.</summary>
    public Vector3 AngularVelocity;
    /// <summary>Height of the body's lowest point above its origin (negative below), for the ground test.</summary>
    public float BottomOffset;
    /// <summary>Pushes the body at a point: linear and (when unlocked) angular impulse.</summary>
    public void AddImpulseAtPoint(Vector3 impulse, Vector3 point)
    {
        IsKinematic = false;
        Velocity += impulse;
        if (!FreezeRotation)
        {
            var r = point - Owner.Transform.Position;
            AngularVelocity += Vector3.Cross(r, impulse) * 2f;
        }
    }

    internal void Step(float dt, float groundY)
    {
        if (IsKinematic || Owner.IsRemoved || !Owner.ActiveInScene) return;
        var t = Owner.Transform;
        if (UseGravity) Velocity += new Vector3(0, -9.81f, 0) * dt;
        var pos = t.Position + Velocity * dt;
        if (pos.Y + BottomOffset < groundY)
        {
            pos.Y = groundY - BottomOffset;
            Velocity = new Vector3(Velocity.X * 0.6f, -Velocity.Y * 0.25f, Velocity.Z * 0.6f);
            AngularVelocity *= 0.7f;
            if (MathF.Abs(Velocity.Y) < 0.3f) Velocity.Y = 0;
        }
        t.Position = pos;
        if (!FreezeRotation && AngularVelocity.LengthSquared() > 1e-6f)
        {
            float angle = AngularVelocity.Length() * dt;
            var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(AngularVelocity), angle);
            t.Rotation = Quaternion.Normalize(q * t.Rotation);
            AngularVelocity *= 0.985f;
        }
    }
}

/// <summary>Ray casts against the live colliders and the step of the rigid bodies.</summary>
public sealed class PhysicsWorld
{
    private readonly ObjectRegistry _objects;
    private readonly List<RayHit> _scratch = new(16);

    internal PhysicsWorld(ObjectRegistry objects) => _objects = objects;

    /// <summary>Height of the ground plane that bodies rest on.</summary>
    public float GroundHeight { get; set; }

    /// <summary>The nearest hit along a ray, on the layers in <paramref name="layerMask"/> (bit per layer).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, int layerMask = ~0)
    {
        hit = default;
        var dir = Vector3.Normalize(direction);
        float best = maxDistance;
        bool found = false;
        var cols = _objects.Colliders;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            if (!c.Enabled || c.Owner.IsRemoved || (layerMask & (1 << c.Owner.Layer)) == 0 || !c.Owner.ActiveInScene) continue;
            var t = c.Intersect(origin, dir, out var n);
            if (t is float d && d <= best)
            {
                best = d;
                hit = new RayHit(c, d, origin + dir * d, n);
                found = true;
            }
        }
        return found;
    }

    /// <summary>Every hit along a ray, nearest first (the list is reused: copy what you keep).</summary>
    public IReadOnlyList<RayHit> RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask = ~0)
    {
        _scratch.Clear();
        var dir = Vector3.Normalize(direction);
        var cols = _objects.Colliders;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            if (!c.Enabled || c.Owner.IsRemoved || (layerMask & (1 << c.Owner.Layer)) == 0 || !c.Owner.ActiveInScene) continue;
            var t = c.Intersect(origin, dir, out var n);
            if (t is float d && d <= maxDistance) _scratch.Add(new RayHit(c, d, origin + dir * d, n));
        }
        _scratch.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return _scratch;
    }

    internal void Step(float dt)
    {
        var bodies = _objects.Bodies;
        for (int i = 0; i < bodies.Count; i++) bodies[i].Step(dt, GroundHeight);
    }
}
