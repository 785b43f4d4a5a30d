using System.Numerics;
using Range.Desktop.Rendering;
using Range.Platform;
using Xunit;

namespace Range.Desktop.Tests.Rendering;

// The merging is plain arithmetic on the CPU; nothing here needs a window.
public class ShapeBatchTests
{
    private static readonly MeshData Box = MeshData.Box();
    private static readonly Colour White = new(255, 255, 255);

    [Fact]
    public void Shapes_of_one_texture_and_face_mode_share_a_run_in_the_order_they_came()
    {
        var batch = new ShapeBatch(3);
        batch.Begin();
        batch.Add(Box, Matrix4x4.CreateTranslation(0, 0, 5), 7, false, false, Vector2.One, White);
        batch.Add(Box, Matrix4x4.CreateTranslation(0, 0, 9), 8, false, false, Vector2.One, White);
        batch.Add(Box, Matrix4x4.CreateTranslation(3, 0, 5), 7, false, false, Vector2.One, White);
        batch.Add(Box, Matrix4x4.Identity, 7, true, false, Vector2.One, White);
        batch.Add(Box, Matrix4x4.Identity, 7, false, true, Vector2.One, White);

        Assert.Equal(4, batch.RunCount);
        Assert.Equal(new uint[] { 7, 8, 7, 7 }, Enumerable.Range(0, 4).Select(batch.RunTexture));
        Assert.True(batch.RunTwoSided(2));
        Assert.True(batch.RunUnlit(3));

        // The second box of texture 7 follows the first one's vertices and was moved where it belongs.
        int n = Box.VertexCount;
        Assert.Equal(2 * n, batch.RunVertexCount(0));
        var indices = batch.RunIndices(0);
        Assert.Equal(2 * Box.Indices.Count, indices.Length);
        for (int i = 0; i < Box.Indices.Count; i++)
        {
            Assert.Equal(Box.Indices[i], indices[i]);
            Assert.Equal(Box.Indices[i] + n, indices[Box.Indices.Count + i]);
        }
        Assert.Equal(Box.Positions[0] + new Vector3(3, 0, 5), batch.RunVertex(0, n).Position);
    }

    [Fact]
    public void After_a_new_layer_shapes_start_runs_of_their_own_drawn_later()
    {
        var batch = new ShapeBatch(3);
        batch.Begin();
        batch.Add(Box, Matrix4x4.Identity, 5, false, false, Vector2.One, White);
        batch.Add(Box, Matrix4x4.Identity, 6, false, false, Vector2.One, White);
        batch.NextLayer();
        batch.Add(Box, Matrix4x4.Identity, 5, false, false, Vector2.One, White);
        batch.Add(Box, Matrix4x4.Identity, 5, false, false, Vector2.One, White);

        Assert.Equal(new uint[] { 5, 6, 5 }, Enumerable.Range(0, batch.RunCount).Select(batch.RunTexture));
        Assert.Equal(Box.VertexCount, batch.RunVertexCount(0));
        Assert.Equal(2 * Box.VertexCount, batch.RunVertexCount(2));

        // A new frame starts a single layer again.
        batch.Begin();
        batch.Add(Box, Matrix4x4.Identity, 5, false, false, Vector2.One, White);
        batch.Add(Box, Matrix4x4.Identity, 5, false, false, Vector2.One, White);
        Assert.Equal(1, batch.RunCount);
    }

    [Fact]
    public void A_stretched_and_turned_box_keeps_its_normals_square_to_its_faces()
    {
        var batch = new ShapeBatch(3);
        batch.Begin();
        // Turned first, then stretched along the world's axes: the faces lean, so their normals do not.
        var model = Matrix4x4.CreateRotationZ(0.5f) * Matrix4x4.CreateRotationY(0.3f) * Matrix4x4.CreateScale(4f, 1f, 0.5f);
        batch.Add(Box, model, 1, false, false, Vector2.One, White);

        var idx = batch.RunIndices(0);
        for (int t = 0; t < idx.Length; t += 3)
        {
            var a = batch.RunVertex(0, idx[t]);
            var b = batch.RunVertex(0, idx[t + 1]);
            var c = batch.RunVertex(0, idx[t + 2]);
            var face = Vector3.Normalize(Vector3.Cross(b.Position - a.Position, c.Position - a.Position));
            // Moving normals with the model matrix itself would tilt them on the stretched faces.
            Assert.True(Vector3.Dot(face, Vector3.Normalize(a.Normal)) > 0.9999f, $"triangle {t / 3}");
        }
    }

