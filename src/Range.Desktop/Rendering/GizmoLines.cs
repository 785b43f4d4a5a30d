/*
 * Draws debug wireframes over the finished 3D scene, in two colours: green for enabled colliders
 * and yellow for whatever a gizmo source draws. Draw walks the host's objects and hands itself to
 * each source as the drawer, so the sources call back into DrawLine and DrawSphere. The inherited
 * Colour is the state they share: it is read through Native at each call, so it must be set before
 * drawing.
 */
using System.Numerics;
using Range.Platform;
using Raylib_cs;

namespace Range.Desktop.Rendering;

/// <summary>The debug view (F3): colliders as wire shapes and every marker the scene's components draw.</summary>
internal sealed class GizmoLines : GizmoDrawer
{
    public void Draw(GameHost host, Range.Platform.Camera cam)
    {
        var eye = cam.Transform.Position;
        var camera = new Camera3D { Position = eye, Target = eye + cam.Transform.Forward, Up = cam.Transform.Up, FovY = cam.FieldOfView, Projection = CameraProjection.Perspective };
        Raylib.BeginMode3D(camera);
        // BeginMode3D turns depth testing on, so it is switched off after that call; shapes behind
        // walls then show too.
        Rlgl.DisableDepthTest();
        var all = host.Objects.All;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            // Objects with a Rect belong to the interface, which has no place in the 3D view.
            if (o.IsRemoved || o.Rect != null || !o.ActiveInScene) continue;
            var comps = o.Components;
            for (int j = 0; j < comps.Count; j++)
            {
                var c = comps[j];
                if (c is Collider col && col.Enabled)
                {
                    var world = o.Transform.WorldMatrix;
                    Colour = new Colour(80, 255, 120);
                    if (col.Shape == ColliderShape.Sphere)
                        DrawSphere(Vector3.Transform(col.Center, world), col.Radius * o.Transform.LossyScale.X);
                    else WireBox(world, col.Center, col.Size);
                }
                if (c is IGizmoSource g && c.Enabled)
                {
                    Colour = Colour.Yellow;
                    // A source that throws is reported and the loop goes on, so the batch is still
                    // flushed and the 3D mode still closed.
                    try { g.DrawGizmos(this); } catch (Exception e) { host.ReportException(e, null, "gizmos"); }
                }
            }
        }
        // Lines are only queued until now; flushing before the depth test returns makes them draw
        // without it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Raylib.EndMode3D();
    }

    private void WireBox(Matrix4x4 world, Vector3 centre, Vector3 size)
    {
        var h = size / 2;
        Span<Vector3> p = stackalloc Vector3[8];
        // The three bits of i pick the sign on X, Y and Z: corner 5 (binary 101) is +X, -Y, +Z.
        // Corners are transformed one by one, so the box turns and scales with its object.
        for (int i = 0; i < 8; i++)
            p[i] = Vector3.Transform(centre + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z), world);
        // An edge joins two corners that differ in one bit. Starting only from the corner where
        // that bit is clear gives each of the 12 edges once: corner 5 adds just the edge to 7.
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) DrawLine(p[i], p[i | bit]);
    }

    private Color Native => new(Colour.R, Colour.G, Colour.B, Colour.A);

    /// <inheritdoc/>
    public override void DrawSphere(Vector3 center, float radius) => Raylib.DrawSphereWires(center, radius, 8, 12, Native);

    /// <inheritdoc/>
    public override void DrawLine(Vector3 from, Vector3 to) => Raylib.DrawLine3D(from, to, Native);
}
