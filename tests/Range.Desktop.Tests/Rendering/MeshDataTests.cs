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
