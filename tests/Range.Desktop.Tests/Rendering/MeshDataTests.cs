using System.Numerics;
using Range.Desktop.Rendering;
using Xunit;

namespace Range.Desktop.Tests.Rendering;

public class MeshDataTests
{
    // The coarse ones are what a round shape far off on screen is drawn with.
    public static TheoryData<string> Solids => new() { "box", "sphere", "cylinder", "cone", "capsule-1", "capsule-3", "sphere-coarse", "cylinder-coarse", "cone-coarse", "capsule-coarse" };

    private static MeshData Make(string name) => name switch
    {
        "box" => MeshData.Box(),
        "sphere" => MeshData.Sphere(),
        "cylinder" => MeshData.Cylinder(),
        "cone" => MeshData.Cone(),
        "capsule-1" => MeshData.Capsule(1f),
        "capsule-3" => MeshData.Capsule(3f),
        "sphere-coarse" => MeshData.Sphere(4, 8),
        "cylinder-coarse" => MeshData.Cylinder(8),
        "cone-coarse" => MeshData.Cone(8),
        "capsule-coarse" => MeshData.Capsule(1f, 3, 6),
        "plane" => MeshData.Plane(),
        _ => MeshData.Disc(),
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Every_triangle_of_a_solid_faces_outwards_and_the_shape_is_unit_sized(string name)
    {
        var m = Make(name);
        Assert.True(m.TriangleCount > 0);
        float height = name == "capsule-3" ? 3f : 1f;
        for (int i = 0; i < m.Indices.Count; i += 3)
        {
            var a = m.Positions[m.Indices[i]];
            var b = m.Positions[m.Indices[i + 1]];
            var c = m.Positions[m.Indices[i + 2]];
            // Counter-clockwise seen from outside: the winding normal points away from the centre.
            var n = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(n, (a + b + c) / 3f) > 0, $"{name}: triangle {i / 3} faces inwards");
        }
        foreach (var p in m.Positions)
        {
            Assert.InRange(MathF.Abs(p.X), 0f, 0.5001f);
            Assert.InRange(MathF.Abs(p.Z), 0f, 0.5001f);
            Assert.InRange(MathF.Abs(p.Y), 0f, height / 2 + 0.0001f);
        }
        Assert.All(m.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
    }

    [Theory]
    [InlineData("plane")]
    [InlineData("disc")]
    public void Flat_shapes_lie_in_the_ground_plane_facing_up(string name)
    {
        var m = Make(name);
        Assert.All(m.Positions, p => Assert.Equal(0f, p.Y));
        for (int i = 0; i < m.Indices.Count; i += 3)
        {
            var a = m.Positions[m.Indices[i]];
            var n = Vector3.Cross(m.Positions[m.Indices[i + 1]] - a, m.Positions[m.Indices[i + 2]] - a);
            Assert.True(n.Y > 0);
        }
    }

    [Theory]
    // Face normal, the viewer's right and up for someone looking at that face from outside.
    [InlineData(0f, 0f, -1f, -1f, 0f, 0f)] // the face a shooter at -Z sees: their right is -X
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, -1f)]
    public void A_box_face_shows_its_texture_upright_and_unmirrored_from_outside(float nx, float ny, float nz, float rx, float ry, float rz)
    {
        var m = MeshData.Box();
        var normal = new Vector3(nx, ny, nz);
        var right = new Vector3(rx, ry, rz);
        var face = Enumerable.Range(0, m.VertexCount).Where(i => m.Normals[i] == normal).ToList();
        Assert.Equal(4, face.Count);
        foreach (var i in face)
        {
            // u grows to the viewer's right, v grows downwards (row 0 of the image at the top).
            Assert.Equal(Vector3.Dot(m.Positions[i], right) + 0.5f, m.TexCoords[i].X, 3);
            Assert.Equal(0.5f - m.Positions[i].Y, m.TexCoords[i].Y, 3);
        }
    }
}

public class SkyDomeTests
{
    private static readonly float[] Polar = [0f, 0.3f, 0.7f, 1.1f, 1.4f, 1.57f, 1.6f];

    // Every edge between two rings is shared by exactly two triangles: a band stitched from rings of
    // different counts leaves no gap for the cleared screen to show through.
    [Theory]
    [InlineData(new[] { 48, 48, 48, 48, 48, 48, 48 })]
    [InlineData(new[] { 48, 48, 48, 16, 16, 16, 16 })]
    [InlineData(new[] { 16, 16, 48, 48, 16, 16, 48 })]
    [InlineData(new[] { 12, 12, 36, 12, 36, 36, 12 })]
    public void A_dome_of_mixed_ring_counts_is_closed_but_at_its_open_bottom(int[] counts)
    {
        var m = MeshData.Dome(Polar, counts);
        // Vertices at the same place (the seam, the pole) are one point.
        static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
        var edges = new Dictionary<((int, int, int), (int, int, int)), int>();
        for (int i = 0; i < m.Indices.Count; i += 3)
            for (int k = 0; k < 3; k++)
            {
                var a = Key(m.Positions[m.Indices[i + k]]);
                var b = Key(m.Positions[m.Indices[i + (k + 1) % 3]]);
                var e = a.CompareTo(b) < 0 ? (a, b) : (b, a);
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        float bottom = MathF.Cos(Polar[^1]) * 0.5f;
        foreach (var ((a, b), n) in edges)
        {
            bool onRim = MathF.Abs(a.Item2 / 1e4f - bottom) < 1e-3f && MathF.Abs(b.Item2 / 1e4f - bottom) < 1e-3f;
            Assert.Equal(onRim ? 1 : 2, n);
        }
        // Each band has a triangle for every segment of each of its two rings (none at the pole).
        int expected = 0;
        for (int i = 1; i + 1 < Polar.Length; i++) expected += counts[i] + counts[i + 1];
        expected += counts[1];
        Assert.Equal(expected, m.TriangleCount);
    }

    [Theory]
    [InlineData(63f, 21f, 28f)]    // a high sun: the rings from 28 degrees up are fine, those below coarse
    [InlineData(5f, 55f, -2.5f)]   // a low one: the horizon's rings are fine
    [InlineData(-30f, 15f, -2.5f)] // under the horizon
    public void Rings_near_the_sun_are_fine_and_the_rest_coarse(float sun, float coarse, float fine)
    {
        int mask = WorldRenderer.SkyFineRings(sun);
        var rings = WorldRenderer.SkyRingHeights;
        for (int i = 1; i < rings.Length; i++) Assert.Equal(MathF.Abs(rings[i] - sun) <= 41f, (mask >> i & 1) != 0);
        Assert.Equal(0, mask >> Array.IndexOf(rings, coarse) & 1);
        Assert.Equal(1, mask >> Array.IndexOf(rings, fine) & 1);
        // The pole, a single point, follows the ring below it.
        Assert.Equal(mask >> 1 & 1, mask & 1);
    }
}
