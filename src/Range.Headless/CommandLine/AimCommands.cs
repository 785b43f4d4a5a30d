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

    /// <summary>Writes the answer the options ask for; answers the exit code (2, with one line on stderr, for a sensitivity the game cannot set).</summary>
    public static int Run(GameOptions o, TextWriter stdout, TextWriter stderr)
    {
        var folder = DataFolder.Open(o.DataDir, out _);
        var (prefs, log) = DataFolder.OpenStorage(folder);
        using (log)
        {
            if (o.ConvertFrom != null)
            {
                var game = SensitivityMatch.Find(o.ConvertFrom)!;
                if (Conversion(prefs, game, o.ConvertValue) is not { } line)
                {
                    stderr.WriteLine(OutOfRange(game, o.ConvertValue));
                    return ExitCodes.BadUsage;
                }
                stdout.WriteLine(line);
            }
            if (o.PrintAim) stdout.WriteLine(Describe(prefs, DefaultAspect));
        }
        return ExitCodes.Ok;
    }

    /// <summary>The sensitivity matching another game's, as one JSON line; null when the game cannot set it.</summary>
    public static string? Conversion(PreferenceStore prefs, OtherGame game, double theirSensitivity)
    {
        int dpi = Aim.Dpi(prefs);
        if (SensitivityMatch.Convert(game.DegreesPerCount, theirSensitivity, dpi, dpi) is not float s) return null;
        double cm = Aim.CmPer360ForDegrees(game.DegreesPerCount * theirSensitivity, dpi);
        return $"{{\"cm_per_360\": {Aim.Figure(cm, 2)}, \"sensitivity\": {Aim.Figure(s, 6)}, \"dpi\": {dpi}}}";
    }

    /// <summary>The line for another game's sensitivity whose match is out of the game's range.</summary>
    public static string OutOfRange(OtherGame game, double theirSensitivity)
    {
        // The same turn per count at the same DPI, so the DPI plays no part in which end it is beyond.
        bool above = game.DegreesPerCount * theirSensitivity / Aim.DegreesPerCountAtOne > 1;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return string.Create(inv, $"--convert-sensitivity: {game.Name} {theirSensitivity:R} is out of the game's range: it would take a sensitivity {(above ? "above" : "below")} {(above ? Aim.MaxSensitivity : Aim.MinSensitivity)} (the game sets {Aim.MinSensitivity} to {Aim.MaxSensitivity})");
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
