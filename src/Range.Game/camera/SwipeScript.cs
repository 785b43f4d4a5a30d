using System.Numerics;
using Range.Platform;

namespace Range.Game;

/// <summary>Drags a horizontal strip with the pointer, within two limits, with a background that follows.</summary>
public sealed class SwipeScript : Behaviour
{
    /// <summary>The strip that is dragged.</summary>
    public SceneObject? levels;
    /// <summary>Moves along with the drag, 10 units per screen width.</summary>
    public SceneObject? background;
    /// <summary>Smallest and largest anchored x of the strip.</summary>
    public float[] clamp = Array.Empty<float>();
    /// <summary>Units the strip moves per full screen width of drag.</summary>
    public float multiplyer;
    /// <summary>A drag is in progress.</summary>
    public bool isDragging;
    /// <summary>Pointer position on the previous frame, in viewport units.</summary>
    public Vector3 mouseLastFramePosition;
    /// <summary>Where the last swipe started and ended (screen units).</summary>
    public Vector2 firstPressPos, secondPressPos;
    /// <summary>Direction of the last classified swipe.</summary>
    public Vector2 currentSwipe;

    /// <summary>The first finger on a touch screen, if any (the desktop has none; tests set it).</summary>
    public TouchSample? CurrentTouch;

    /// <inheritdoc/>
    protected override void Tick() => NewSwipe();

    /// <summary>One step of the drag.</summary>
    public void NewSwipe()
    {
        if (Input.WentDown(PointerButton.Left))
        {
            isDragging = true;
            var v = Input.ViewportPointer;
            mouseLastFramePosition = new Vector3(v, 0);
        }
        else if (!isDragging) return;
        var p = Input.ViewportPointer;
        float dx = p.X - mouseLastFramePosition.X;
        mouseLastFramePosition = new Vector3(p, 0);
        var rect = levels?.Rect;
        if (rect != null)
        {
            rect.TranslateX(dx * multiplyer);
            Log.Info($"({rect.AnchoredPosition.X:0.0}, {rect.AnchoredPosition.Y:0.0})");
            if (clamp.Length >= 2)
                rect.AnchoredPosition = new Vector2(Math.Clamp(rect.AnchoredPosition.X, MathF.Min(clamp[0], clamp[1]), MathF.Max(clamp[0], clamp[1])), rect.AnchoredPosition.Y);
        }
        MoveAlong(background, dx * 10f);
        if (Input.WentUp(PointerButton.Left)) isDragging = false;
    }

    private static void MoveAlong(SceneObject? o, float dx)
    {
        if (o == null) return;
        if (o.Rect != null) o.Rect.TranslateX(dx);
        else o.Transform.LocalPosition += Vector3.Transform(Vector3.UnitX, o.Transform.LocalRotation) * dx;
    }

    /// <summary>Names the direction of a finished mouse swipe.</summary>
    public void Swipe()
    {
        if (Input.WentDown(PointerButton.Left)) firstPressPos = Input.PointerPosition;
        if (!Input.WentUp(PointerButton.Left)) return;
        secondPressPos = Input.PointerPosition;
        // Screen y grows downward; a swipe "up" is toward the top of the screen.
        var d = secondPressPos - firstPressPos;
        currentSwipe = Vector2.Normalize(new Vector2(d.X, -d.Y));
        Classify(currentSwipe, 0.5f, moveStrip: true);
    }

    /// <summary>Names the direction of a finished touch swipe.</summary>
    public void MobileSwipe()
    {
        if (CurrentTouch is not { } t) return;
        if (t.Began) firstPressPos = t.Position;
        if (!t.Ended) return;
        secondPressPos = t.Position;
        var d = secondPressPos - firstPressPos;
        currentSwipe = Vector2.Normalize(new Vector2(d.X, -d.Y));
        Classify(currentSwipe, 0f, moveStrip: false);
    }

    private void Classify(Vector2 s, float limit, bool moveStrip)
    {
        if (s.Y > limit) Log.Info("up swipe");
        if (s.Y < -limit) Log.Info("down swipe");
        if (s.X < -limit)
        {
            Log.Info("left swipe");
            if (moveStrip) MoveAlong(levels, 5f);
        }
        if (s.X > limit)
        {
            Log.Info("right swipe");
            if (moveStrip) MoveAlong(levels, -5f);
        }
    }
}

/// <summary>One finger's state in a frame: where it is, and whether it just began or ended.</summary>
public readonly record struct TouchSample(Vector2 Position, bool Began, bool Ended);
