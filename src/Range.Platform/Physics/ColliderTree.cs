using System.Numerics;

namespace Range.Platform;

/// <summary>What a ray walk through the <see cref="ColliderTree"/> does with each collider whose box it crosses.</summary>
internal interface IColliderVisitor
{
    /// <summary>Called for a collider whose box the ray enters within <paramref name="reach"/>; may shorten the reach.</summary>
    void Visit(Collider collider, ref float reach);
}

/// <summary>
/// The colliders' world boxes in a balanced binary tree, so a ray looks only at the colliders whose boxes it
/// crosses instead of at every one in the scene. A leaf's box is a little larger than its collider: a target
/// that sways or slides a few centimetres keeps its leaf, and only one that leaves its box is taken out and
/// put back. Nodes live in one array with a free list, so steady play allocates nothing.
/// </summary>
internal sealed class ColliderTree
{
    private struct Node
    {
        public Vector3 Min, Max;
        public int Parent, Left, Right;
        /// <summary>0 for a leaf, one more than the taller child otherwise.</summary>
        public int Height;
        public Collider? Item;
        public readonly bool IsLeaf => Left < 0;
    }

    private Node[] _nodes = new Node[64];
    private int _root = -1;
    private int _free = -1;
    private int _used;
    private int[] _stack = new int[64];

    /// <summary>Leaves in the tree.</summary>
    public int Count { get; private set; }

    /// <summary>Height of the tree (0 for a single leaf, -1 when empty).</summary>
    public int Height => _root < 0 ? -1 : _nodes[_root].Height;

    /// <summary>The room a leaf's box keeps around its collider's box: a tenth of a unit and a tenth of its size.</summary>
    private static void Loosen(ref Vector3 min, ref Vector3 max)
    {
        var half = (max - min) * 0.5f;
        float pad = 0.1f + 0.1f * MathF.Max(half.X, MathF.Max(half.Y, half.Z));
        var p = new Vector3(pad);
        min -= p;
        max += p;
    }

    /// <summary>Adds a leaf for a collider with the given world box; returns the leaf's id.</summary>
    public int Insert(Collider item, Vector3 min, Vector3 max)
    {
        int leaf = Allocate();
        ref var n = ref _nodes[leaf];
        Loosen(ref min, ref max);
        n.Min = min;
        n.Max = max;
        n.Item = item;
        n.Height = 0;
        InsertLeaf(leaf);
        Count++;
        return leaf;
    }

    /// <summary>Takes a leaf out.</summary>
    public void Remove(int leaf)
    {
        RemoveLeaf(leaf);
        Release(leaf);
        Count--;
    }

    /// <summary>
    /// The collider's box is now <paramref name="min"/>..<paramref name="max"/>: the leaf stays when its box
    /// still holds it, else it is put back with a fresh box. True when the leaf was put back.
    /// </summary>
    public bool Move(int leaf, Vector3 min, Vector3 max)
    {
        ref var n = ref _nodes[leaf];
        if (n.Min.X <= min.X && n.Min.Y <= min.Y && n.Min.Z <= min.Z && max.X <= n.Max.X && max.Y <= n.Max.Y && max.Z <= n.Max.Z)
            return false;
        RemoveLeaf(leaf);
        Loosen(ref min, ref max);
        ref var m = ref _nodes[leaf];
        m.Min = min;
        m.Max = max;
        InsertLeaf(leaf);
        return true;
    }

    /// <summary>
    /// Walks the ray (unit direction) through the tree and hands the visitor every collider whose box it
    /// enters within the reach; the visitor may shorten the reach as it finds hits. Nearer boxes come first.
    /// </summary>
    public void Walk<T>(Vector3 origin, Vector3 dir, float reach, ref T visitor) where T : struct, IColliderVisitor
    {
        if (_root < 0) return;
        // An axis the ray runs along exactly gets a vanishing slope instead: the slab test stays free of
        // 0 × infinity and the box is entered when the origin lies within it on that axis, as it should be.
        var d = new Vector3(NonZero(dir.X), NonZero(dir.Y), NonZero(dir.Z));
        var inv = Vector3.One / d;
        int top = 0;
        _stack[top++] = _root;
        while (top > 0)
        {
            int i = _stack[--top];
            ref var n = ref _nodes[i];
            if (!Enters(origin, inv, n.Min, n.Max, reach)) continue;
            if (n.IsLeaf)
            {
                visitor.Visit(n.Item!, ref reach);
                continue;
            }
            if (top + 2 > _stack.Length) Array.Resize(ref _stack, _stack.Length * 2);
            // The child whose middle lies further along the ray goes on the stack first, so the nearer is looked at first.
            ref var l = ref _nodes[n.Left];
            ref var r = ref _nodes[n.Right];
            float dl = Vector3.Dot(l.Min + l.Max, dir), dr = Vector3.Dot(r.Min + r.Max, dir);
            if (dl <= dr) { _stack[top++] = n.Right; _stack[top++] = n.Left; }
            else { _stack[top++] = n.Left; _stack[top++] = n.Right; }
        }
    }

