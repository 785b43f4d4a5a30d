/*
 * Tests how ShapeBatch merges shapes into runs that can each be drawn in one go. Begin starts a
 * frame, optionally with the eye's position; Add moves a mesh by its model matrix and appends it
 * to a run; NextLayer stops later shapes from joining earlier runs. The tests then read runs back
 * by index: texture, flags, vertices and indices. The last test compares the triangles left out
 * for a given eye with the winding seen through a real camera projection.
 */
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
        // The third shape skips back over texture 8 to join run 0. The last two have texture 7 as
        // well, but one is two-sided and the other unlit, so each opens its own run: 7, 8, 7, 7.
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
        // Indices count from the start of the run, so the second copy's are the mesh's own plus
        // the n vertices already there.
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

        // Texture 5 comes back as run 2 instead of joining run 0, and the fourth shape joins that
        // new run. Merging across the layer would draw the shape too early.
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
            // The true normal is worked out from the moved corners and compared with the stored
            // one. For example, a face with normal (1, 1, 0) stretched 4 times along x should end
            // up with a normal along (0.25, 1, 0), while the model matrix would give (4, 1, 0).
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
            // Tiling is multiplied into the coordinates per axis, so a corner at (1, 1) becomes
            // (3, 0.5).
            Assert.Equal(Box.TexCoords[v] * new Vector2(3f, 0.5f), x.Uv);
            // Red sits in the lowest byte and alpha in the highest, so this colour packs to
            // 0xFF1E140A.
            Assert.Equal(10u | 20u << 8 | 30u << 16 | 255u << 24, x.Colour);
        }
    }

    [Fact]
    public void A_run_that_would_outgrow_16_bit_indices_carries_on_in_a_new_run()
    {
        var sphere = MeshData.Sphere();
        var batch = new ShapeBatch(3);
        batch.Begin();
        // The division gives how many whole spheres fit in one run, and one more must spill over.
        // With 1000 vertices each, 65 would fit and 66 would be added.
        int copies = 65535 / sphere.VertexCount + 1;
        for (int i = 0; i < copies; i++) batch.Add(sphere, Matrix4x4.Identity, 1, false, false, Vector2.One, White);

        Assert.Equal(2, batch.RunCount);
        // The total over both runs shows that no sphere was lost or added twice at the split.
        Assert.Equal(copies * sphere.VertexCount, batch.VertexCount);
        for (int r = 0; r < batch.RunCount; r++)
        {
            Assert.True(batch.RunVertexCount(r) <= 65535);
            // Indices start again from zero in the new run; carrying on from the old run's count
            // would point past its vertices.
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
        // Texture 2 had the second run in the frame before, and now has to land in run 0 with no
        // vertices left over from that frame.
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

        // Slices 2 and 5 share a run because the slice travels with the vertex, whereas being
        // sliced or not separates runs.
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

    [Fact]
    public void Given_the_eye_a_box_keeps_only_the_faces_turned_towards_it()
    {
        var batch = new ShapeBatch(3);
        // The box reaches 0.5 from the origin, so from (10, 0, 0) only the +X face is turned to
        // the eye: two triangles, six indices.
        batch.Begin(new Vector3(10, 0, 0));
        batch.Add(Box, Matrix4x4.Identity, 1, false, false, Vector2.One, White);
        // Two-sided shapes and batches begun without an eye keep every face.
        batch.Add(Box, Matrix4x4.Identity, 1, true, false, Vector2.One, White);

        var idx = batch.RunIndices(0);
        Assert.Equal(6, idx.Length);
        foreach (var i in idx) Assert.Equal(0.5f, batch.RunVertex(0, i).Position.X);
        Assert.Equal(Box.Indices.Count, batch.RunIndices(1).Length);

        // This eye lies beyond 0.5 on all three axes, so three faces stay: 3 * 6 = 18 indices.
        batch.Begin(new Vector3(4, 5, 6));
        batch.Add(Box, Matrix4x4.Identity, 1, false, false, Vector2.One, White);
        Assert.Equal(18, batch.RunIndices(0).Length);
        // Begin without an eye must also forget the one from the frame before, or the count would
        // stay at 18.
        batch.Begin();
        batch.Add(Box, Matrix4x4.Identity, 1, false, false, Vector2.One, White);
        Assert.Equal(Box.Indices.Count, batch.RunIndices(0).Length);
    }

    // What the driver keeps: triangles wound counter-clockwise on screen, seen through a camera at the eye.
    [Fact]
    public void The_faces_left_out_are_exactly_those_the_driver_would_cull_from_any_eye()
    {
        // The fixed seed repeats the same shapes and eyes, so the round named in a failure can be
        // run again.
        var rng = new Random(11);
        MeshData[] meshes = [Box, MeshData.Box(3), MeshData.Sphere(8, 12), MeshData.Cylinder(16), MeshData.Cone(12), MeshData.Capsule(2.5f, 6, 10), MeshData.Plane(2)];
        float R() => (float)(rng.NextDouble() * 2 - 1);
        int checkedTriangles = 0;
        for (int round = 0; round < 300; round++)
        {
            // Seven meshes against a mirror every fourth round share no common factor, so over 28
            // rounds each mesh is seen mirrored as well.
            var mesh = meshes[round % meshes.Length];
            // Every fourth shape mirrored: its triangles then wind the other way round in the world too.
            float mirror = round % 4 == 3 ? -1f : 1f;
            // Scales run from 0.3 up to 3.3 in size and never reach zero, so no shape is
            // flattened. The scale comes first, then the turn, then the move.
            var model = Matrix4x4.CreateScale(mirror * (0.3f + 3 * MathF.Abs(R())), 0.3f + 3 * MathF.Abs(R()), 0.3f + 3 * MathF.Abs(R()))
                * Matrix4x4.CreateFromYawPitchRoll(3 * R(), 3 * R(), 3 * R()) * Matrix4x4.CreateTranslation(5 * R(), 5 * R(), 5 * R());
            // The eye is 4 to 24 away in a random direction. The small z offset keeps an all-zero
            // draw from being normalised into NaN.
            var eye = model.Translation + Vector3.Normalize(new Vector3(R(), R(), R()) + new Vector3(0, 0, 1e-3f)) * (4 + 20 * MathF.Abs(R()));
            // Looking almost straight up or down, the Y axis would be nearly parallel to the view
            // and give no usable camera, so X serves as up instead.
            var viewProj = Matrix4x4.CreateLookAt(eye, model.Translation, MathF.Abs(eye.Y - model.Translation.Y) > 0.9f * Vector3.Distance(eye, model.Translation) ? Vector3.UnitX : Vector3.UnitY)
                * Matrix4x4.CreatePerspectiveFieldOfView(1.2f, 16f / 9f, 0.01f, 500f);

            var batch = new ShapeBatch(3);
            batch.Begin(eye);
            batch.Add(mesh, model, 1, false, false, Vector2.One, White);
            var kept = new HashSet<(int, int, int)>();
            var idx = batch.RunIndices(0);
            // Triples are compared in order, so a kept triangle must have its corners in the same
            // order as in the mesh.
            for (int t = 0; t < idx.Length; t += 3) kept.Add((idx[t], idx[t + 1], idx[t + 2]));

            for (int t = 0; t < mesh.Indices.Count; t += 3)
            {
                var tri = (mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2]);
                // Corners are looked up by the mesh's own index even for triangles left out. That
                // relies on Add storing all the vertices and dropping only indices.
                var a = Screen(batch.RunVertex(0, tri.Item1).Position, viewProj);
                var b = Screen(batch.RunVertex(0, tri.Item2).Position, viewProj);
                var c = Screen(batch.RunVertex(0, tri.Item3).Position, viewProj);
                // A corner level with or behind the eye has no place on screen, so its triangle
                // cannot be judged.
                if (a == null || b == null || c == null) continue;
                // Twice the signed area, positive when the corners run counter-clockwise with y
                // upwards: (0, 0), (1, 0), (0, 1) gives 1.
                float area = (b.Value.X - a.Value.X) * (c.Value.Y - a.Value.Y) - (c.Value.X - a.Value.X) * (b.Value.Y - a.Value.Y);
                // Edge-on: the driver's fixed point may go either way, and such a sliver covers no pixel.
                if (MathF.Abs(area) < 1e-6f) continue;
                // The comparison with zero binds first, so this fails both for a visible triangle
                // that was dropped and for a hidden one that was kept.
                Assert.True(area > 0 == kept.Contains(tri), $"round {round}, triangle {t / 3}: screen area {area}");
                checkedTriangles++;
            }
        }
        // Guards against the two skips above leaving so few triangles that the test would prove
        // nothing.
        Assert.True(checkedTriangles > 10000);
    }

    /// <summary>
    /// Projects a world point to normalised screen coordinates. W is the distance in front of the
    /// eye, so a value near zero or below gives null instead of a division that would blow up or
    /// flip the point.
    /// </summary>
    private static Vector2? Screen(Vector3 p, in Matrix4x4 viewProj)
    {
        var clip = Vector4.Transform(new Vector4(p, 1), viewProj);
        return clip.W <= 1e-4f ? null : new Vector2(clip.X / clip.W, clip.Y / clip.W);
    }
}
