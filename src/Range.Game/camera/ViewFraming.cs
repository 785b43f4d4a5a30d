using System.Numerics;
using Range.Platform;

namespace Range.Game;

/// <summary>
/// Where an orbited object belongs on screen and how near the camera may come so that all of it stays
/// inside a box of the screen, whichever way it is turned.
/// </summary>
public readonly record struct ViewFraming(Vector2 CentreNdc, float MinDistance, float TanHalfFov, float Aspect)
{
    /// <summary>
    /// The framing that puts an object of the given radius in the middle of a box of the canvas (canvas
    /// units, top left origin), seen through a camera of the given vertical field of view.
    /// </summary>
    public static ViewFraming InBox(UiRect box, Vector2 canvas, float fieldOfView, float radius, float margin = 1.08f)
    {
        float tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float aspect = canvas.X / MathF.Max(1f, canvas.Y);
        var c = new Vector2((box.X + box.Width / 2) / canvas.X * 2 - 1, 1 - (box.Y + box.Height / 2) / canvas.Y * 2);
        // The box's half size in the view's -1..1 units; an object seen at distance d spans radius/(d*tan) of them
        // upwards and radius/(d*tan*aspect) across.
        float halfW = MathF.Max(0.01f, box.Width / canvas.X), halfH = MathF.Max(0.01f, box.Height / canvas.Y);
        // A sphere off the view's axis shows a little wider than on it; the margin covers that.
        float near = margin * radius / tan * MathF.Max(1f / (halfW * aspect), 1f / halfH);
        return new ViewFraming(c, near, tan, aspect);
    }

    /// <summary>How far to the side and up the camera sits, at a distance, to see the object on the box's centre.</summary>
    public Vector2 OffsetAt(float distance) => new(CentreNdc.X * distance * TanHalfFov * Aspect, -CentreNdc.Y * distance * TanHalfFov);
}
