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
/// 1/scale as large and drawn scaled up to the window, so what is anchored to a corner stays there.
/// </summary>
public sealed class ScaledLayer : WindowShapeLayout
{
    /// <summary>Puts one on a stretched layer.</summary>
    public static ScaledLayer On(SceneObject o) => o.Add(new ScaledLayer());

    /// <inheritdoc/>
    protected override void Place(RectPlacement rect, Vector2 canvas)
    {
        float s = InterfaceScale.Of(Prefs);
        rect.Scale = new Vector2(s, s);
        rect.SizeDelta = canvas * (1f / s - 1f);
    }
}
