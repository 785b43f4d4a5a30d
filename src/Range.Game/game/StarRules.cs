namespace Range.Game;

/// <summary>
/// How many stars a completed run earns. On a level with a goal, completing it is the first star (its
/// points have reached the goal); the second and third come from the accuracy (scoring hits over shots
/// fired), since a level ends as soon as its goal is reached. A bonus level has no goal: its stars come
/// from fixed point thresholds. The numbers are set so that a careful player gets three stars with
/// practice: the perfect autoplay, which never misses, gets three everywhere; a run that sprays or
/// shoots hostages does not.
/// </summary>
public static class StarRules
{
    /// <summary>One row: the accuracy for two and three stars on a goal level; the points for one, two and three on a bonus level.</summary>
    public readonly record struct Thresholds(double TwoStarAccuracy, double ThreeStarAccuracy, int OneStarPoints = 0, int TwoStarPoints = 0, int ThreeStarPoints = 0);

    /// <summary>Every level's thresholds, by level number (the level catalogue holds them).</summary>
    public static readonly IReadOnlyDictionary<int, Thresholds> Table = Levels.All.ToDictionary(l => l.Number, l => l.Stars);

    /// <summary>Stars of a completed run (0 to 3); a level missing from the table gives one star for completing it.</summary>
    public static int Stars(int level, int points, int? goal, double accuracy)
    {
        if (!Table.TryGetValue(level, out var t)) return 1;
        if (goal is null)
            return points >= t.ThreeStarPoints ? 3 : points >= t.TwoStarPoints ? 2 : points >= t.OneStarPoints ? 1 : 0;
        if (points < goal) return 0;
        const double eps = 1e-9;
        return accuracy + eps >= t.ThreeStarAccuracy ? 3 : accuracy + eps >= t.TwoStarAccuracy ? 2 : 1;
    }
}
