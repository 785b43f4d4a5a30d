using Range.Platform;

namespace Range.Game;

/// <summary>Runs one level in a gameplay scene.</summary>
public sealed class GameManager : Behaviour
{
    /// <summary>When true the menu opens on its level selection.</summary>
    public static bool NextLevel;
}
