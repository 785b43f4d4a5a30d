using System.Numerics;

namespace Range.Desktop.Rendering;

/// <summary>
/// Geometry of a primitive in unit size, centred on the origin, built on the CPU before upload.
/// Triangles face outwards (counter-clockwise seen from outside) and texture v runs top to bottom,
/// so printed target faces read the right way up.
/// </summary>
internal sealed class MeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> TexCoords = new();
    public readonly List<ushort> Indices = new();

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    private int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        Positions.Add(p);
        Normals.Add(n);
        TexCoords.Add(uv);
        return Positions.Count - 1;
    }

    /// <summary>Adds a triangle, turning it round when it would face inwards; slivers at poles are dropped.</summary>
    private void Triangle(int a, int b, int c)
    {
        var pa = Positions[a];
        var cross = Vector3.Cross(Positions[b] - pa, Positions[c] - pa);
        if (cross.LengthSquared() < 1e-12f) return;
        var n = Normals[a] + Normals[b] + Normals[c];
        if (Vector3.Dot(cross, n) < 0) (b, c) = (c, b);
        Indices.Add((ushort)a);
        Indices.Add((ushort)b);
        Indices.Add((ushort)c);
    }

    private void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>A unit cube; each face shows the whole texture upright as seen from outside, split into a grid of <paramref name="divisions"/> squared quads.</summary>
    public static MeshData Box(int divisions = 1) => Box(divisions, divisions, divisions);

    /// <summary>A unit cube whose faces are split <paramref name="dx"/>, <paramref name="dy"/> and <paramref name="dz"/> times along X, Y and Z.</summary>
    public static MeshData Box(int dx, int dy, int dz)
    {
        var m = new MeshData();
        Span<(Vector3 N, Vector3 Up)> faces = stackalloc (Vector3, Vector3)[]
        {
            (Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitY, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitZ),
        };
        var counts = new Vector3(Math.Max(1, dx), Math.Max(1, dy), Math.Max(1, dz));
        foreach (var (n, up) in faces)
        {
            // The viewer looks along -n, so their right hand points along up x n.
            var right = Vector3.Cross(up, n);
            m.Grid(n * 0.5f, right, up, n, Along(right, counts), Along(up, counts));
        }
        return m;
    }

    /// <summary>A unit square in the XZ plane facing +Y, split into a grid (lighting is worked out at the corners).</summary>
    public static MeshData Plane(int divisions = 1) => Plane(divisions, divisions);

    /// <summary>A unit square in the XZ plane facing +Y, split <paramref name="dx"/> times along X and <paramref name="dz"/> along Z.</summary>
    public static MeshData Plane(int dx, int dz)
    {
        var m = new MeshData();
        // Seen from above with +Z up the screen, the viewer's right is -X.
        m.Grid(Vector3.Zero, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, dx, dz);
        return m;
    }

    // How many times a face is split along an axis of the cube.
    private static int Along(Vector3 axis, Vector3 counts) => (int)MathF.Round(MathF.Abs(Vector3.Dot(axis, counts)));

    private void Grid(Vector3 centre, Vector3 right, Vector3 up, Vector3 n, int across, int down)
    {
        int dx = Math.Max(1, across), dy = Math.Max(1, down);
        int first = VertexCount;
        for (int y = 0; y <= dy; y++)
            for (int x = 0; x <= dx; x++)
            {
                float u = x / (float)dx, v = y / (float)dy;
                Vertex(centre + right * (u - 0.5f) + up * (0.5f - v), n, new Vector2(u, v));
            }
        int row = dx + 1;
        for (int y = 0; y < dy; y++)
            for (int x = 0; x < dx; x++)
            {
                int tl = first + y * row + x, tr = tl + 1, bl = tl + row, br = bl + 1;
                Quad(bl, br, tr, tl);
            }
    }

    /// <summary>A disc of unit diameter in the XZ plane facing +Y.</summary>
    public static MeshData Disc(int segments = 40)
    {
        var m = new MeshData();
        m.Cap(0, 0.5f, +1, segments);
        return m;
    }

    /// <summary>A sphere of unit diameter.</summary>
    public static MeshData Sphere(int rings = 14, int segments = 24)
    {
        var m = new MeshData();
        m.SphereBand(0, MathF.PI, rings, segments, 0.5f, 0f, 0f, 1f);
        return m;
    }

    /// <summary>
    /// The top of a sphere of unit diameter, open below, with a ring of vertices at each of
    /// <paramref name="polarAngles"/> (radians from the pole, rising, the first 0).
    /// </summary>
    public static MeshData Dome(ReadOnlySpan<float> polarAngles, int segments)
    {
        Span<int> counts = stackalloc int[polarAngles.Length];
        counts.Fill(segments);
        return Dome(polarAngles, counts);
    }

    /// <summary>
    /// The same with <paramref name="segments"/>[i] segments round ring i: where two rings have different
    /// counts the band between them is stitched from both rings' vertices, so it has no gaps.
    /// </summary>
    public static MeshData Dome(ReadOnlySpan<float> polarAngles, ReadOnlySpan<int> segments)
    {
        var m = new MeshData();
        Span<int> first = stackalloc int[polarAngles.Length];
        for (int i = 0; i < polarAngles.Length; i++)
        {
            float theta = polarAngles[i];
            int count = Math.Max(3, segments[i]);
            first[i] = m.VertexCount;
            for (int j = 0; j <= count; j++)
            {
                float phi = MathF.Tau * j / count;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                m.Vertex(n * 0.5f, n, new(j / (float)count, i / (float)Math.Max(1, polarAngles.Length - 1)));
            }
        }
        for (int i = 0; i + 1 < polarAngles.Length; i++)
        {
            int up = Math.Max(3, segments[i]), down = Math.Max(3, segments[i + 1]);
            int a = first[i], b = first[i + 1];
            if (up == down)
            {
                for (int j = 0; j < up; j++) m.Quad(a + j, b + j, b + j + 1, a + j + 1);
                continue;
            }
            // Round both rings together, always stepping along the one whose next vertex comes first.
            int u = 0, d = 0;
            while (u < up || d < down)
            {
                bool stepUp = d == down || u < up && (long)(u + 1) * down <= (long)(d + 1) * up;
                if (stepUp) { m.Triangle(a + u, b + d, a + u + 1); u++; }
                else { m.Triangle(a + u, b + d, b + d + 1); d++; }
            }
        }
        return m;
    }

    /// <summary>A square of two triangles facing +Z at z = 1, reaching <paramref name="half"/> either way on X and Y.</summary>
    public static MeshData FarSquare(float half)
    {
        var m = new MeshData();
        var n = new Vector3(0, 0, -1);
        int a = m.Vertex(new(-half, -half, 1), n, new(0, 0));
        int b = m.Vertex(new(half, -half, 1), n, new(1, 0));
        int c = m.Vertex(new(half, half, 1), n, new(1, 1));
        int d = m.Vertex(new(-half, half, 1), n, new(0, 1));
        m.Quad(a, b, c, d);
        return m;
    }

    /// <summary>A closed cylinder of unit diameter and height along Y.</summary>
    public static MeshData Cylinder(int segments = 24)
    {
        var m = new MeshData();
        int baseIdx = m.VertexCount;
        for (int j = 0; j <= segments; j++)
        {
            float phi = MathF.Tau * j / segments;
            var dir = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            m.Vertex(dir * 0.5f + new Vector3(0, 0.5f, 0), dir, new(j / (float)segments, 0));
            m.Vertex(dir * 0.5f - new Vector3(0, 0.5f, 0), dir, new(j / (float)segments, 1));
        }
        for (int j = 0; j < segments; j++)
        {
            int t0 = baseIdx + j * 2, b0 = t0 + 1, t1 = t0 + 2, b1 = t0 + 3;
            m.Quad(t0, b0, b1, t1);
        }
        m.Cap(0.5f, 0.5f, +1, segments);
        m.Cap(-0.5f, 0.5f, -1, segments);
        return m;
    }

    /// <summary>A cone of unit base diameter and height along Y, apex up.</summary>
    public static MeshData Cone(int segments = 24)
    {
        var m = new MeshData();
        for (int j = 0; j < segments; j++)
        {
            float p0 = MathF.Tau * j / segments, p1 = MathF.Tau * (j + 1) / segments, pm = (p0 + p1) / 2;
            Vector3 N(float phi) => Vector3.Normalize(new Vector3(MathF.Cos(phi), 0.5f, MathF.Sin(phi)));
            int a = m.Vertex(new(0, 0.5f, 0), N(pm), new((j + 0.5f) / segments, 0));
            int b = m.Vertex(new(MathF.Cos(p0) * 0.5f, -0.5f, MathF.Sin(p0) * 0.5f), N(p0), new(j / (float)segments, 1));
            int c = m.Vertex(new(MathF.Cos(p1) * 0.5f, -0.5f, MathF.Sin(p1) * 0.5f), N(p1), new((j + 1) / (float)segments, 1));
            m.Triangle(a, b, c);
        }
        m.Cap(-0.5f, 0.5f, -1, segments);
        return m;
    }

    /// <summary>
    /// A capsule of unit diameter whose total height is <paramref name="aspect"/> diameters (at least 1):
    /// scaled by (size.X, size.Y / aspect, size.Z) it keeps round ends.
    /// </summary>
    public static MeshData Capsule(float aspect, int rings = 8, int segments = 20)
    {
        var m = new MeshData();
        float half = MathF.Max(0, aspect - 1) / 2f;
        float total = MathF.Max(1, aspect);
        m.SphereBand(0, MathF.PI / 2, rings, segments, 0.5f, half, 0f, 0.5f * (1 - 2 * half / total));
        // The straight part joins the two half-spheres.
        int baseIdx = m.VertexCount;
        for (int j = 0; j <= segments; j++)
        {
            float phi = MathF.Tau * j / segments;
            var dir = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            float u = j / (float)segments;
            m.Vertex(dir * 0.5f + new Vector3(0, half, 0), dir, new(u, 0.5f - half / total));
            m.Vertex(dir * 0.5f - new Vector3(0, half, 0), dir, new(u, 0.5f + half / total));
        }
        for (int j = 0; j < segments; j++)
        {
            int t0 = baseIdx + j * 2;
            m.Quad(t0, t0 + 1, t0 + 3, t0 + 2);
        }
        m.SphereBand(MathF.PI / 2, MathF.PI, rings, segments, 0.5f, -half, 0.5f + half / total, 1f);
        return m;
    }

    private void SphereBand(float theta0, float theta1, int rings, int segments, float radius, float yOffset, float v0, float v1)
    {
        int baseIdx = VertexCount;
        for (int i = 0; i <= rings; i++)
        {
            float t = i / (float)rings;
            float theta = theta0 + (theta1 - theta0) * t;
            for (int j = 0; j <= segments; j++)
            {
                float phi = MathF.Tau * j / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                Vertex(n * radius + new Vector3(0, yOffset, 0), n, new(j / (float)segments, v0 + (v1 - v0) * t));
            }
        }
        int row = segments + 1;
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < segments; j++)
            {
                int a = baseIdx + i * row + j;
                Quad(a, a + row, a + row + 1, a + 1);
            }
    }

    private void Cap(float y, float radius, int facing, int segments)
    {
        var n = new Vector3(0, facing, 0);
        int centre = Vertex(new(0, y, 0), n, new(0.5f, 0.5f));
        int first = VertexCount;
        for (int j = 0; j <= segments; j++)
        {
            float phi = MathF.Tau * j / segments;
            float x = MathF.Cos(phi), z = MathF.Sin(phi);
            Vertex(new(x * radius, y, z * radius), n, new(0.5f - x * 0.5f, 0.5f - z * 0.5f * facing));
        }
        for (int j = 0; j < segments; j++) Triangle(centre, first + j, first + j + 1);
    }
}
