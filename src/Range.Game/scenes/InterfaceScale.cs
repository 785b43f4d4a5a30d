using System.Numerics;
using Range.Platform;

namespace Range.Game;

/// <summary>
/// The player's interface scale, 80 % to 150 % (stored as 0.8 to 1.5 under <see cref="StoredKeys.InterfaceScaleKey"/>): the in-play
/// display grows or shrinks as a whole, its corners staying in the window's corners, and every dialog as
/// far as it still fits in the window.
/// </summary>
public static class InterfaceScale
{
    public const float Min = 0.8f, Max = 1.5f, Default = 1f;

    /// <summary>The stored scale, kept within its range (1 when missing or not a number).</summary>
    public static float Of(PreferenceStore prefs)
    {
        float v = StoredKeys.InterfaceScaleKey.Get(prefs, Default);
        return float.IsFinite(v) ? Math.Clamp(v, Min, Max) : Default;
    }

    /// <summary>Stores a scale (rounded to whole percent, kept within the range).</summary>
    public static void Set(PreferenceStore prefs, float scale) =>
        StoredKeys.InterfaceScaleKey.Set(prefs, float.IsFinite(scale) ? MathF.Round(Math.Clamp(scale, Min, Max) * 100f) / 100f : Default);
}

/// <summary>
/// Scales a layer that fills the canvas (the in-play display) by the interface scale: laid out on a canvas
/// 1/scale as large and drawn scaled up to the window, so what is anchored to a corner stays there. On a
/// window too narrow for its <see cref="Row"/> at that scale, the layer is scaled down just as far as the
/// row's boxes stand side by side again.
/// </summary>
public sealed class ScaledLayer : WindowShapeLayout
{
    /// <summary>Room kept between two boxes of the row, in interface units.</summary>
    public const float RowGap = 12f;

    /// <summary>Boxes along one edge (the top row: points, clock, counter, pause) that must never meet.</summary>
    public readonly List<SceneObject> Row = new();

    /// <summary>Puts one on a stretched layer.</summary>
    public static ScaledLayer On(SceneObject o) => o.Add(new ScaledLayer());

    /// <inheritdoc/>
    protected override void Place(RectPlacement rect, Vector2 canvas)
    {
        float s = InterfaceScale.Of(Prefs);
        ScaleTo(rect, canvas, s);
        if (RowFits()) return;
        // A smaller scale gives the anchored boxes more room between them: find the largest that fits.
        float fits = 0, fails = s;
        for (int i = 0; i < 24; i++)
        {
            float mid = (fits + fails) / 2;
            ScaleTo(rect, canvas, mid);
            if (RowFits()) fits = mid;
            else fails = mid;
        }
        ScaleTo(rect, canvas, fits > 0 ? fits : fails);
    }

    private static void ScaleTo(RectPlacement rect, Vector2 canvas, float s)
    {
        rect.Scale = new Vector2(s, s);
        rect.SizeDelta = canvas * (1f / s - 1f);
    }

    private readonly List<(float Left, float Right)> _spans = new();

    private bool RowFits()
    {
        // Hidden boxes count too, so the display does not change size when one comes or goes.
        var spans = _spans;
        spans.Clear();
        foreach (var o in Row)
            if (o.Rect is { } r) spans.Add((r.WorldRect.X, r.WorldRect.Right));
        spans.Sort((a, b) => a.Left.CompareTo(b.Left));
        for (int i = 1; i < spans.Count; i++)
            if (spans[i - 1].Right + RowGap > spans[i].Left) return false;
        return true;
    }
}
