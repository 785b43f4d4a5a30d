using Range.Platform;

namespace Range.Game;

/// <summary>Placeholder for a daily bonus; it has no behaviour yet.</summary>
public sealed class DailyBonus : Behaviour
{
}
