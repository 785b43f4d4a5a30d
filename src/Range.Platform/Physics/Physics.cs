using System.Numerics;

namespace Range.Platform;

/// <summary>Shape of a collider.</summary>
public enum ColliderShape { Box, Sphere }

/// <summary>A solid volume that shots and bodies hit. The physics layer is the owner's <see cref="SceneObject.Layer"/>.</summary>
public sealed class Collider : Component
{
    private ColliderShape _shape = ColliderShape.Box;
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private float _radius = 0.5f;

    /// <summary>Box or sphere.</summary>
    public ColliderShape Shape { get => _shape; set { _shape = value; Reshaped(); } }
    /// <summary>Centre in the owner's local space.</summary>
    public Vector3 Center { get => _center; set { _center = value; Reshaped(); } }
    /// <summary>Box size in local units.</summary>
    public Vector3 Size { get => _size; set { _size = value; Reshaped(); } }
    /// <summary>Sphere radius in local units (scaled by the largest scale axis).</summary>
    public float Radius { get => _radius; set { _radius = value; Reshaped(); } }

    /// <summary>Place in the order colliders were added (0 until added); of two hits at one distance the later-added counts.</summary>
    internal long Order;
    /// <summary>Leaf in the physics world's tree, or -1.</summary>
    internal int Leaf = -1;
    /// <summary>Waiting for the physics world to take its new box.</summary>
    internal bool IsStale;
    /// <summary>Without a finite box (a placement gone to infinity or NaN): tested on every ray instead.</summary>
    internal bool Loose;

    private void Reshaped()
    {
        if (Order > 0) Owner.Host.Physics.Stale(this);
    }

    internal override void Detached() => Owner.Host.Physics.Removed(this);

    /// <summary>
    /// A world box that holds every point a ray can hit on this collider (with a hair of room for rounding);
    /// false when the placement gives no finite box.
    /// </summary>
    internal bool WorldBounds(out Vector3 min, out Vector3 max)
    {
        var m = Owner.Transform.WorldMatrix;
        Vector3 c, e;
        if (_shape == ColliderShape.Box)
        {
            c = Vector3.Transform(_center, m);
            var h = Vector3.Abs(_size * 0.5f);
            e = new Vector3(
                MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        }
        else
        {
            c = Vector3.Transform(_center, m);
            var s = Owner.Transform.LossyScale;
            float r = MathF.Abs(_radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))));
            e = new Vector3(r);
        }
        var ac = Vector3.Abs(c);
        e += new Vector3(1e-4f * (1f + MathF.Max(ac.X, MathF.Max(ac.Y, ac.Z)) + MathF.Max(e.X, MathF.Max(e.Y, e.Z))));
        min = c - e;
        max = c + e;
        return float.IsFinite(min.X) && float.IsFinite(min.Y) && float.IsFinite(min.Z)
            && float.IsFinite(max.X) && float.IsFinite(max.Y) && float.IsFinite(max.Z);
    }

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
            var c = Vector3.Transform(_center, m);
            var s = Owner.Transform.LossyScale;
            float r = _radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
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

