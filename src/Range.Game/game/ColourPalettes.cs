using Range.Platform;

namespace Range.Game;

/// <summary>
/// The colours that carry meaning in play: the bullseye's three rings (outer to inner), the penalty's
/// pop-up, the low-ammunition warning and the crosshair. Besides the usual red, yellow and green, two
/// palettes keep them apart for players who cannot tell red from green (blue, yellow and vermilion,
/// told apart by lightness too) or blue from yellow (red, light cyan and black).
/// </summary>
public sealed record ColourPalette(string Name, Colour OuterRing, Colour MiddleRing, Colour InnerRing, Colour Penalty, Colour AmmoWarning, Colour? Crosshair)
{
    /// <summary>The bullseye texture painted in this palette's rings.</summary>
    public string BullseyeTexture => Name == ColourPalettes.RedGreen.Name ? TextureNames.BullseyeRedGreen
        : Name == ColourPalettes.BlueYellow.Name ? TextureNames.BullseyeBlueYellow : TextureNames.Bullseye;
}

/// <summary>The palettes, the stored choice (<see cref="StoredKeys.ColourPalette"/>) and the crosshair's outline (<see cref="StoredKeys.CrosshairOutline"/>).</summary>
public static class ColourPalettes
{
    /// <summary>The crosshair keeps the player's own colour choice here.</summary>
    public static readonly ColourPalette Standard = new("standard",
        new(206, 44, 38), new(244, 200, 40), new(52, 160, 70), new(255, 0, 0), new(255, 70, 60), null);

    /// <summary>For red-green colour blindness (protanopia, deuteranopia).</summary>
    public static readonly ColourPalette RedGreen = new("red-green",
        new(0, 114, 178), new(240, 228, 66), new(213, 94, 0), new(255, 120, 220), new(86, 180, 233), new(255, 236, 80));

    /// <summary>For blue-yellow colour blindness (tritanopia).</summary>
    public static readonly ColourPalette BlueYellow = new("blue-yellow",
        new(200, 30, 40), new(130, 220, 230), new(28, 28, 30), new(255, 60, 110), new(255, 80, 120), new(255, 255, 255));

    /// <summary>Every palette, in the settings' order.</summary>
    public static readonly ColourPalette[] All = { Standard, RedGreen, BlueYellow };

    /// <summary>The stored palette (standard when missing or unknown).</summary>
    public static ColourPalette Current(PreferenceStore prefs)
    {
        var name = StoredKeys.ColourPalette.Get(prefs, Standard.Name);
        foreach (var p in All) if (p.Name == name) return p;
        return Standard;
    }

    /// <summary>Whether the crosshair is drawn with a dark outline.</summary>
    public static bool Outline(PreferenceStore prefs) => StoredKeys.CrosshairOutline.Get(prefs, 0) == 1;

    /// <summary>The crosshair's colour: the palette's own, or the player's choice in the standard palette.</summary>
    public static Colour CrosshairColour(PreferenceStore prefs) => Current(prefs).Crosshair ?? PlayerSettings.CrosshairColour(prefs);
}
