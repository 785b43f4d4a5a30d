using Range.Platform;

namespace Range.Game;

/// <summary>
/// The desktop player's own settings, stored under keys of their own and read wherever they apply:
/// the field of view and the crosshair in play, the frame cap by the desktop. The keys are in <see cref="StoredKeys"/>.
/// </summary>
public static class PlayerSettings
{
    public const float DefaultFieldOfView = 75f, MinFieldOfView = 60f, MaxFieldOfView = 110f;
    public const float DefaultCrosshairSize = 1f, MinCrosshairSize = 0.5f, MaxCrosshairSize = 2f;

    /// <summary>The crosshair palette, indexed by the stored crosshair colour.</summary>
    public static readonly Colour[] CrosshairPalette =
    {
        new(255, 255, 255), new(80, 255, 90), new(255, 60, 60), new(60, 220, 255), new(255, 220, 40), new(255, 80, 220),
    };

    /// <summary>Names of the palette's colours, in order.</summary>
    public static readonly string[] CrosshairColourNames = { "White", "Green", "Red", "Cyan", "Yellow", "Magenta" };

    /// <summary>Frame caps offered: 0 is vertical sync, -1 unlimited, else frames per second.</summary>
    public static readonly int[] FrameCaps = { 0, 60, 120, 144, 240, -1 };

    /// <summary>Names of the frame caps, in order.</summary>
    public static readonly string[] FrameCapNames = { "V-Sync", "60 FPS", "120 FPS", "144 FPS", "240 FPS", "Unlimited" };

    /// <summary>Vertical field of view in degrees, kept within 60 to 110.</summary>
    public static float FieldOfView(PreferenceStore prefs)
    {
        float v = StoredKeys.FieldOfView.Get(prefs, DefaultFieldOfView);
        return float.IsFinite(v) ? Math.Clamp(v, MinFieldOfView, MaxFieldOfView) : DefaultFieldOfView;
    }

    /// <summary>Stores the field of view (kept within its range).</summary>
    public static void SetFieldOfView(PreferenceStore prefs, float degrees)
        => StoredKeys.FieldOfView.Set(prefs, float.IsFinite(degrees) ? Math.Clamp(degrees, MinFieldOfView, MaxFieldOfView) : DefaultFieldOfView);

    /// <summary>Index into <see cref="CrosshairPalette"/> (an unknown index reads as 0).</summary>
    public static int CrosshairColourIndex(PreferenceStore prefs)
    {
        int i = StoredKeys.CrosshairColour.Get(prefs, 0);
        return i >= 0 && i < CrosshairPalette.Length ? i : 0;
    }

    /// <summary>The crosshair's colour.</summary>
    public static Colour CrosshairColour(PreferenceStore prefs) => CrosshairPalette[CrosshairColourIndex(prefs)];

    /// <summary>Stores the crosshair colour index.</summary>
    public static void SetCrosshairColour(PreferenceStore prefs, int index)
        => StoredKeys.CrosshairColour.Set(prefs, index >= 0 && index < CrosshairPalette.Length ? index : 0);

    /// <summary>Crosshair scale (1 is the normal size).</summary>
    public static float CrosshairSize(PreferenceStore prefs)
    {
        float v = StoredKeys.CrosshairSize.Get(prefs, DefaultCrosshairSize);
        return float.IsFinite(v) ? Math.Clamp(v, MinCrosshairSize, MaxCrosshairSize) : DefaultCrosshairSize;
    }

    /// <summary>Stores the crosshair scale.</summary>
    public static void SetCrosshairSize(PreferenceStore prefs, float size)
        => StoredKeys.CrosshairSize.Set(prefs, float.IsFinite(size) ? Math.Clamp(size, MinCrosshairSize, MaxCrosshairSize) : DefaultCrosshairSize);

    /// <summary>Frame cap: 0 vertical sync, -1 unlimited, else frames per second. Unknown values read as 0.</summary>
    public static int FrameCap(PreferenceStore prefs)
    {
        int v = StoredKeys.FrameCap.Get(prefs, 0);
        return Array.IndexOf(FrameCaps, v) >= 0 ? v : 0;
    }

    /// <summary>Stores the frame cap (one of <see cref="FrameCaps"/>).</summary>
    public static void SetFrameCap(PreferenceStore prefs, int cap) => StoredKeys.FrameCap.Set(prefs, Array.IndexOf(FrameCaps, cap) >= 0 ? cap : 0);
}
