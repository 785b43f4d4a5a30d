/*
 * Builds random scenes in a GameHost and compares Physics.Raycast and RaycastAll with
 * RaycastEveryCollider and RaycastAllEveryCollider, which serve as the reference. AddOne and Shake
 * make and change objects, AnyRay picks rays and AssertAgree compares the answers. They share
 * _rng, so a seed fixes the whole run and a failure can be repeated. _objects and _colliders grow
 * together and keep removed entries, so code picking from them has to check IsRemoved. Further
 * tests cover infinite placements, rays without a direction and kept world matrices.
 */
using System.Numerics;
using Range.Platform;
using Xunit;

namespace Range.Tests.Platform;

/// <summary>
/// The tree of collider boxes that ray tests walk must find exactly what testing every collider finds,
/// however the scene moves, grows and shrinks.
/// </summary>
public sealed class RayTreeTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { Seed = 1, ThrowOnError = true });
    private readonly List<SceneObject> _objects = new();
    private readonly List<Collider> _colliders = new();
    private Random _rng = new(0);

    /// <summary>
    /// xUnit makes a new instance for each test case, so each starts with its own host and an empty
    /// scene.
    /// </summary>
    public RayTreeTests()
    {
        _host.Scenes.Register("S", _ => { });
        _host.Scenes.LoadNow("S");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Adding, dropping or reordering draws anywhere changes all that follows for a seed, and so
    /// the scenes the tests see.
    /// </summary>
    private float F(float lo, float hi) => lo + (float)_rng.NextDouble() * (hi - lo);
    private Vector3 V(float lo, float hi) => new(F(lo, hi), F(lo, hi), F(lo, hi));

    /// <summary>
    /// One in four stays unrotated, which keeps some boxes aligned with the axes. The rest are
    /// normalized because only a unit quaternion is a pure rotation.
    /// </summary>
    private Quaternion AnyRotation()
        => _rng.Next(4) == 0 ? Quaternion.Identity : Quaternion.Normalize(new Quaternion(F(-1, 1), F(-1, 1), F(-1, 1), F(-1, 1)));

    /// <summary>
    /// Unit, uniform and per-axis scales are equally likely. The lower bound of 0.3 keeps clear of
    /// zero, where a world matrix has no inverse.
    /// </summary>
    private Vector3 AnyScale() => _rng.Next(3) switch
    {
        0 => Vector3.One,
        1 => new Vector3(F(0.3f, 3f)),
        _ => V(0.3f, 3f),
    };

    /// <summary>An object with a box or sphere collider, at the root or under an earlier object.</summary>
    private void AddOne()
    {
        SceneObject? parent = _objects.Count > 0 && _rng.Next(3) == 0 ? _objects[_rng.Next(_objects.Count)] : null;
        // A removed object cannot be a parent, so the new one goes to the root instead.
        if (parent != null && parent.IsRemoved) parent = null;
        var o = _host.CreateObject("O" + _objects.Count, parent);
        // Children stay within 3 units per axis in their parent's space, while roots spread over
        // 30, so moving a parent carries a cluster along.
        o.Transform.LocalPosition = parent == null ? V(-30, 30) : V(-3, 3);
        o.Transform.LocalRotation = AnyRotation();
        o.Transform.LocalScale = AnyScale();
        // Layers 0 to 2 match the single-bit masks that AssertAgree picks.
        o.Layer = _rng.Next(3);
        Collider c = _rng.Next(3) == 0
            ? Collider.Sphere(F(0.1f, 2f), V(-0.5f, 0.5f))
            : Collider.Box(V(0.05f, 4f), _rng.Next(2) == 0 ? default : V(-1, 1));
        o.Add(c);
        // Disabled colliders and inactive objects are mixed in so that both searches have to treat
        // them alike.
        if (_rng.Next(8) == 0) c.Enabled = false;
        if (_rng.Next(10) == 0) o.SetActive(false);
        _objects.Add(o);
        _colliders.Add(c);
    }

    private void Shake(int moves)
    {
        for (int i = 0; i < moves; i++)
        {
            var o = _objects[_rng.Next(_objects.Count)];
            // A removed pick uses up its turn, so fewer changes than asked for may be made.
            if (o.IsRemoved) continue;
            switch (_rng.Next(7))
            {
                case 0: o.Transform.LocalPosition += V(-0.05f, 0.05f); break; // sways within its box
                case 1: o.Transform.LocalPosition = V(-30, 30); break;
                case 2: o.Transform.LocalRotation = AnyRotation(); break;
                case 3: o.Transform.LocalScale = AnyScale(); break;
                case 4: o.Transform.Position = V(-30, 30); break;
                case 5:
                    var p = _objects[_rng.Next(_objects.Count)];
                    try { o.SetParent(p.IsRemoved || p == o ? null : p, keepWorld: _rng.Next(2) == 0); }
                    catch (InvalidOperationException) { } // would become its own descendant
                    break;
                default:
                    // Never null, because AddOne gives each object a collider and nothing here
                    // takes it off.
                    var c = o.Get<Collider>()!;
                    if (c.Shape == ColliderShape.Box) c.Size = V(0.05f, 4f); else c.Radius = F(0.1f, 2f);
                    break;
            }
        }
    }

    /// <summary>
    /// A quarter of the draws aim at a collider, a quarter run along an axis and the rest are
    /// random. The direction is not normalized, so the searches must cope with any length.
    /// </summary>
    private (Vector3 Origin, Vector3 Dir, float Reach) AnyRay()
    {
        var origin = V(-40, 40);
        Vector3 dir;
        switch (_rng.Next(4))
        {
            case 0:
                // Straight at a collider's centre or just past a box's corner: the grazing cases.
                var c = _colliders[_rng.Next(_colliders.Count)];
                if (c.Owner.IsRemoved) goto default;
                // Next(2) * 2 - 1 is -1 or 1, so this picks one of the eight corners: a size of
                // (2, 4, 6) gives offsets of ±1, ±2 and ±3 from the centre.
                var local = c.Center + (c.Shape == ColliderShape.Box && _rng.Next(2) == 0 ? c.Size * 0.5f * new Vector3(_rng.Next(2) * 2 - 1, _rng.Next(2) * 2 - 1, _rng.Next(2) * 2 - 1) : Vector3.Zero);
                dir = Vector3.Transform(local, c.Owner.Transform.WorldMatrix) - origin;
                break;
            case 1:
                // Along an axis: the slab test's zero slopes.
                dir = Vector3.Zero;
                int axis = _rng.Next(3);
                float sign = _rng.Next(2) * 2 - 1;
                dir = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
                origin = new Vector3(MathF.Round(origin.X), MathF.Round(origin.Y), MathF.Round(origin.Z));
                break;
            default:
                dir = V(-1, 1);
                break;
        }
        // A quarter of the rays have no end, so infinity has to work as a limit too.
        float reach = _rng.Next(4) == 0 ? float.PositiveInfinity : F(1, 120);
        return (origin, dir, reach);
    }

    private void AssertAgree(int rays)
    {
        var physics = _host.Physics;
        for (int i = 0; i < rays; i++)
        {
            var (o, d, reach) = AnyRay();
            int mask = _rng.Next(3) == 0 ? 1 << _rng.Next(3) : ~0;
            bool want = physics.RaycastEveryCollider(o, d, reach, out var expected, mask);
            bool got = physics.Raycast(o, d, reach, out var actual, mask);
            Assert.Equal(want, got);
            if (want)
            {
                // No tolerance: the tree may only narrow down which colliders are tested, not
                // alter the result. Where two are equally near, both searches must pick the same
                // one.
                Assert.Same(expected.Collider, actual.Collider);
                Assert.Equal(expected.Distance, actual.Distance);
                Assert.Equal(expected.Normal, actual.Normal);
            }
            var all = physics.RaycastAllEveryCollider(o, d, reach, mask);
            var gotAll = physics.RaycastAll(o, d, reach, mask);
            // Compared as sequences, so the order of the hits has to agree as well.
            Assert.Equal(all.Select(h => (h.Collider, h.Distance)), gotAll.Select(h => (h.Collider, h.Distance)));
        }
        physics.Tree.Validate();
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 10)]
    [InlineData(3, 60)]
    [InlineData(4, 300)]
    public void Rays_find_what_a_test_of_every_collider_finds_while_the_scene_moves(int seed, int count)
    {
        _rng = new Random(seed);
        for (int i = 0; i < count; i++) AddOne();
        int hits = 0;
        for (int round = 0; round < 12; round++)
        {
            AssertAgree(200);
            // The + 1 gives at least one change even with a single object; 300 objects get 151.
            Shake(count / 2 + 1);
            // Some rounds end a frame (the tree takes up the moves then), some go straight to the next rays.
            if (round % 2 == 0) _host.Frame(1f / 60f);
            // Rounds 1, 4, 7 and 10 remove and add objects. With 300 that is up to 31 removed,
            // fewer if a pick is already gone, and 31 added.
            if (round % 3 == 1)
            {
                for (int i = 0; i < count / 10 + 1; i++)
                {
                    var o = _objects[_rng.Next(_objects.Count)];
                    if (!o.IsRemoved) _host.Remove(o);
                }
                for (int i = 0; i < count / 10 + 1; i++) AddOne();
            }
            if (round % 4 == 3)
            {
                var o = _objects[_rng.Next(_objects.Count)];
                if (!o.IsRemoved) o.SetActive(!o.ActiveSelf);
            }
            hits += _colliders.Count(c => !c.Owner.IsRemoved);
        }
        // The last round changes the scene after its own comparison and ends no frame, so those
        // changes are tested here.
        AssertAgree(200);
        Assert.True(hits > 0);
    }

    [Fact]
    public void A_placement_that_goes_to_infinity_is_still_tested_and_comes_back_into_the_tree()
    {
        var o = _host.CreateObject("Far");
        o.Add(Collider.Box(Vector3.One));
        o.Transform.LocalPosition = new Vector3(0, 0, 5);
        Assert.True(_host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, out var hit));
        // A unit box centred at z = 5 has its near face at 4.5.
        Assert.Equal(4.5f, hit.Distance, 4);

        // An infinite scale gives no finite box to put in the tree, so the count drops to 0, yet
        // the ray must still answer as the reference does.
        o.Transform.LocalScale = new Vector3(float.PositiveInfinity, 1, 1);
        Assert.Equal(_host.Physics.RaycastEveryCollider(Vector3.Zero, Vector3.UnitZ, 100, out _), _host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, out _));
        Assert.Equal(0, _host.Physics.Tree.Count);

        o.Transform.LocalScale = Vector3.One;
        Assert.True(_host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, out hit));
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(1, _host.Physics.Tree.Count);
    }

    [Fact]
    public void A_ray_without_a_direction_hits_nothing()
    {
        // The box surrounds the ray's start. A zero or NaN direction must still give a miss, not a
        // hit or an exception.
        _host.CreateObject("Box").Add(Collider.Box(new Vector3(2)));
        Assert.False(_host.Physics.Raycast(Vector3.Zero, Vector3.Zero, 100, out _));
        Assert.False(_host.Physics.Raycast(Vector3.Zero, new Vector3(float.NaN, 0, 1), 100, out _));
        Assert.Empty(_host.Physics.RaycastAll(Vector3.Zero, Vector3.Zero, 100));
    }

    /// <summary>
    /// Works the world matrix out from local values alone, up to the root, so it cannot be stale.
    /// With row vectors, scale comes first, then rotation, then translation, then the parent.
    /// </summary>
    private static Matrix4x4 Fresh(SceneObject o)
    {
        var t = o.Transform;
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return o.Parent == null ? local : local * Fresh(o.Parent);
    }

    [Fact]
    public void A_kept_world_matrix_follows_every_change_up_its_chain()
    {
        _rng = new Random(7);
        for (int i = 0; i < 80; i++) AddOne();
        for (int round = 0; round < 30; round++)
        {
            // Read every matrix (so they are kept), change some, then compare with one made afresh.
            foreach (var o in _objects) _ = o.Transform.WorldMatrix;
            // Changing a parent alters its descendants' matrices though their own local values
            // stay the same, so a kept matrix must notice changes above it.
            Shake(20);
            foreach (var o in _objects)
            {
                if (o.IsRemoved) continue;
                // Exact equality, so the transform has to multiply in the same order as Fresh;
                // regrouping the products could change the last bits.
                Assert.Equal(Fresh(o), o.Transform.WorldMatrix);
            }
        }
    }
}
