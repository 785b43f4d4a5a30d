using System.Numerics;
using System.Runtime.InteropServices;
using Range.Platform;
using Raylib_cs;

namespace Range.Desktop.Rendering;

/// <summary>
/// The opaque shapes of a frame merged into a few vertex buffers, one run per texture and face mode, so
/// a range of a hundred posts, feet and boards costs a few draw calls instead of a hundred. A texture is
/// a plain one or an array texture, whose shapes each name their slice: shapes of every texture in one
/// array share a run. Vertices are moved into the world on the CPU each frame (a few thousand of them,
/// far cheaper than the driver's work per call); colour, slice and texture tiling go into each vertex.
/// Within a run shapes keep the order they were added, so near-first order still lets the depth test
/// skip hidden pixels. Allocates nothing once its arrays have grown to the scene.
/// </summary>
internal sealed unsafe class ShapeBatch : IDisposable
{
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    private struct Vertex
    {
        public Vector3 Position;
        public Vector3 Normal;
        public Vector2 Uv;
        public uint Colour;
        public float Slice;
    }

    private const int Stride = 40;
    // Indices are 16-bit: a run that would pass this many vertices carries on in a new run.
    private const int MaxVertices = 65535;
    // Each run has two sets of buffers used on alternate frames, so a frame never writes into a buffer
    // the rasteriser may still be reading for the frame before.
    private const int Slots = 2;

    private sealed class Run
    {
        public uint Texture;
        public bool TwoSided, Unlit, Sliced, Live;
        public Vertex[] Vertices = new Vertex[1024];
        public ushort[] Indices = new ushort[2048];
        public int VertexCount, IndexCount;
        public readonly Buffers[] Gpu = new Buffers[Slots];
    }

    private struct Buffers
    {
        public uint Vao, Vbo, Ebo;
        public int VertexCapacity, IndexCapacity;
    }

    private readonly List<Run> _runs = new(32);
    private readonly List<Run> _live = new(32);
    private readonly uint _colourLocation;
    private readonly int _sliceLocation;
    private int _slot, _layerStart;
    // The eye one-sided shapes are culled for this frame; null keeps every triangle.
    private Vector3? _cullFrom;

    /// <param name="colourLocation">Where the lit shaders read their per-vertex colour.</param>
    /// <param name="sliceLocation">Where the sliced lit shader reads its per-vertex slice; -1 without one.</param>
    public ShapeBatch(int colourLocation, int sliceLocation = -1)
    {
        _colourLocation = (uint)Math.Max(0, colourLocation);
        _sliceLocation = sliceLocation;
    }

    /// <summary>Runs filled this frame, in the order they were first used.</summary>
    public int RunCount => _live.Count;

    /// <summary>Vertices added this frame.</summary>
    public int VertexCount { get; private set; }

    public uint RunTexture(int i) => _live[i].Texture;
    public int RunVertexCount(int i) => _live[i].VertexCount;
    public ReadOnlySpan<ushort> RunIndices(int i) => _live[i].Indices.AsSpan(0, _live[i].IndexCount);

    /// <summary>Vertex <paramref name="v"/> of run <paramref name="i"/> as it will be uploaded.</summary>
    public (Vector3 Position, Vector3 Normal, Vector2 Uv, uint Colour, float Slice) RunVertex(int i, int v)
    {
        ref readonly var x = ref _live[i].Vertices[v];
        return (x.Position, x.Normal, x.Uv, x.Colour, x.Slice);
    }

    public bool RunTwoSided(int i) => _live[i].TwoSided;

    /// <summary>Whether run <paramref name="i"/>'s texture is an array texture, sampled at each vertex's slice.</summary>
    public bool RunSliced(int i) => _live[i].Sliced;
    public bool RunUnlit(int i) => _live[i].Unlit;

