using System.Globalization;

namespace Range.Platform;

/// <summary>How the look turns while aiming down the sights, relative to the hip.</summary>
public enum AdsRule
{
    /// <summary>Matched at the centre of the screen (monitor distance 0 %): the turn scales with the zoom's tangent.</summary>
    Monitor0,
    /// <summary>Matched three quarters of the way to the screen's side edge.</summary>
    Monitor75,
    /// <summary>Matched at the screen's side edge.</summary>
    Monitor100,
    /// <summary>The same turn per count as at the hip: the same centimetres per 360°.</summary>
    SameCm360,
}

/// <summary>
/// The aim's physical meaning. One mouse count turns the view by <see cref="DegreesPerCountAtOne"/> × the
/// stored "Sensitivity" (no acceleration, no frame-rate dependence), so a sensitivity and the mouse's DPI
/// give a distance of mouse travel per full turn, as players compare between games. Every figure is in
/// doubles; the stored sensitivity is a float.
/// </summary>
public static class Aim
{
    /// <summary>Degrees of turn per mouse count at "Sensitivity" 1 (1/32: exact in binary, 36.58 cm per turn at 800 DPI).</summary>
    public const double DegreesPerCountAtOne = 0.03125;
    /// <summary>The mouse's resolution when the player has not said: 800 counts per inch.</summary>
    public const int DefaultDpi = 800;
    /// <summary>Lowest and highest resolution the settings take.</summary>
    public const int MinDpi = 50, MaxDpi = 64000;
    /// <summary>Lowest and highest sensitivity the game sets (a typed distance, a conversion; the sliders keep within).</summary>
    public const float MinSensitivity = 0.01f, MaxSensitivity = 20f;
    public const double CmPerInch = 2.54;

    public const string SensitivityKey = "Sensitivity";
    public const string DpiKey = "MouseDpi";
    public const string AdsRuleKey = "AdsSensitivityRule";
    public const string InvertKey = "InvertVerticalAim";

    /// <summary>The rules' stored names, in the order of <see cref="AdsRule"/>.</summary>
    public static readonly string[] AdsRuleNames = { "monitor-0", "monitor-75", "monitor-100", "same-cm360" };

    /// <summary>
    /// The sensitivity in use: the stored value; missing, not a number or outside what the game sets
    /// (<see cref="MinSensitivity"/> to <see cref="MaxSensitivity"/>) counts as 1.
    /// </summary>
    public static float Sensitivity(PreferenceStore prefs)
    {
        float s = prefs.GetFloat(SensitivityKey, 1f);
        return s >= MinSensitivity && s <= MaxSensitivity ? s : 1f;
    }

    /// <summary>The mouse's DPI: the stored "MouseDpi", or 800 when missing or out of range.</summary>
    public static int Dpi(PreferenceStore prefs)
    {
        int d = prefs.GetInt(DpiKey, DefaultDpi);
        return d >= MinDpi && d <= MaxDpi ? d : DefaultDpi;
    }

    /// <summary>The aiming-down-the-sights rule (stored by name; unknown reads as monitor distance 0 %).</summary>
    public static AdsRule AdsRuleOf(PreferenceStore prefs)
    {
        int i = Array.IndexOf(AdsRuleNames, prefs.GetString(AdsRuleKey, AdsRuleNames[0]));
        return i < 0 ? AdsRule.Monitor0 : (AdsRule)i;
    }

    /// <summary>The stored name of a rule.</summary>
    public static string Name(AdsRule rule) => AdsRuleNames[(int)rule];

    /// <summary>Whether moving the mouse forward looks down.</summary>
    public static bool Inverted(PreferenceStore prefs) => prefs.GetInt(InvertKey, 0) == 1;

    /// <summary>Degrees turned per mouse count at a sensitivity.</summary>
    public static double DegreesPerCount(double sensitivity) => DegreesPerCountAtOne * sensitivity;

    /// <summary>Mouse counts for one full turn at a sensitivity.</summary>
    public static double CountsPer360(double sensitivity) => 360.0 / DegreesPerCount(sensitivity);

    /// <summary>Inches of mouse travel for one full turn.</summary>
    public static double InchesPer360(double sensitivity, int dpi) => CountsPer360(sensitivity) / dpi;

    /// <summary>Centimetres of mouse travel for one full turn.</summary>
    public static double CmPer360(double sensitivity, int dpi) => InchesPer360(sensitivity, dpi) * CmPerInch;

    /// <summary>Centimetres per full turn of any game that turns <paramref name="degreesPerCount"/> per count.</summary>
    public static double CmPer360ForDegrees(double degreesPerCount, int dpi) => 360.0 / degreesPerCount / dpi * CmPerInch;

    /// <summary>The sensitivity that turns <paramref name="cm"/> centimetres of travel at <paramref name="dpi"/> into one full turn, or null when it is out of reach.</summary>
    public static float? SensitivityForCm(double cm, int dpi)
    {
        if (!(cm > 0) || !double.IsFinite(cm) || dpi <= 0) return null;
        double degreesPerCount = 360.0 / (cm / CmPerInch * dpi);
        return SensitivityForDegrees(degreesPerCount);
    }

    /// <summary>The sensitivity that turns <paramref name="degreesPerCount"/> per count, or null when it is out of reach.</summary>
    public static float? SensitivityForDegrees(double degreesPerCount)
    {
        if (!(degreesPerCount > 0) || !double.IsFinite(degreesPerCount)) return null;
        double s = degreesPerCount / DegreesPerCountAtOne;
        return s >= MinSensitivity && s <= MaxSensitivity ? (float)s : null;
    }

    /// <summary>Horizontal field of view (degrees) of a vertical one at an aspect (width ÷ height).</summary>
    public static double HorizontalFov(double verticalDegrees, double aspect)
        => 2.0 * Math.Atan(Math.Tan(verticalDegrees * Math.PI / 360.0) * aspect) * 180.0 / Math.PI;

    /// <summary>
    /// What a count turns while the view is zoomed from <paramref name="hipVertical"/> to
    /// <paramref name="zoomedVertical"/> degrees, relative to the hip, under <paramref name="rule"/>.
    /// Monitor distance p matches the turn that moves a point p of the way from the centre to the side edge
    /// onto the centre; 0 % is its limit, the ratio of the half-angles' tangents.
    /// </summary>
    public static double ZoomFactor(AdsRule rule, double hipVertical, double zoomedVertical, double aspect)
    {
        if (rule == AdsRule.SameCm360 || !(zoomedVertical > 0) || !(hipVertical > 0)) return 1.0;
        double hipTan = Math.Tan(HorizontalFov(hipVertical, aspect) * Math.PI / 360.0);
        double zoomTan = Math.Tan(HorizontalFov(zoomedVertical, aspect) * Math.PI / 360.0);
        double p = rule switch { AdsRule.Monitor75 => 0.75, AdsRule.Monitor100 => 1.0, _ => 0.0 };
        return p == 0 ? zoomTan / hipTan : Math.Atan(p * zoomTan) / Math.Atan(p * hipTan);
    }

    /// <summary>A figure for a JSON line or a label: invariant culture, at most <paramref name="decimals"/> places.</summary>
    public static string Figure(double value, int decimals) => Math.Round(value, decimals).ToString("0.#########", CultureInfo.InvariantCulture);
}
