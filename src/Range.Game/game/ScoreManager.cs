using Range.Platform;

namespace Range.Game;

/// <summary>Keeps the player's earnings and the score figure.</summary>
public sealed class ScoreManager : Behaviour
{
    /// <summary>The earnings, stored under "HightScore".</summary>
    public static int score;
    /// <summary>The score figure: (earnings / 30) mod 100.</summary>
    public static int dollar;
}
