using System.Reflection;

namespace Range.Platform;

/// <summary>The build's version number, as the project files set it (one number for every part of the game).</summary>
public static class GameVersion
{
    /// <summary>The version, for instance "1.0.0".</summary>
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}