    [Fact]
    public void Tiling_and_colour_go_into_every_vertex()
    {
        var batch = new ShapeBatch(3);
        batch.Begin();
        batch.Add(Box, Matrix4x4.Identity, 1, false, false, new Vector2(3f, 0.5f), new Colour(10, 20, 30, 255));

        for (int v = 0; v < Box.VertexCount; v++)
        {
            var x = batch.RunVertex(0, v);
            Assert.Equal(Box.TexCoords[v] * new Vector2(3f, 0.5f), x.Uv);
            Assert.Equal(10u | 20u << 8 | 30u << 16 | 255u << 24, x.Colour);
        }
    }

    [Fact]
    public void A_run_that_would_outgrow_16_bit_indices_carries_on_in_a_new_run()
    {
        var sphere = MeshData.Sphere();
        var batch = new ShapeBatch(3);
        batch.Begin();
        int copies = 65535 / sphere.VertexCount + 1;
        for (int i = 0; i < copies; i++) batch.Add(sphere, Matrix4x4.Identity, 1, false, false, Vector2.One, White);

        Assert.Equal(2, batch.RunCount);
        Assert.Equal(copies * sphere.VertexCount, batch.VertexCount);
        for (int r = 0; r < batch.RunCount; r++)
        {
            Assert.True(batch.RunVertexCount(r) <= 65535);
            foreach (var i in batch.RunIndices(r)) Assert.True(i < batch.RunVertexCount(r));
        }
    }

    [Fact]
    public void A_new_frame_starts_empty_and_reuses_the_runs()
    {
        var batch = new ShapeBatch(3);
        batch.Begin();
        batch.Add(Box, Matrix4x4.Identity, 1, false, false, Vector2.One, White);
        batch.Add(Box, Matrix4x4.Identity, 2, false, false, Vector2.One, White);
        batch.Begin();
        Assert.Equal(0, batch.RunCount);
        batch.Add(Box, Matrix4x4.CreateTranslation(1, 2, 3), 2, false, false, Vector2.One, White);

        Assert.Equal(1, batch.RunCount);
        Assert.Equal(Box.VertexCount, batch.RunVertexCount(0));
        Assert.Equal(Box.Positions[0] + new Vector3(1, 2, 3), batch.RunVertex(0, 0).Position);
    }

    [Fact]
    public void Shapes_in_slices_of_one_array_share_a_run_and_each_vertex_names_its_slice()
    {
        var batch = new ShapeBatch(3, 4);
        batch.Begin();
        batch.Add(Box, Matrix4x4.Identity, 20, false, false, Vector2.One, White, slice: 2);
        batch.Add(Box, Matrix4x4.CreateTranslation(0, 0, 4), 20, false, false, Vector2.One, White, slice: 5);
        // The same texture number as a plain texture is another kind of run.
        batch.Add(Box, Matrix4x4.Identity, 20, false, false, Vector2.One, White);

        Assert.Equal(2, batch.RunCount);
        Assert.True(batch.RunSliced(0));
        Assert.False(batch.RunSliced(1));
        int n = Box.VertexCount;
        Assert.Equal(2 * n, batch.RunVertexCount(0));
        for (int v = 0; v < n; v++)
        {
            Assert.Equal(2f, batch.RunVertex(0, v).Slice);
            Assert.Equal(5f, batch.RunVertex(0, n + v).Slice);
        }
    }
}
