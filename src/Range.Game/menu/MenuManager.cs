using Range.Platform;

namespace Range.Game;

/// <summary>The menu scene's controller: panels, the level strip and the level choice.</summary>
public sealed class MenuManager : Behaviour
{
    /// <summary>The chosen level number (1..15, 111, 222, 333), 20 for the gun shop, 0 before any choice.</summary>
    public static int LevelNo;
}