    /// <summary>
    /// Starts a frame: every run empties. Given the <paramref name="eye"/>, one-sided shapes leave out the
    /// triangles that face away from it: the driver would cull them anyway, but only after shading their
    /// corners and setting each one up.
    /// </summary>
    public void Begin(Vector3? eye = null)
    {
        _cullFrom = eye;
        for (int i = 0; i < _live.Count; i++)
        {
            _live[i].VertexCount = 0;
            _live[i].IndexCount = 0;
            _live[i].Live = false;
        }
        _live.Clear();
        _layerStart = 0;
        VertexCount = 0;
        _slot = (_slot + 1) % Slots;
    }

    /// <summary>Shapes added from now on go into runs of their own, drawn after every run so far.</summary>
    public void NextLayer() => _layerStart = _live.Count;

    /// <summary>
    /// Adds <paramref name="mesh"/> placed by <paramref name="model"/> (row-vector form), drawn with the
    /// plain texture <paramref name="texture"/>, or with slice <paramref name="slice"/> of it when that is
    /// 0 or more and the texture is an array.
    /// </summary>
    public void Add(MeshData mesh, in Matrix4x4 model, uint texture, bool twoSided, bool unlit, Vector2 tiling, Colour colour, int slice = -1)
    {
        int n = mesh.VertexCount;
        if (n == 0 || n > MaxVertices) return;
        bool sliced = slice >= 0;
        var run = RunFor(texture, twoSided, unlit, sliced, n);
        EnsureRoom(run, n, mesh.Indices.Count);
        // Normals go through the inverse transpose so boxes stretched on one axis still light right.
        var normalMatrix = Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : model;
        uint packed = colour.R | (uint)colour.G << 8 | (uint)colour.B << 16 | (uint)colour.A << 24;
        int baseVertex = run.VertexCount;
        var verts = run.Vertices;
        var positions = CollectionsMarshal.AsSpan(mesh.Positions);
        var normals = CollectionsMarshal.AsSpan(mesh.Normals);
        var uvs = CollectionsMarshal.AsSpan(mesh.TexCoords);
        for (int i = 0; i < n; i++)
        {
            ref var v = ref verts[baseVertex + i];
            v.Position = Vector3.Transform(positions[i], model);
            v.Normal = Vector3.TransformNormal(normals[i], normalMatrix);
            v.Uv = uvs[i] * tiling;
            v.Colour = packed;
            v.Slice = slice;
        }
        var src = CollectionsMarshal.AsSpan(mesh.Indices);
        var dst = run.Indices;
        int at = run.IndexCount;
        if (_cullFrom is { } eye && !twoSided) at = AddFacing(src, verts, baseVertex, dst, at, eye);
        else
        {
            for (int i = 0; i < src.Length; i++) dst[at + i] = (ushort)(src[i] + baseVertex);
            at += src.Length;
        }
        run.VertexCount += n;
        run.IndexCount = at;
        VertexCount += n;
    }

    // The triangles whose front side the eye is on (counter-clockwise seen from the front, as the driver
    // takes them). This is the driver's own test, made on the same world positions: a triangle seen edge
    // on is left for the driver to decide.
    private static int AddFacing(ReadOnlySpan<ushort> src, Vertex[] verts, int baseVertex, ushort[] dst, int at, Vector3 eye)
    {
        for (int i = 0; i + 2 < src.Length; i += 3)
        {
            int ia = src[i] + baseVertex, ib = src[i + 1] + baseVertex, ic = src[i + 2] + baseVertex;
            var a = verts[ia].Position;
            var facing = Vector3.Cross(verts[ib].Position - a, verts[ic].Position - a);
            if (Vector3.Dot(facing, eye - a) < 0f) continue;
            dst[at] = (ushort)ia;
            dst[at + 1] = (ushort)ib;
            dst[at + 2] = (ushort)ic;
            at += 3;
        }
        return at;
    }

