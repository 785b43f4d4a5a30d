using Range.Game;
using Range.Platform;

namespace Range.Headless.CommandLine;

/// <summary>
/// The aim's command-line answers: <c>--print-aim</c> and <c>--convert-sensitivity</c>. Each reads the
/// player's stored settings, prints one JSON line and ends the run; nothing is stored.
/// </summary>
public static class AimCommands
{
    /// <summary>The window's usual shape, for the horizontal field of view when no window is open.</summary>
    public const double DefaultAspect = 16.0 / 9.0;

    /// <summary>Whether the options ask for one of these answers.</summary>
    public static bool Wanted(GameOptions o) => o.PrintAim || o.ConvertFrom != null;

    /// <summary>Writes the answer the options ask for; answers the exit code.</summary>
    public static int Run(GameOptions o, TextWriter stdout)
    {
        var folder = DataFolder.Open(o.DataDir, out _);
        var (prefs, log) = DataFolder.OpenStorage(folder);
        using (log)
        {
            if (o.ConvertFrom != null)
            {
                var game = SensitivityMatch.Find(o.ConvertFrom)!;
                stdout.WriteLine(Conversion(prefs, game, o.ConvertValue));
            }
            if (o.PrintAim) stdout.WriteLine(Describe(prefs, DefaultAspect));
        }
        return ExitCodes.Ok;
    }

    /// <summary>The sensitivity matching another game's, as one JSON line.</summary>
    public static string Conversion(PreferenceStore prefs, OtherGame game, double theirSensitivity)
    {
        int dpi = Aim.Dpi(prefs);
        float? s = SensitivityMatch.Convert(game.DegreesPerCount, theirSensitivity, dpi, dpi);
        string sens = s is float v ? Aim.Figure(v, 6) : "null";
        double cm = Aim.CmPer360ForDegrees(game.DegreesPerCount * theirSensitivity, dpi);
        return $"{{\"cm_per_360\": {Aim.Figure(cm, 2)}, \"sensitivity\": {sens}, \"dpi\": {dpi}}}";
    }

    /// <summary>The effective aim, as one JSON line.</summary>
    public static string Describe(PreferenceStore prefs, double aspect)
    {
        float s = Aim.Sensitivity(prefs);
        int dpi = Aim.Dpi(prefs);
        double fovV = PlayerSettings.FieldOfView(prefs);
        return "{" +
            $"\"sensitivity\": {Aim.Figure(s, 6)}, \"dpi\": {dpi}, " +
            $"\"deg_per_count\": {Aim.Figure(Aim.DegreesPerCount(s), 9)}, \"cm_per_360\": {Aim.Figure(Aim.CmPer360(s, dpi), 2)}, " +
            $"\"fov_h\": {Aim.Figure(Aim.HorizontalFov(fovV, aspect), 2)}, \"fov_v\": {Aim.Figure(fovV, 2)}, " +
            $"\"ads_rule\": \"{Aim.Name(Aim.AdsRuleOf(prefs))}\"" +
            "}";
    }
}
