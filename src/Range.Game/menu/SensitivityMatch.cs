using Range.Platform;

namespace Range.Game;

/// <summary>Another game's turn per mouse count at its sensitivity 1, under a short name a command line can take.</summary>
public sealed record OtherGame(string Name, string Title, double DegreesPerCount);

/// <summary>
/// Carrying a sensitivity over from another game: the same centimetres of mouse travel per full turn.
/// The figures are the yaw each engine turns per count at its sensitivity 1, as those games publish them.
/// </summary>
public static class SensitivityMatch
{
    /// <summary>The games offered, in the settings' order; "custom" (degrees per count typed in) comes after them.</summary>
    public static readonly OtherGame[] Games =
    {
        new("source", "Source engine (CS2, TF2)", 0.022),
        new("quake", "Quake (Quake Live, id Tech)", 0.022),
        new("apex", "Apex Legends", 0.022),
        new("overwatch", "Overwatch 2", 0.0066),
        new("cod", "Call of Duty (2019 on)", 0.0066),
        new("valorant", "Valorant", 0.07),
    };

    /// <summary>The short name of the custom entry, whose degrees per count the player types in.</summary>
    public const string Custom = "custom";


    /// <summary>A game by its short name (case-insensitive), or null.</summary>
    public static OtherGame? Find(string name)
    {
        foreach (var g in Games)
            if (string.Equals(g.Name, name, StringComparison.OrdinalIgnoreCase)) return g;
        return null;
    }

    /// <summary>Every short name, for a message that lists them.</summary>
    public static string Names() => string.Join(", ", Games.Select(g => g.Name));

    /// <summary>
    /// Our sensitivity for the same cm/360 as <paramref name="theirSensitivity"/> in a game turning
    /// <paramref name="degreesPerCount"/> per count, with the mouse at <paramref name="theirDpi"/> there and
    /// <paramref name="ourDpi"/> here; null when the result is out of the game's reach.
    /// </summary>
    public static float? Convert(double degreesPerCount, double theirSensitivity, int theirDpi, int ourDpi)
    {
        if (!(theirSensitivity > 0) || theirDpi <= 0) return null;
        double cm = Aim.CmPer360ForDegrees(degreesPerCount * theirSensitivity, theirDpi);
        return Aim.SensitivityForCm(cm, ourDpi);
    }
}