    private Run RunFor(uint texture, bool twoSided, bool unlit, bool sliced, int vertices)
    {
        // The newest run of a kind is the one still filling.
        for (int i = _live.Count - 1; i >= _layerStart; i--)
        {
            var r = _live[i];
            if (r.Texture != texture || r.TwoSided != twoSided || r.Unlit != unlit || r.Sliced != sliced) continue;
            if (r.VertexCount + vertices <= MaxVertices) return r;
            break;
        }
        Run? run = null;
        for (int i = 0; i < _runs.Count; i++)
        {
            var r = _runs[i];
            if (!r.Live && r.Texture == texture && r.TwoSided == twoSided && r.Unlit == unlit && r.Sliced == sliced) { run = r; break; }
        }
        if (run == null)
        {
            for (int i = 0; i < _runs.Count; i++)
                if (!_runs[i].Live) { run = _runs[i]; break; }
        }
        if (run == null)
        {
            run = new Run();
            _runs.Add(run);
        }
        run.Texture = texture;
        run.TwoSided = twoSided;
        run.Unlit = unlit;
        run.Sliced = sliced;
        run.Live = true;
        _live.Add(run);
        return run;
    }

    private static void EnsureRoom(Run run, int vertices, int indices)
    {
        if (run.VertexCount + vertices > run.Vertices.Length)
            Array.Resize(ref run.Vertices, Math.Max(run.Vertices.Length * 2, run.VertexCount + vertices));
        if (run.IndexCount + indices > run.Indices.Length)
            Array.Resize(ref run.Indices, Math.Max(run.Indices.Length * 2, run.IndexCount + indices));
    }

    /// <summary>Uploads run <paramref name="i"/> and draws it with whatever shader and texture are bound.</summary>
    public void DrawRun(int i)
    {
        var run = _live[i];
        if (run.IndexCount == 0) return;
        ref var gpu = ref run.Gpu[_slot];
        if (gpu.Vao == 0 || gpu.VertexCapacity < run.VertexCount || gpu.IndexCapacity < run.IndexCount)
            Allocate(ref gpu, run.Vertices.Length, run.Indices.Length);
        // The element buffer belongs to the vertex array bound when it is written: bind ours first.
        Rlgl.EnableVertexArray(gpu.Vao);
        fixed (Vertex* v = run.Vertices) Rlgl.UpdateVertexBuffer(gpu.Vbo, v, run.VertexCount * Stride, 0);
        fixed (ushort* ix = run.Indices) Rlgl.UpdateVertexBufferElements(gpu.Ebo, ix, run.IndexCount * sizeof(ushort), 0);
        Rlgl.DrawVertexArrayElements(0, run.IndexCount, null);
    }

    private void Allocate(ref Buffers gpu, int vertices, int indices)
    {
        Free(ref gpu);
        gpu.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(gpu.Vao);
        gpu.Vbo = Rlgl.LoadVertexBuffer(null, vertices * Stride, true);
        // Attribute places are the ones raylib binds its shaders' inputs to.
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, Stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(2, 3, Rlgl.FLOAT, false, Stride, 12);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, Stride, 24);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(_colourLocation, 4, Rlgl.UNSIGNED_BYTE, true, Stride, 32);
        Rlgl.EnableVertexAttribute(_colourLocation);
        if (_sliceLocation >= 0)
        {
            Rlgl.SetVertexAttribute((uint)_sliceLocation, 1, Rlgl.FLOAT, false, Stride, 36);
            Rlgl.EnableVertexAttribute((uint)_sliceLocation);
        }
        gpu.Ebo = Rlgl.LoadVertexBufferElement(null, indices * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
        gpu.VertexCapacity = vertices;
        gpu.IndexCapacity = indices;
    }

    private static void Free(ref Buffers gpu)
    {
        if (gpu.Vao == 0) return;
        Rlgl.UnloadVertexBuffer(gpu.Vbo);
        Rlgl.UnloadVertexBuffer(gpu.Ebo);
        Rlgl.UnloadVertexArray(gpu.Vao);
        gpu = default;
    }

    public void Dispose()
    {
        foreach (var run in _runs)
            for (int s = 0; s < Slots; s++) Free(ref run.Gpu[s]);
        _runs.Clear();
        _live.Clear();
    }
}
