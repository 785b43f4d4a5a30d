/*
 * Calls LevelEndRule.Decide with plain values, so no scene or level has to run. Each row of Cases
 * describes one frame: the clock before and after it, the goal, the bullets and whether an ending
 * has already started. The last test ties the rule to the catalogue by pinning which BonusEnd each
 * bonus level uses.
 */
using Range.Game;
using Xunit;

namespace Range.Tests.Catalogue;

/// <summary>The end decision of one frame, case by case.</summary>
public class LevelEndRuleTests
{
    /// <summary>
    /// The rows fix both the limits and the order of the checks. A normal win needs at least 1 s
    /// left: 1 s gives Won, 0.5 s gives Playing. When time and bullets run out in one frame, time
    /// is the reported cause. A started completion or failure is not reported again, and a
    /// completed level cannot be lost afterwards. WhileTimeLeft is the exception: at 2 s left it
    /// returns BonusCompleted even though completion has started, while UntilCompleted returns
    /// Playing, so callers must tolerate the repeat.
    /// </summary>
    public static TheoryData<string, BonusEnd, bool, float, bool, int, bool, bool, LevelEnd> Cases => new()
    {
        // what, bonus, time was left, time left after the frame, goal reached, bullets, completed, failed, decision
        { "goal reached with time to spare", BonusEnd.None, true, 20f, true, 5, false, false, LevelEnd.Won },
        { "goal reached with the last bullet", BonusEnd.None, true, 20f, true, 0, false, false, LevelEnd.Won },
        { "goal reached with exactly 1 s left", BonusEnd.None, true, 1f, true, 5, false, false, LevelEnd.Won },
        { "goal reached under 1 s left: not a win", BonusEnd.None, true, 0.5f, true, 5, false, false, LevelEnd.Playing },
        { "goal reached, completion already started", BonusEnd.None, true, 20f, true, 5, true, false, LevelEnd.Playing },
        { "below goal, time and bullets left", BonusEnd.None, true, 20f, false, 5, false, false, LevelEnd.Playing },
        { "time ran out in this frame", BonusEnd.None, true, -0.01f, false, 5, false, false, LevelEnd.LostOnTime },
        { "time ran out, failure already started", BonusEnd.None, true, -0.01f, false, 5, false, true, LevelEnd.Playing },
        { "time gone before the frame", BonusEnd.None, false, 0f, false, 5, false, false, LevelEnd.LostOnTime },
        { "time gone before the frame, goal reached", BonusEnd.None, false, 0f, true, 5, false, false, LevelEnd.LostOnTime },
        { "last bullet fired below goal", BonusEnd.None, true, 20f, false, 0, false, false, LevelEnd.LostOnBullets },
        { "no bullets, failure already started", BonusEnd.None, true, 20f, false, 0, false, true, LevelEnd.Playing },
        { "time and bullets out together: time first", BonusEnd.None, true, -0.5f, false, 0, false, false, LevelEnd.LostOnTime },
        { "bonus with time left", BonusEnd.WhileTimeLeft, true, 50f, true, 40, false, false, LevelEnd.Playing },
        { "bonus at 3 s left", BonusEnd.WhileTimeLeft, true, 3f, true, 40, false, false, LevelEnd.BonusCompleted },
        { "bonus out of bullets", BonusEnd.WhileTimeLeft, true, 50f, true, 0, false, false, LevelEnd.BonusCompleted },
        { "BL1 keeps asking while time is left", BonusEnd.WhileTimeLeft, true, 2f, true, 40, true, false, LevelEnd.BonusCompleted },
        { "BL1 never fails when time runs out", BonusEnd.WhileTimeLeft, false, 0f, true, 40, true, false, LevelEnd.Playing },
        { "BL2 and BL3 stop asking once completed", BonusEnd.UntilCompleted, true, 2f, true, 40, true, false, LevelEnd.Playing },
        { "BL3 at 3 s left", BonusEnd.UntilCompleted, true, 3f, true, 40, false, false, LevelEnd.BonusCompleted },
        { "BL3 never fails when time runs out", BonusEnd.UntilCompleted, false, 0f, true, 40, true, false, LevelEnd.Playing },
        { "BL3 below its goal after completion, out of bullets: still won", BonusEnd.UntilCompleted, true, 2f, false, 0, true, false, LevelEnd.Playing },
        { "BL3 below its goal after completion, clock out: still won", BonusEnd.UntilCompleted, true, -0.01f, false, 40, true, false, LevelEnd.Playing },
        { "won, then a hostage hit with the last bullet", BonusEnd.None, true, 20f, false, 0, true, false, LevelEnd.Playing },
        { "won, then the clock runs out below the goal", BonusEnd.None, true, -0.01f, false, 5, true, false, LevelEnd.Playing },
        { "won, time gone before the frame", BonusEnd.None, false, 0f, false, 5, true, false, LevelEnd.Playing },
    };

    /// <summary>
    /// The parameters follow the column order of the rows; the neighbouring bools could be swapped
    /// without a compile error.
    /// </summary>
    [Theory, MemberData(nameof(Cases))]
    public void Decides(string what, BonusEnd bonus, bool timeWasLeft, float timeLeft, bool reached, int bullets, bool completed, bool failed, LevelEnd expected)
    {
        // Passes the row's description as the failure message, which names the broken case but not
        // the decision that came back.
        Assert.True(expected == LevelEndRule.Decide(bonus, timeWasLeft, timeLeft, reached, bullets, completed, failed), what);
    }

    [Fact]
    public void Only_the_three_bonus_levels_end_as_bonus_levels()
    {
        // The comparison is ordered, so the bonus levels must also stand in the catalogue as BL1,
        // BL2, BL3.
        Assert.Equal(new[] { ("BL1", BonusEnd.WhileTimeLeft), ("BL2", BonusEnd.UntilCompleted), ("BL3", BonusEnd.UntilCompleted) },
            Levels.All.Where(l => l.IsBonus).Select(l => (l.Name, l.Bonus)));
    }
}
