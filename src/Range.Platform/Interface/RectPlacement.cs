using System.Numerics;

namespace Range.Platform;

/// <summary>A rectangle in interface units (x, y from the top left, y down).</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// Placement of an interface object inside its parent's rectangle, in the canvas's reference units
/// (1920 × 1080, y down). Anchors are fractions of the parent's rectangle (0,0 top left; 1,1 bottom right);
/// the pivot is a fraction of the object's own rectangle; the anchored position moves the pivot from the
/// anchor reference point; the size delta is added to the anchors' span (the size itself when both anchors meet).
/// </summary>
public sealed class RectPlacement
{
    private readonly SceneObject _owner;

    internal RectPlacement(SceneObject owner) => _owner = owner;

    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);
    /// <summary>Scale about the pivot (applies to children too).</summary>
    public Vector2 Scale = Vector2.One;

    /// <summary>Centred at a point of the parent with a fixed size.</summary>
    public RectPlacement Centered(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = new(0.5f, 0.5f);
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, inset by a margin on every side.</summary>
    public RectPlacement Stretch(float margin = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new(-2 * margin, -2 * margin);
        return this;
    }

    /// <summary>The parent's rectangle in canvas units (the canvas itself at the root).</summary>
    public UiRect ParentRect()
    {
        var p = _owner.Parent;
        if (p?.Rect != null) return p.Rect.WorldRect;
        var size = CanvasScaler.CanvasSize(_owner.Host.Input.WindowSize);
        return new UiRect(0, 0, size.X, size.Y);
    }

    /// <summary>
    /// The object's rectangle in canvas units. A scaled ancestor scales everything under it: the anchored
    /// position and size delta of each child are in the ancestor's scaled units, and the object's own
    /// <see cref="Scale"/> grows or shrinks it about its pivot.
    /// </summary>
    public UiRect WorldRect
    {
        get
        {
            var (px, py, w, h) = Unscaled(ParentRect(), ParentScale());
            w *= Scale.X;
            h *= Scale.Y;
            return new UiRect(px - w * Pivot.X, py - h * Pivot.Y, w, h);
        }
    }

    private Vector2 ParentScale()
    {
        var s = Vector2.One;
        for (var p = _owner.Parent; p?.Rect != null; p = p.Parent) s *= p.Rect.Scale;
        return s;
    }

    // The pivot's position and the size before the object's own scale.
    private (float PivotX, float PivotY, float Width, float Height) Unscaled(UiRect pr, Vector2 ps)
    {
        float ax0 = pr.X + pr.Width * AnchorMin.X, ax1 = pr.X + pr.Width * AnchorMax.X;
        float ay0 = pr.Y + pr.Height * AnchorMin.Y, ay1 = pr.Y + pr.Height * AnchorMax.Y;
        float w = ax1 - ax0 + SizeDelta.X * ps.X, h = ay1 - ay0 + SizeDelta.Y * ps.Y;
        float px = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X * ps.X;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y * ps.Y;
        return (px, py, w, h);
    }

    /// <summary>The pivot's position in canvas units (the interface object's "world position").</summary>
    public Vector2 WorldPivot
    {
        get
        {
            var (px, py, _, _) = Unscaled(ParentRect(), ParentScale());
            return new Vector2(px, py);
        }
        set
        {
            var cur = WorldPivot;
            var ps = ParentScale();
            AnchoredPosition += (value - cur) / new Vector2(ps.X == 0 ? 1 : ps.X, ps.Y == 0 ? 1 : ps.Y);
        }
    }

    /// <summary>Moves the object along its own horizontal axis.</summary>
    public void TranslateX(float dx) => AnchoredPosition = new Vector2(AnchoredPosition.X + dx, AnchoredPosition.Y);
}

/// <summary>Maps between window pixels and interface units: the canvas keeps 1920 × 1080 as its reference and matches width and height half and half.</summary>
public static class CanvasScaler
{
    /// <summary>Reference width.</summary>
    public const float ReferenceWidth = 1920f;
    /// <summary>Reference height.</summary>
    public const float ReferenceHeight = 1080f;

    /// <summary>Window pixels per interface unit.</summary>
    public static float Scale(Vector2 window)
    {
        float w = MathF.Max(1, window.X), h = MathF.Max(1, window.Y);
        return MathF.Exp(0.5f * (MathF.Log(w / ReferenceWidth) + MathF.Log(h / ReferenceHeight)));
    }

    /// <summary>The canvas size in interface units for a window.</summary>
    public static Vector2 CanvasSize(Vector2 window) => window / Scale(window);

    /// <summary>Window pixels to interface units.</summary>
    public static Vector2 WindowToCanvas(Vector2 p, Vector2 window) => p / Scale(window);

    /// <summary>Interface units to window pixels.</summary>
    public static Vector2 CanvasToWindow(Vector2 p, Vector2 window) => p * Scale(window);

    /// <summary>The least text size (<see cref="TextLabel.LeastPixels"/>) in interface units on a window of this size.</summary>
    public static float LeastTextUnits(Vector2 window) => TextLabel.LeastPixels / Scale(window);
}