    private static float NonZero(float v) => v == 0 ? 1e-30f : v;

    private static bool Enters(Vector3 o, Vector3 inv, Vector3 min, Vector3 max, float reach)
    {
        var t1 = (min - o) * inv;
        var t2 = (max - o) * inv;
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);
        float enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        float exit = MathF.Min(MathF.Min(far.X, far.Y), far.Z);
        return enter <= exit && enter <= reach;
    }

    private int Allocate()
    {
        if (_free < 0)
        {
            if (_used == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
            int fresh = _used++;
            _nodes[fresh] = new Node { Parent = -1, Left = -1, Right = -1 };
            return fresh;
        }
        int i = _free;
        _free = _nodes[i].Parent;
        _nodes[i] = new Node { Parent = -1, Left = -1, Right = -1 };
        return i;
    }

    private void Release(int i)
    {
        _nodes[i] = new Node { Parent = _free, Left = -1, Right = -1, Height = -1 };
        _free = i;
    }

    private static float Area(Vector3 min, Vector3 max)
    {
        var e = max - min;
        return e.X * e.Y + e.Y * e.Z + e.Z * e.X;
    }

    private void InsertLeaf(int leaf)
    {
        _nodes[leaf].Parent = -1;
        if (_root < 0)
        {
            _root = leaf;
            return;
        }
        var lmin = _nodes[leaf].Min;
        var lmax = _nodes[leaf].Max;
        // Go down to the sibling that makes the tree's boxes grow least.
        int at = _root;
        while (!_nodes[at].IsLeaf)
        {
            ref var n = ref _nodes[at];
            float area = Area(n.Min, n.Max);
            float joined = Area(Vector3.Min(n.Min, lmin), Vector3.Max(n.Max, lmax));
            float here = 2 * joined;
            float inherited = 2 * (joined - area);
            float left = ChildCost(n.Left, lmin, lmax) + inherited;
            float right = ChildCost(n.Right, lmin, lmax) + inherited;
            if (here < left && here < right) break;
            at = left < right ? n.Left : n.Right;
        }
        int sibling = at;
        int oldParent = _nodes[sibling].Parent;
        int parent = Allocate();
        ref var p = ref _nodes[parent];
        p.Parent = oldParent;
        p.Min = Vector3.Min(_nodes[sibling].Min, lmin);
        p.Max = Vector3.Max(_nodes[sibling].Max, lmax);
        p.Height = _nodes[sibling].Height + 1;
        p.Left = sibling;
        p.Right = leaf;
        if (oldParent < 0) _root = parent;
        else if (_nodes[oldParent].Left == sibling) _nodes[oldParent].Left = parent;
        else _nodes[oldParent].Right = parent;
        _nodes[sibling].Parent = parent;
        _nodes[leaf].Parent = parent;
        Refit(parent);
    }

    private float ChildCost(int child, Vector3 lmin, Vector3 lmax)
    {
        ref var c = ref _nodes[child];
        float joined = Area(Vector3.Min(c.Min, lmin), Vector3.Max(c.Max, lmax));
        return c.IsLeaf ? joined : joined - Area(c.Min, c.Max);
    }

    private void RemoveLeaf(int leaf)
    {
        if (leaf == _root)
        {
            _root = -1;
            return;
        }
        int parent = _nodes[leaf].Parent;
        int grand = _nodes[parent].Parent;
        int sibling = _nodes[parent].Left == leaf ? _nodes[parent].Right : _nodes[parent].Left;
        if (grand < 0)
        {
            _root = sibling;
            _nodes[sibling].Parent = -1;
        }
        else
        {
            if (_nodes[grand].Left == parent) _nodes[grand].Left = sibling;
            else _nodes[grand].Right = sibling;
            _nodes[sibling].Parent = grand;
        }
        Release(parent);
        _nodes[leaf].Parent = -1;
        if (grand >= 0) Refit(grand);
    }

    /// <summary>From a node up to the root: rebalance, then make each box and height fit its children again.</summary>
    private void Refit(int i)
    {
        while (i >= 0)
        {
            i = Balance(i);
            ref var n = ref _nodes[i];
            ref var l = ref _nodes[n.Left];
            ref var r = ref _nodes[n.Right];
            n.Height = 1 + Math.Max(l.Height, r.Height);
            n.Min = Vector3.Min(l.Min, r.Min);
            n.Max = Vector3.Max(l.Max, r.Max);
            i = n.Parent;
        }
    }

    /// <summary>When one child of <paramref name="a"/> is two or more levels taller, lifts that child into a's place; returns the node now there.</summary>
    private int Balance(int a)
    {
        ref var A = ref _nodes[a];
        if (A.IsLeaf || A.Height < 2) return a;
        int b = A.Left, c = A.Right;
        int tilt = _nodes[c].Height - _nodes[b].Height;
        if (tilt > 1) return Lift(a, c, b, liftedIsRight: true);
        if (tilt < -1) return Lift(a, b, c, liftedIsRight: false);
        return a;
    }

    private int Lift(int a, int up, int other, bool liftedIsRight)
    {
        ref var A = ref _nodes[a];
        ref var U = ref _nodes[up];
        int f = U.Left, g = U.Right;
        // The lifted node takes a's place under a's parent, with a as one child.
        U.Left = a;
        U.Parent = A.Parent;
        A.Parent = up;
        if (U.Parent < 0) _root = up;
        else if (_nodes[U.Parent].Left == a) _nodes[U.Parent].Left = up;
        else _nodes[U.Parent].Right = up;
        // Of the lifted node's two children the taller stays with it, the shorter goes down to a.
        int keep = _nodes[f].Height > _nodes[g].Height ? f : g;
        int give = keep == f ? g : f;
        U.Right = keep;
        if (liftedIsRight) A.Right = give; else A.Left = give;
        _nodes[give].Parent = a;
        ref var O = ref _nodes[other];
        ref var G = ref _nodes[give];
        ref var K = ref _nodes[keep];
        A.Min = Vector3.Min(O.Min, G.Min);
        A.Max = Vector3.Max(O.Max, G.Max);
        A.Height = 1 + Math.Max(O.Height, G.Height);
        U.Min = Vector3.Min(A.Min, K.Min);
        U.Max = Vector3.Max(A.Max, K.Max);
        U.Height = 1 + Math.Max(A.Height, K.Height);
        return up;
    }

    /// <summary>Checks the tree's own rules (parents, heights, boxes holding their children); for tests.</summary>
    internal void Validate()
    {
        if (_root < 0) { if (Count != 0) throw new InvalidOperationException("empty tree with leaves counted"); return; }
        if (_nodes[_root].Parent != -1) throw new InvalidOperationException("root has a parent");
        int leaves = Check(_root);
        if (leaves != Count) throw new InvalidOperationException($"{leaves} leaves reached, {Count} counted");
    }

    private int Check(int i)
    {
        ref var n = ref _nodes[i];
        if (n.IsLeaf)
        {
            if (n.Height != 0 || n.Item == null) throw new InvalidOperationException("bad leaf");
            return 1;
        }
        ref var l = ref _nodes[n.Left];
        ref var r = ref _nodes[n.Right];
        if (l.Parent != i || r.Parent != i) throw new InvalidOperationException("child with another parent");
        if (n.Height != 1 + Math.Max(l.Height, r.Height)) throw new InvalidOperationException("wrong height");
        if (Vector3.Min(l.Min, r.Min) != n.Min || Vector3.Max(l.Max, r.Max) != n.Max) throw new InvalidOperationException("box does not fit its children");
        return Check(n.Left) + Check(n.Right);
    }
}
