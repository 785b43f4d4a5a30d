using System.Numerics;
using System.Runtime.InteropServices;
using Range.Platform;
using Raylib_cs;

namespace Range.Desktop.Rendering;

/// <summary>
/// Draws the 3D world of a scene through its main camera: sky, lit shapes (ambient, one sun, up to four
/// lamps, exponential fog), particles, then the overlay shapes (the first-person gun) in a depth range of
/// their own so walls never cut into them. Opaque shapes and shards are merged per texture each frame
/// (<see cref="ShapeBatch"/>); the rest are drawn one by one from meshes uploaded once at unit size.
/// Every frame reuses the same lists and allocates nothing.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private const int MaxLamps = LitProgram.MaxLamps;

    // The sky's colour is smooth everywhere but in the sun's disc, so it is worked out at the dome's
    // vertices (rings close together near the horizon, where it changes fastest) and only blended across
    // its pixels; the disc, a few degrees wide, is a small square of its own (SunFragment).
    private const string SkyVertex = @"#version 330
in vec3 vertexPosition;
uniform mat4 mvp;
uniform vec3 skyTop;
uniform vec3 skyHorizon;
uniform vec3 fogColour;
uniform vec3 sunDir;
uniform vec3 sunColour;
out vec3 skyColour;
void main()
{
    vec3 d = normalize(vertexPosition);
    float up = d.y;
    vec3 c = mix(skyHorizon, skyTop, sqrt(clamp(up, 0.0, 1.0)));
    c = mix(fogColour, c, clamp(up * 9.0 + 0.3, 0.0, 1.0));
    float s = max(dot(d, -sunDir), 0.0);
    float g = s * s; g *= g; g *= g; g *= g; g *= g;
    skyColour = c + sunColour * (g * 0.25);
    // At the far plane: drawn after the world, only the pixels nothing covered are shaded.
    gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww;
}";

    private const string SkyFragment = @"#version 330
in vec3 skyColour;
out vec4 finalColor;
void main()
{
    finalColor = vec4(skyColour, 1.0);
}";

    // The sun's disc, added over the sky on a square just larger than it.
    private const string SunVertex = @"#version 330
in vec3 vertexPosition;
uniform mat4 mvp;
uniform mat4 matModel;
out vec3 dir;
void main()
{
    dir = mat3(matModel) * vertexPosition;
    gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww;
}";

    private const string SunFragment = @"#version 330
in vec3 dir;
uniform vec3 sunDir;
uniform vec3 sunColour;
out vec4 finalColor;
void main()
{
    float s = dot(normalize(dir), -sunDir);
    finalColor = vec4(sunColour * (smoothstep(0.9985, 0.9993, s) * 0.8), 1.0);
}";

    // The dome's rings, in degrees above the horizon: close together low down, where the sky blends into
    // the fog and its colour changes fastest.
    private static readonly float[] SkyRings = [90f, 78f, 66f, 55f, 45f, 36f, 28f, 21f, 15f, 10.5f, 7f, 4.5f, 3f, 2f, 1f, 0f, -1f, -SkyDomeBelow];
    // Round the dome, a ring has the fine count of segments near the sun, where the glow makes the sky's
    // colour change with the direction too, and the coarse count elsewhere, where it changes only with
    // the height. The glow falls below 1/255 of the sun's colour 29 degrees from it; rings are at most
    // 12 degrees apart, so a ring within 41 degrees of the sun's height is fine.
    private const int SkySegments = 48, SkyCoarseSegments = 16;
    private const float SkyGlowReach = 41f;

    // Half the width of the sun's square, at a distance of one: its disc ends 3.14 degrees from the middle.
    private const float SunSquareHalf = 0.06f;

    // A puff: white, its cover falling from the middle to nothing at the edge of its square.
    private const string PuffFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