/// <summary>
/// Ray casts against the live colliders and the step of the rigid bodies. The colliders' world boxes are
/// kept in a tree, taken up again for the colliders that moved (or were added, or changed shape) since the
/// last ray or the last frame's end, so a ray tests only the colliders along it.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly ObjectRegistry _objects;
    private readonly ColliderTree _tree = new();
    private readonly List<Collider> _stale = new(64);
    private readonly List<Collider> _loose = new(4);
    private readonly List<RayHit> _scratch = new(16);
    private long _order;

    internal PhysicsWorld(ObjectRegistry objects) => _objects = objects;

    /// <summary>Height of the ground plane that bodies rest on.</summary>
    public float GroundHeight { get; set; }

    /// <summary>The tree of collider boxes (for tests and benchmarks).</summary>
    internal ColliderTree Tree => _tree;

    internal void Added(Collider c)
    {
        c.Order = ++_order;
        c.Owner.ColliderCount++;
        Stale(c);
    }

    internal void Moved(SceneObject o)
    {
        if (o.IsRemoved) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c) Stale(c);
    }

    internal void Stale(Collider c)
    {
        if (c.IsStale) return;
        c.IsStale = true;
        _stale.Add(c);
    }

    internal void Removed(Collider c)
    {
        if (c.Leaf >= 0) { _tree.Remove(c.Leaf); c.Leaf = -1; }
        if (c.Loose) { _loose.Remove(c); c.Loose = false; }
    }

    /// <summary>Takes up the new boxes of the colliders that moved.</summary>
    internal void Sync()
    {
        for (int i = 0; i < _stale.Count; i++)
        {
            var c = _stale[i];
            c.IsStale = false;
            if (c.Owner.IsRemoved) continue;
            if (c.WorldBounds(out var min, out var max))
            {
                if (c.Loose) { _loose.Remove(c); c.Loose = false; }
                if (c.Leaf < 0) c.Leaf = _tree.Insert(c, min, max);
                else _tree.Move(c.Leaf, min, max);
            }
            else
            {
                if (c.Leaf >= 0) { _tree.Remove(c.Leaf); c.Leaf = -1; }
                if (!c.Loose) { c.Loose = true; _loose.Add(c); }
            }
        }
        _stale.Clear();
    }

    private static bool Hittable(Collider c, int layerMask)
        => c.Enabled && !c.Owner.IsRemoved && (layerMask & (1 << c.Owner.Layer)) != 0 && c.Owner.ActiveInScene;

    /// <summary>Unit direction, or false for one that has none (zero, infinite or NaN): such a ray hits nothing.</summary>
    private static bool Direction(Vector3 direction, out Vector3 dir)
    {
        dir = Vector3.Normalize(direction);
        return float.IsFinite(dir.X) && float.IsFinite(dir.Y) && float.IsFinite(dir.Z);
    }

    private struct Nearest : IColliderVisitor
    {
        public Vector3 Origin, Dir;
        public int Mask;
        public bool Found;
        public RayHit Hit;

        public void Visit(Collider c, ref float reach)
        {
            if (!Hittable(c, Mask)) return;
            if (c.Intersect(Origin, Dir, out var n) is not float d || !(d <= reach)) return;
            if (Found && d == reach && c.Order < Hit.Collider.Order) return;
            reach = d;
            Hit = new RayHit(c, d, Origin + Dir * d, n);
            Found = true;
        }
    }

    private struct Every : IColliderVisitor
    {
        public Vector3 Origin, Dir;
        public int Mask;
        public List<RayHit> Into;

        public readonly void Visit(Collider c, ref float reach)
        {
            if (!Hittable(c, Mask)) return;
            if (c.Intersect(Origin, Dir, out var n) is float d && d <= reach) Into.Add(new RayHit(c, d, Origin + Dir * d, n));
        }
    }

    private static readonly Comparison<RayHit> NearestFirst = static (a, b) =>
    {
        int byDistance = a.Distance.CompareTo(b.Distance);
        return byDistance != 0 ? byDistance : a.Collider.Order.CompareTo(b.Collider.Order);
    };

    /// <summary>
    /// The nearest hit along a ray, on the layers in <paramref name="layerMask"/> (bit per layer); of two at
    /// the same distance, the collider added later.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, int layerMask = ~0)
    {
        hit = default;
        if (!Direction(direction, out var dir)) return false;
        Sync();
        var v = new Nearest { Origin = origin, Dir = dir, Mask = layerMask };
        float reach = maxDistance;
        _tree.Walk(origin, dir, reach, ref v);
        for (int i = 0; i < _loose.Count; i++) v.Visit(_loose[i], ref reach);
        if (!v.Found) return false;
        hit = v.Hit;
        return true;
    }

    /// <summary>Every hit along a ray, nearest first (the list is reused: copy what you keep).</summary>
    public IReadOnlyList<RayHit> RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask = ~0)
    {
        _scratch.Clear();
        if (!Direction(direction, out var dir)) return _scratch;
        Sync();
        var v = new Every { Origin = origin, Dir = dir, Mask = layerMask, Into = _scratch };
        float reach = maxDistance;
        _tree.Walk(origin, dir, reach, ref v);
        for (int i = 0; i < _loose.Count; i++) v.Visit(_loose[i], ref reach);
        _scratch.Sort(NearestFirst);
        return _scratch;
    }

    /// <summary>The nearest hit found by testing every collider of the scene in turn: what the tree must agree with.</summary>
    internal bool RaycastEveryCollider(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, int layerMask = ~0)
    {
        hit = default;
        if (!Direction(direction, out var dir)) return false;
        var v = new Nearest { Origin = origin, Dir = dir, Mask = layerMask };
        float reach = maxDistance;
        var cols = _objects.Colliders;
        for (int i = 0; i < cols.Count; i++) v.Visit(cols[i], ref reach);
        hit = v.Hit;
        return v.Found;
    }

    /// <summary>Every hit found by testing every collider in turn, nearest first, in a new list.</summary>
    internal List<RayHit> RaycastAllEveryCollider(Vector3 origin, Vector3 direction, float maxDistance, int layerMask = ~0)
    {
        var into = new List<RayHit>();
        if (!Direction(direction, out var dir)) return into;
        var v = new Every { Origin = origin, Dir = dir, Mask = layerMask, Into = into };
        float reach = maxDistance;
        var cols = _objects.Colliders;
        for (int i = 0; i < cols.Count; i++) v.Visit(cols[i], ref reach);
        into.Sort(NearestFirst);
        return into;
    }

    internal void Step(float dt)
    {
        var bodies = _objects.Bodies;
        for (int i = 0; i < bodies.Count; i++) bodies[i].Step(dt, GroundHeight);
    }
}