out vec4 finalColor;
void main()
{
    float d = length(fragTexCoord - vec2(0.5)) * 2.0;
    finalColor = vec4(fragColor.rgb, fragColor.a * pow(clamp(1.0 - d, 0.0, 1.0), 1.6));
}";

    // Below 1.91 degrees under the horizon the sky shader gives the fog colour alone (its horizon blend
    // reaches zero there), which is what the screen is cleared to: the dome stops a little lower, and
    // the pixels of the ground are never tested against it.
    private const float SkyDomeBelow = 2.5f;

    private struct DrawItem
    {
        public MeshShape Shape;
        public Matrix4x4 Model;
        public float Distance;
    }

    /// <summary>A unit mesh on the GPU, with its vertices kept for merging.</summary>
    private readonly record struct Primitive(Mesh Gpu, MeshData Cpu);

    private readonly TextureLibrary _textures;
    private readonly Shader _sky, _sun, _puff;
    // Single shapes sample plain textures; the merged solid shapes, array slices where the system has them.
    private readonly LitProgram _lit;
    private readonly LitProgram? _sliced;
    private LitProgram _current;
    private Material _skyMaterial, _sunMaterial;
    private readonly Primitive[] _meshes = new Primitive[8];
    private readonly Dictionary<int, Primitive> _capsules = new();
    // Round shapes with fewer segments for when they are small on screen, by kind and level of detail.
    private readonly Primitive?[] _rounds = new Primitive?[8 * DetailLevels];
    private Vector3 _eye;
    // Pixels a metre across covers one metre in front of the eye.
    private float _pixelsPerMetre = 1000f;
    // Boxes and planes a lamp reaches split to the size they are drawn at, so its light still pools on big
    // ones and thin ones stay a few triangles; keyed by kind and the three counts.
    private readonly Dictionary<int, Primitive> _grids = new();
    private readonly Mesh _sunMesh;
    // Domes by which of their rings are fine (one bit a ring).
    private readonly Dictionary<int, Mesh> _skyDomes = new();
    private readonly float[] _skyPolar = new float[SkyRings.Length];
    private readonly int[] _skyCounts = new int[SkyRings.Length];
    private readonly ShapeBatch _batch;
    // The gun's solid parts, merged the same way and drawn in the gun's own depth range.
    private readonly ShapeBatch _overlayBatch;
    // The see-through shapes, merged where neighbours in their far-first order share a texture.
    private readonly ShapeBatch _seeThroughBatch;
    // Lamps light at the vertices: big surfaces in a lamp's reach get a vertex at least this often (metres).
    // The sun lights a flat face evenly and the fog is worked out per pixel, so the rest need none.
    private const float GridCell = 3f;
    private const int MaxBoxSplits = 4, MaxPlaneSplits = 10;
    private readonly Texture2D _white;
    private readonly List<DrawItem> _opaque = new(256), _transparent = new(32), _overlay = new(32);
    private readonly List<ParticleEffect> _effects = new(16);
    private readonly Vector3[] _lampPos = new Vector3[MaxLamps], _lampColour = new Vector3[MaxLamps];
    private readonly float[] _lampRange = new float[MaxLamps];
    private int _lampCount;
    private readonly HashSet<string> _unknownMeshes = new(StringComparer.Ordinal);
    private readonly Action<string> _log;
    private readonly int _locSkyTop, _locSkyHorizon, _locSkyFog, _locSkySunDir, _locSkySunColour, _locSunDirOfDisc, _locSunColourOfDisc;
    private Matrix4x4 _viewProj;
    private uint _boundTexture, _boundArray;
    private static readonly Comparison<DrawItem> FarFirst = static (a, b) => b.Distance.CompareTo(a.Distance);
    // The solid shapes' distances, sorted with them: a sort on plain keys runs without a call per comparison.
    private float[] _opaqueKeys = new float[256];

    public WorldRenderer(TextureLibrary textures, Action<string> log)
    {
        _textures = textures;
        _log = log;
        _lit = new LitProgram(sliced: false);
        _current = _lit;
        if (textures.HasArrays)
        {
            var sliced = new LitProgram(sliced: true);
            if (sliced.Compiled && sliced.SliceLocation >= 0) _sliced = sliced;
            else
            {
                sliced.Dispose();
                _log("The lit shader for texture arrays did not compile; solid shapes are drawn a texture at a time");
            }
        }
        _sky = Raylib.LoadShaderFromMemory(SkyVertex, SkyFragment);
        _sun = Raylib.LoadShaderFromMemory(SunVertex, SunFragment);
        _puff = Raylib.LoadShaderFromMemory(null, PuffFragment);
        int sliceLocation = _sliced?.SliceLocation ?? -1;
        _batch = new ShapeBatch(_lit.ColourLocation, sliceLocation);
        _overlayBatch = new ShapeBatch(_lit.ColourLocation, sliceLocation);
        _seeThroughBatch = new ShapeBatch(_lit.ColourLocation);
        _locSkyTop = Raylib.GetShaderLocation(_sky, "skyTop");
        _locSkyHorizon = Raylib.GetShaderLocation(_sky, "skyHorizon");
        _locSkyFog = Raylib.GetShaderLocation(_sky, "fogColour");
        _locSkySunDir = Raylib.GetShaderLocation(_sky, "sunDir");
        _locSkySunColour = Raylib.GetShaderLocation(_sky, "sunColour");

        _locSunDirOfDisc = Raylib.GetShaderLocation(_sun, "sunDir");
        _locSunColourOfDisc = Raylib.GetShaderLocation(_sun, "sunColour");

        _skyMaterial = Raylib.LoadMaterialDefault();
        _skyMaterial.Shader = _sky;
        _sunMaterial = Raylib.LoadMaterialDefault();
        _sunMaterial.Shader = _sun;
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

        _meshes[(int)ShapeKind.Box] = Keep(MeshData.Box());
        _meshes[(int)ShapeKind.Sphere] = Keep(MeshData.Sphere());
        _meshes[(int)ShapeKind.Cylinder] = Keep(MeshData.Cylinder());
        _meshes[(int)ShapeKind.Capsule] = Capsule(2f);
        _meshes[(int)ShapeKind.Plane] = Keep(MeshData.Plane());
        _meshes[(int)ShapeKind.Disc] = Keep(MeshData.Disc());
        _meshes[(int)ShapeKind.Cone] = Keep(MeshData.Cone());
        _meshes[(int)ShapeKind.Mesh] = _meshes[(int)ShapeKind.Box];
        for (int i = 0; i < _skyPolar.Length; i++) _skyPolar[i] = (90f - SkyRings[i]) * MathF.PI / 180f;
        _sunMesh = Upload(MeshData.FarSquare(SunSquareHalf));
    }

    /// <summary>Shapes drawn last frame (for the debug view and benchmarks).</summary>
    public int LastDrawCount { get; private set; }

    private static Primitive Keep(MeshData d) => new(Upload(d), d);

    private static Mesh Upload(MeshData d)
    {
        var mesh = new Mesh(d.VertexCount, d.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var t = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < d.VertexCount; i++)
        {
            v[i] = d.Positions[i];
            n[i] = d.Normals[i];
            t[i] = d.TexCoords[i];
        }
        for (int i = 0; i < d.Indices.Count; i++) idx[i] = d.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private Primitive Capsule(float aspect, int level = 0)
    {
        int key = (int)MathF.Round(Math.Clamp(aspect, 1f, 20f) * 10f) | level << 16;
        if (_capsules.TryGetValue(key, out var m)) return m;
        // 20 segments and 8 rings a half at full detail, fewer in step with the other round shapes.
        int segments = 20 * DetailSegments[level] / DetailSegments[0];
        m = Keep(MeshData.Capsule((key & 0xFFFF) / 10f, Math.Max(3, segments * 8 / 20), segments));
        _capsules[key] = m;
        return m;
    }

    // Segments round a round shape at each level of detail, and the largest radius on screen (pixels) each
    // level is used up to: n segments stray r(1 - cos(pi/n)) inside the true outline, which the coarser
    // levels keep within half a pixel.
    internal const int DetailLevels = 4;
    internal static readonly int[] DetailSegments = [24, 16, 12, 8];
    internal static readonly float[] DetailUpToPixels = [float.PositiveInfinity, 26f, 14f, 6.5f];

    /// <summary>
    /// The coarsest level of detail for a shape of <paramref name="radius"/> metres whose centre is
    /// <paramref name="distance"/> metres from the eye: 0 (full) near, up to <see cref="DetailLevels"/> - 1.
    /// </summary>
    internal static int Detail(float radius, float distance, float pixelsPerMetre)
    {
        if (!(distance > radius) || !float.IsFinite(radius)) return 0;
        float px = radius * pixelsPerMetre / distance;
        int level = 0;
        while (level + 1 < DetailLevels && px <= DetailUpToPixels[level + 1]) level++;
        return level;
    }

    /// <summary>Half the longest of the placed axes: the unit meshes are one across.</summary>
    private static float HalfExtent(in Matrix4x4 m) => 0.5f * MathF.Sqrt(MathF.Max(MathF.Max(
        new Vector3(m.M11, m.M12, m.M13).LengthSquared(), new Vector3(m.M21, m.M22, m.M23).LengthSquared()),
        new Vector3(m.M31, m.M32, m.M33).LengthSquared()));

    private Primitive Round(ShapeKind kind, int level)
    {
        ref var slot = ref _rounds[(int)kind * DetailLevels + level];
        if (slot is { } made) return made;
        int n = DetailSegments[level];
        var p = Keep(kind switch
        {
            ShapeKind.Sphere => MeshData.Sphere(Math.Max(4, n * 14 / 24), n),
            ShapeKind.Cylinder => MeshData.Cylinder(n),
            _ => MeshData.Cone(n),
        });
        slot = p;
        return p;
    }

    /// <summary>Draws the world through <paramref name="cam"/> into a <paramref name="width"/> by <paramref name="height"/> view.</summary>
    public void Draw(GameHost host, Range.Platform.Camera cam, SceneEnvironment env, int width, int height)
    {
        var eye = cam.Transform.Position;
        var camera = new Camera3D
        {
            Position = eye,
            Target = eye + cam.Transform.Forward,
            Up = cam.Transform.Up,
            FovY = Math.Clamp(cam.FieldOfView, 5f, 170f),
            Projection = CameraProjection.Perspective,
        };
        float near = MathF.Max(0.01f, cam.Near), far = MathF.Max(cam.Near + 1f, cam.Far);
        _eye = eye;
        _pixelsPerMetre = height / (2f * MathF.Tan(camera.FovY * MathF.PI / 360f));
        Gather(host, eye, new ViewCone(eye, cam.Transform.Forward, cam.Transform.Up, camera.FovY, width / (float)Math.Max(1, height), near, far));
        SetFrameUniforms(env, eye);

        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(camera);
        int drawn = 0;
        // Near to far: hidden pixels fail the depth test before they are shaded.
        SortNearFirst();
        // Nothing solid needs blending; left on, every pixel would read the colour buffer back first.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        BeginLit();
        _batch.Begin(eye);
        // Floors and other flat planes last: whatever stands on them is drawn by then, so the ground hidden
        // behind walls and props fails the depth test instead of being shaded and painted over.
        drawn += AddSolids(planes: false);
        AddShards();
        _batch.NextLayer();
        drawn += AddSolids(planes: true);
        DrawBatch(_batch);
        EndLit();
        // No flush here: on the software rasteriser each flush is a scene of its own, and starting its
        // threads on a second scene every frame cost more of their time than the overlap won.
        if (env.HasSky) DrawSky(eye, SunDirection(env));
        Rlgl.EnableColorBlend();
        DrawPuffs(camera);
        if (_transparent.Count > 0)
        {
            _transparent.Sort(FarFirst);
            Rlgl.DisableDepthMask();
            BeginLit();
            // Far first, so they blend in the right order: only neighbours in that order share a run.
            _seeThroughBatch.Begin();
            for (int i = 0; i < _transparent.Count; i++)
            {
                if (i > 0 && !SameRun(_transparent[i - 1].Shape, _transparent[i].Shape)) _seeThroughBatch.NextLayer();
                AddPlain(_seeThroughBatch, _transparent[i], PrimitiveFor(_transparent[i].Shape, _transparent[i].Model).Cpu);
                drawn++;
            }
            DrawBatch(_seeThroughBatch);
            EndLit();
            Rlgl.EnableDepthMask();
        }
        if (_overlay.Count > 0)
        {
            // The gun gets the front sliver of the depth range: it is never hidden by the world, yet still
            // hides its own far side.
            Rlgl.DrawRenderBatchActive();
            var proj = Raymath.MatrixPerspective(camera.FovY * MathF.PI / 180f, width / (double)Math.Max(1, height), 0.01, 50.0);
            var squeeze = Matrix4x4.Identity;
            squeeze.M33 = 0.01f;
            squeeze.M34 = -0.99f;
            Rlgl.SetMatrixProjection(squeeze * proj);
            // The gun in the hand gets more fill light than the world: its back faces the player, out of
            // the sun, and would read as a black cut-out.
            var a = Rgb(env.Ambient);
            var fill = Vector3.Min(a * 1.5f + new Vector3(0.12f), new Vector3(0.85f));
            _lit.SetAmbient(fill);
            _sliced?.SetAmbient(fill);
            BeginLit();
            _overlayBatch.Begin(eye);
            for (int i = 0; i < _overlay.Count; i++)
            {
                if (!IsSolid(_overlay[i].Shape)) continue;
                Add(_overlayBatch, _overlay[i]);
                drawn++;
            }
            DrawBatch(_overlayBatch);
            // Then the see-through parts (the muzzle flash, a sight's glass) over them.
            for (int i = 0; i < _overlay.Count; i++)
            {
                if (IsSolid(_overlay[i].Shape)) continue;
                DrawShape(_overlay[i]);
                drawn++;
            }
            EndLit();
        }
        Raylib.EndMode3D();
        Rlgl.SetClipPlanes(0.01, 1000.0);
        LastDrawCount = drawn;
    }

    private void SortNearFirst()
    {
        var items = CollectionsMarshal.AsSpan(_opaque);
        if (_opaqueKeys.Length < items.Length) _opaqueKeys = new float[Math.Max(items.Length, _opaqueKeys.Length * 2)];
        var keys = _opaqueKeys.AsSpan(0, items.Length);
        for (int i = 0; i < items.Length; i++) keys[i] = items[i].Distance;
        keys.Sort(items);
    }

    private void Gather(GameHost host, Vector3 eye, in ViewCone view)
    {
        _opaque.Clear();
        _transparent.Clear();
        _overlay.Clear();
        _effects.Clear();
        int lamps = 0;
        var all = host.Objects.All;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (o.IsRemoved || o.Rect != null) continue;
            var comps = o.Components;
            bool? live = null;
            for (int j = 0; j < comps.Count; j++)
            {
                var c = comps[j];
                if (!c.Enabled) continue;
                if (c is MeshShape s)
                {
                    live ??= o.ActiveInScene;
                    if (!live.Value || s.Size.X == 0 && s.Size.Y == 0 && s.Size.Z == 0) continue;
                    var item = new DrawItem { Shape = s, Model = ModelMatrix(s, o.Transform.WorldMatrix) };
                    if (s.Overlay) _overlay.Add(item);
                    else if (!view.MayShow(item.Model.Translation, BoundingRadius(s, item.Model))) continue;
                    else if (!IsSolid(s))
                    {
                        item.Distance = Vector3.DistanceSquared(eye, item.Model.Translation);
                        _transparent.Add(item);
                    }
                    else
                    {
                        item.Distance = BoxDistance(eye, item.Model);
                        _opaque.Add(item);
                    }
                }
                else if (c is Lamp lamp && lamps < MaxLamps)
                {
                    live ??= o.ActiveInScene;
                    if (!live.Value) continue;
                    _lampPos[lamps] = o.Transform.Position;
                    float k = lamp.Intensity / 255f;
                    _lampColour[lamps] = new Vector3(lamp.Colour.R * k, lamp.Colour.G * k, lamp.Colour.B * k);
                    _lampRange[lamps] = MathF.Max(0.1f, lamp.Range);
                    lamps++;
                }
                else if (c is ParticleEffect fx && fx.AliveCount > 0)
                {
                    live ??= o.ActiveInScene;
                    if (live.Value) _effects.Add(fx);
                }
            }
        }
        _lampCount = lamps;
        _lit.SetLamps(lamps, _lampPos, _lampColour, _lampRange);
        _sliced?.SetLamps(lamps, _lampPos, _lampColour, _lampRange);
    }

    /// <summary>A sphere round the shape's unit mesh as placed (capsules are taller than their unit mesh's scale says).</summary>
    private static float BoundingRadius(MeshShape s, in Matrix4x4 m)
    {
        float r = UnitBoxRadius(m);
        if (s.Kind == ShapeKind.Capsule)
            r *= Math.Clamp(s.Size.Y / MathF.Max(1e-4f, MathF.Max(s.Size.X, s.Size.Z)), 1f, 20f);
        return r * 1.01f + 0.01f;
    }

    /// <summary>Half the sides of the world-axis box round the unit cube as placed by <paramref name="m"/>.</summary>
    private static Vector3 UnitBoxHalf(in Matrix4x4 m) => new Vector3(
        MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31),
        MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32),
        MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33)) * 0.5f;

    /// <summary>Half the diagonal of the world-axis box round the unit cube as placed by <paramref name="m"/>.</summary>
    private static float UnitBoxRadius(in Matrix4x4 m) => UnitBoxHalf(m).Length();

    /// <summary>Distance from the eye to the shape's bounding box (0 inside it).</summary>
    private static float BoxDistance(Vector3 eye, in Matrix4x4 m)
    {
        var d = Vector3.Max(Vector3.Abs(eye - m.Translation) - UnitBoxHalf(m), Vector3.Zero);
        return d.LengthSquared();
    }

    private static Matrix4x4 ModelMatrix(MeshShape s, Matrix4x4 world)
    {
        var size = s.Size;
        if (s.Kind == ShapeKind.Capsule)
        {
            float diameter = MathF.Max(1e-4f, MathF.Max(size.X, size.Z));
            float aspect = MathF.Round(Math.Clamp(size.Y / diameter, 1f, 20f) * 10f) / 10f;
            size = new Vector3(size.X, size.Y / aspect, size.Z);
        }
        return Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(s.Offset) * world;
    }

    private static Vector3 Rgb(Colour c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    /// <summary>The way the sunlight travels, of unit length (straight down when the scene gives none).</summary>
    private static Vector3 SunDirection(SceneEnvironment env) =>
        env.SunDirection.LengthSquared() > 1e-6f ? Vector3.Normalize(env.SunDirection) : -Vector3.UnitY;

    private void SetFrameUniforms(SceneEnvironment env, Vector3 eye)
    {
        var sun = SunDirection(env);
        _lit.SetScene(Rgb(env.Ambient), sun, Rgb(env.SunColour), Rgb(env.FogColour), MathF.Max(0, env.FogDensity), eye);
        _sliced?.SetScene(Rgb(env.Ambient), sun, Rgb(env.SunColour), Rgb(env.FogColour), MathF.Max(0, env.FogDensity), eye);
        if (env.HasSky)
        {
            Raylib.SetShaderValue(_sky, _locSkyTop, Rgb(env.SkyTop), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_sky, _locSkyHorizon, Rgb(env.SkyHorizon), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_sky, _locSkyFog, Rgb(env.FogColour), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_sky, _locSkySunDir, sun, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_sky, _locSkySunColour, Rgb(env.SunColour), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_sun, _locSunDirOfDisc, sun, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_sun, _locSunColourOfDisc, Rgb(env.SunColour), ShaderUniformDataType.Vec3);
        }
    }

    private void DrawSky(Vector3 eye, Vector3 sunDir)
    {
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var model = Matrix4x4.CreateScale(10f) * Matrix4x4.CreateTranslation(eye);
        Raylib.DrawMesh(SkyDome(sunDir), _skyMaterial, Matrix4x4.Transpose(model));
        if (SunSquare(sunDir) is { } rotation)
        {
            // Added to the sky beneath it, where the sky shows: the sum is the sky's colour with the disc.
            Rlgl.EnableColorBlend();
            Raylib.BeginBlendMode(BlendMode.Additive);
            Raylib.DrawMesh(_sunMesh, _sunMaterial, Matrix4x4.Transpose(rotation * model));
            Raylib.EndBlendMode();
            Rlgl.DisableColorBlend();
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>The dome for a sun shining along <paramref name="sunDir"/>, made the first time it is wanted.</summary>
    private Mesh SkyDome(Vector3 sunDir)
    {
        int fine = SkyFineRings(MathF.Asin(Math.Clamp(-sunDir.Y, -1f, 1f)) * 180f / MathF.PI);
        if (_skyDomes.TryGetValue(fine, out var dome)) return dome;
        for (int i = 0; i < _skyCounts.Length; i++) _skyCounts[i] = (fine >> i & 1) != 0 ? SkySegments : SkyCoarseSegments;
        dome = Upload(MeshData.Dome(_skyPolar, _skyCounts));
        _skyDomes[fine] = dome;
        return dome;
    }

    /// <summary>The dome's rings, in degrees above the horizon.</summary>
    internal static float[] SkyRingHeights => (float[])SkyRings.Clone();

    /// <summary>Which of the dome's rings get the fine count of segments for a sun <paramref name="elevation"/> degrees high (one bit a ring).</summary>
    internal static int SkyFineRings(float elevation)
    {
        int fine = 0;
        for (int i = 0; i < SkyRings.Length; i++)
            if (MathF.Abs(SkyRings[i] - elevation) <= SkyGlowReach) fine |= 1 << i;
        // The top ring is a single point: it takes the count of the ring below it.
        if ((fine & 2) != 0) fine |= 1; else fine &= ~1;
        return fine;
    }

    /// <summary>
    /// Turns the sun's square (facing +Z) towards the sun, or null when the disc is wholly below the dome's
    /// edge, where the sky shows the plain fog colour.
    /// </summary>
    private static Matrix4x4? SunSquare(Vector3 sunDir)
    {
        var toSun = -sunDir;
        if (toSun.Y < MathF.Sin(-(SkyDomeBelow + 3.2f) * MathF.PI / 180f)) return null;
        var helper = MathF.Abs(toSun.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var right = Vector3.Normalize(Vector3.Cross(helper, toSun));
        var up = Vector3.Cross(toSun, right);
        // Row-vector form: the rows are where X, Y and Z go.
        return new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            up.X, up.Y, up.Z, 0,
            toSun.X, toSun.Y, toSun.Z, 0,
            0, 0, 0, 1);
    }

    private Primitive PrimitiveFor(MeshShape s, in Matrix4x4 model)
    {
        // The gun in the hand is always near; everything else round is drawn in as few segments as its size
        // on screen allows.
        int level = s.Overlay || s.Kind is not (ShapeKind.Sphere or ShapeKind.Cylinder or ShapeKind.Cone or ShapeKind.Capsule)
            ? 0 : Detail(HalfExtent(model), Vector3.Distance(_eye, model.Translation), _pixelsPerMetre);
        if (s.Kind == ShapeKind.Capsule)
        {
            float diameter = MathF.Max(1e-4f, MathF.Max(s.Size.X, s.Size.Z));
            return Capsule(MathF.Max(1f, s.Size.Y / diameter), level);
        }
        if (level > 0) return Round(s.Kind, level);
        if (s.Kind == ShapeKind.Mesh && s.Mesh != null && !_unknownMeshes.Contains(s.Mesh))
        {
            _unknownMeshes.Add(s.Mesh);
            _log($"Mesh '{s.Mesh}' is not one the game makes; drawing a box");
        }
        if (s.Kind is ShapeKind.Box or ShapeKind.Mesh) return Grid(ShapeKind.Box, model, MaxBoxSplits);
        if (s.Kind == ShapeKind.Plane) return Grid(ShapeKind.Plane, model, MaxPlaneSplits);
        return _meshes[(int)s.Kind];
    }

    private Primitive Grid(ShapeKind kind, in Matrix4x4 model, int most)
    {
        if (!LampReaches(model)) return _meshes[(int)kind];
        // The rows of a row-vector model matrix are the unit mesh's axes as placed.
        int dx = Splits(new Vector3(model.M11, model.M12, model.M13).Length(), most);
        int dy = kind == ShapeKind.Plane ? 1 : Splits(new Vector3(model.M21, model.M22, model.M23).Length(), most);
        int dz = Splits(new Vector3(model.M31, model.M32, model.M33).Length(), most);
        if (dx == 1 && dy == 1 && dz == 1) return _meshes[(int)kind];
        int key = (int)kind << 24 | dx << 16 | dy << 8 | dz;
        if (_grids.TryGetValue(key, out var p)) return p;
        p = Keep(kind == ShapeKind.Plane ? MeshData.Plane(dx, dz) : MeshData.Box(dx, dy, dz));
        _grids[key] = p;
        return p;
    }

    /// <summary>Whether any of this frame's lamps sheds light on some part of the unit box or plane placed by <paramref name="model"/>.</summary>
    private bool LampReaches(in Matrix4x4 model)
    {
        if (_lampCount == 0) return false;
        var centre = model.Translation;
        float radius = UnitBoxRadius(model);
        if (!float.IsFinite(radius)) return true;
        for (int i = 0; i < _lampCount; i++)
        {
            float reach = radius + _lampRange[i];
            if (Vector3.DistanceSquared(centre, _lampPos[i]) < reach * reach) return true;
        }
        return false;
    }

    private static int Splits(float length, int most) => float.IsFinite(length) ? Math.Clamp((int)MathF.Ceiling(length / GridCell), 1, most) : 1;

    private static bool TwoSided(MeshShape s) => s.Kind is ShapeKind.Plane or ShapeKind.Disc;

    private void DrawShape(in DrawItem item)
    {
        // A single shape binds a plain texture: after a batch's runs from the arrays, the plain program
        // must be back, or the shape would sample an array slice and lose its own colour and alpha.
        if (_current != _lit) Use(_lit);
        var s = item.Shape;
        var mesh = PrimitiveFor(s, item.Model).Gpu;
        var tex = s.Texture != null ? _textures.Get(s.Texture) : null;
        _current.SetTiling(tex.HasValue ? s.TextureTiling : Vector2.One);
        _current.SetUnlit(s.Unlit);
        bool twoSided = TwoSided(s);
        if (twoSided) Rlgl.DisableBackfaceCulling();
        DrawLit(mesh, item.Model, s.Colour, (tex ?? _white).Id);
        if (twoSided) Rlgl.EnableBackfaceCulling();
    }

    // Every lit shape goes through this one path with the shader bound once: raylib's DrawMesh binds and
    // unbinds the program and every texture map around each call.
    private void BeginLit()
    {
        Rlgl.DrawRenderBatchActive();
        // Meshes without a colour buffer read this constant colour.
        var white = Vector4.One;
        Rlgl.SetVertexAttributeDefault(_lit.ColourLocation, &white, (int)ShaderAttributeDataType.Vec4, 4);
        Rlgl.ActiveTextureSlot(0);
        _boundTexture = 0;
        _boundArray = 0;
        _viewProj = Matrix4x4.Transpose(Rlgl.GetMatrixModelview()) * Matrix4x4.Transpose(Rlgl.GetMatrixProjection());
        Use(_lit);
    }

    private void Use(LitProgram program)
    {
        _current = program;
        program.Use();
    }

    private void EndLit()
    {
        Rlgl.DisableVertexArray();
        if (_boundArray != 0) NativeGl.BindTexture(NativeGl.Texture2DArray, 0);
        _boundArray = 0;
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private void BindTexture(uint texture)
    {
        if (texture == _boundTexture) return;
        Rlgl.EnableTexture(texture);
        _boundTexture = texture;
    }

    private void BindArray(uint array)
    {
        if (array == _boundArray) return;
        NativeGl.BindTexture(NativeGl.Texture2DArray, array);
        _boundArray = array;
    }

    /// <summary>One lit mesh; <paramref name="model"/> maps its unit mesh into the world.</summary>
    private void DrawLit(in Mesh mesh, in Matrix4x4 model, Colour colour, uint texture)
    {
        BindTexture(texture);
        _current.SetDiffuse(colour);
        _current.SetPlacement(model, _viewProj);
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
    }

    /// <summary>Whether a shape is drawn without blending: opaque colour and texture.</summary>
    private static bool IsSolid(MeshShape s) => s.Colour.A >= 250 && (s.Texture == null || !TexturePainter.IsTranslucent(s.Texture));

    private void Add(ShapeBatch batch, in DrawItem item)
    {
        var s = item.Shape;
        var mesh = PrimitiveFor(s, item.Model).Cpu;
        if (_sliced != null && _textures.Slice(s.Texture) is { } slice)
        {
            batch.Add(mesh, item.Model, slice.Array, TwoSided(s), s.Unlit, s.Texture != null ? s.TextureTiling : Vector2.One, s.Colour, slice.Slice);
            return;
        }
        AddPlain(batch, item, mesh);
    }

    /// <summary>Merges a shape drawn from its plain texture (white without one).</summary>
    private void AddPlain(ShapeBatch batch, in DrawItem item, MeshData mesh)
    {
        var s = item.Shape;
        var tex = s.Texture != null ? _textures.Get(s.Texture) : null;
        batch.Add(mesh, item.Model, (tex ?? _white).Id, TwoSided(s), s.Unlit, tex.HasValue ? s.TextureTiling : Vector2.One, s.Colour);
    }

    /// <summary>Whether two see-through shapes go into one run: the same texture and face mode.</summary>
    private static bool SameRun(MeshShape a, MeshShape b) =>
        string.Equals(a.Texture, b.Texture, StringComparison.Ordinal) && a.Unlit == b.Unlit && TwoSided(a) == TwoSided(b);

    /// <summary>Merges the solid shapes that are (or are not) planes, near first; answers how many.</summary>
    private int AddSolids(bool planes)
    {
        int added = 0;
        var items = CollectionsMarshal.AsSpan(_opaque);
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Shape.Kind == ShapeKind.Plane != planes) continue;
            Add(_batch, item);
            added++;
        }
        return added;
    }

    /// <summary>Draws every merged run of a batch: already in the world, so the placement is the identity.</summary>
    private void DrawBatch(ShapeBatch batch)
    {
        if (batch.RunCount == 0) return;
        for (int i = 0; i < batch.RunCount; i++)
        {
            var program = batch.RunSliced(i) && _sliced != null ? _sliced : _lit;
            if (i == 0 || program != _current)
            {
                Use(program);
                program.SetDiffuse(new Colour(255, 255, 255));
                program.SetPlacement(Matrix4x4.Identity, _viewProj);
                program.SetTiling(Vector2.One);
            }
            if (program.Sliced) BindArray(batch.RunTexture(i));
            else BindTexture(batch.RunTexture(i));
            program.SetUnlit(batch.RunUnlit(i));
            bool twoSided = batch.RunTwoSided(i);
            if (twoSided) Rlgl.DisableBackfaceCulling();
            batch.DrawRun(i);
            if (twoSided) Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>Bottle shards: small lit slabs, merged with the opaque shapes.</summary>
    private void AddShards()
    {
        var slab = _meshes[(int)ShapeKind.Box].Cpu;
        var white = _sliced != null ? _textures.Slice(null) : null;
        for (int e = 0; e < _effects.Count; e++)
        {
            var fx = _effects[e];
            if (!fx.Shards) continue;
            var parts = fx.Particles;
            for (int i = 0; i < parts.Length; i++)
            {
                ref readonly var p = ref parts[i];
                float t = p.Life > 0 ? p.Age / p.Life : 1f;
                var col = fx.StartColour.Lerp(fx.EndColour, t);
                float angle = p.Spin * p.Age;
                var axis = Vector3.Normalize(new Vector3(0.3f + (i % 3) * 0.3f, 1f, 0.5f - (i % 2) * 0.7f));
                var model = Matrix4x4.CreateScale(p.Size, p.Size * 0.12f, p.Size * 0.7f) * Matrix4x4.CreateFromAxisAngle(axis, angle) * Matrix4x4.CreateTranslation(p.Position);
                _batch.Add(slab, model, white?.Array ?? _white.Id, true, false, Vector2.One, new Colour(col.R, col.G, col.B), white?.Slice ?? -1);
            }
        }
    }

    /// <summary>
    /// The soft puffs, without depth writes so they blend in any order. Their round, soft edge is worked out
    /// in their own shader on the plain white texture the solid shapes already use: on the software
    /// rasteriser a texture a frame first samples this late, past the solid world, ends the frame's scene
    /// there and starts a second one, which cost the main thread its rasteriser threads' wake-up again.
    /// </summary>
    private void DrawPuffs(Camera3D camera)
    {
        bool any = false;
        for (int e = 0; e < _effects.Count && !any; e++) any = !_effects[e].Shards;
        if (!any) return;
        var src = new Rectangle(0, 0, _white.Width, _white.Height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(_puff);
        for (int e = 0; e < _effects.Count; e++)
        {
            var fx = _effects[e];
            if (fx.Shards) continue;
            var parts = fx.Particles;
            for (int i = 0; i < parts.Length; i++)
            {
                ref readonly var p = ref parts[i];
                float t = p.Life > 0 ? p.Age / p.Life : 1f;
                var col = fx.StartColour.Lerp(fx.EndColour, t);
                float size = p.Size * (1f + t * 1.5f);
                Raylib.DrawBillboardPro(camera, _white, src, p.Position, camera.Up, new Vector2(size, size), new Vector2(size / 2, size / 2), p.Spin * p.Age * 20f,
                    new Color(col.R, col.G, col.B, col.A));
            }
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        _batch.Dispose();
        _overlayBatch.Dispose();
        _seeThroughBatch.Dispose();
        for (int i = 0; i < 7; i++) if (i != (int)ShapeKind.Capsule) Raylib.UnloadMesh(_meshes[i].Gpu);
        foreach (var m in _capsules.Values) Raylib.UnloadMesh(m.Gpu);
        foreach (var m in _rounds) if (m is { } r) Raylib.UnloadMesh(r.Gpu);
        foreach (var dome in _skyDomes.Values) Raylib.UnloadMesh(dome);
        Raylib.UnloadMesh(_sunMesh);
        foreach (var m in _grids.Values) Raylib.UnloadMesh(m.Gpu);
        _lit.Dispose();
        _sliced?.Dispose();
        Raylib.UnloadShader(_sky);
        Raylib.UnloadShader(_sun);
        Raylib.UnloadShader(_puff);
    }
}
