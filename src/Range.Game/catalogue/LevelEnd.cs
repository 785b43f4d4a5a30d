namespace Range.Game;

/// <summary>What a frame's end tests decide about the run.</summary>
public enum LevelEnd
{
    /// <summary>The run goes on.</summary>
    Playing,
    /// <summary>The goal is reached with a second or more left: the completion starts.</summary>
    Won,
    /// <summary>A bonus level reached 3 s left or ran out of bullets: the completion starts.</summary>
    BonusCompleted,
    /// <summary>The time ran out below the goal: the failure starts.</summary>
    LostOnTime,
    /// <summary>The bullets ran out below the goal: the failure starts.</summary>
    LostOnBullets,
}

/// <summary>The level's end decision, apart from the scene so it can be read and tested as a table.</summary>
public static class LevelEndRule
{
    /// <summary>
    /// Decides one frame. <paramref name="timeWasLeft"/>: the run had time left when the frame began;
    /// <paramref name="timeLeft"/>: the seconds left after this frame's time was taken off. The tests run
    /// in this order, so a goal reached with the last bullet is a win, a goal reached with less than 1 s
    /// left is not, a bonus level never fails for lack of time, and a completed level never fails.
    /// </summary>
    public static LevelEnd Decide(BonusEnd bonus, bool timeWasLeft, float timeLeft, bool goalReached, int bullets, bool completed, bool failed)
    {
        bool isBonus = bonus != BonusEnd.None;
        if (!timeWasLeft) return !isBonus && !failed && !completed ? LevelEnd.LostOnTime : LevelEnd.Playing;
        float t = timeLeft;
        if (t >= 1 && goalReached && bullets >= 0 && !isBonus && !completed) return LevelEnd.Won;
        if ((t > 0 && bonus == BonusEnd.WhileTimeLeft) || (bonus == BonusEnd.UntilCompleted && !completed))
            return t <= 3 || bullets <= 0 ? LevelEnd.BonusCompleted : LevelEnd.Playing;
        // A won level stays won: hostage hits after its goal, a last bullet, or its clock running out
        // behind the completion panel do not fail it.
        if (completed) return LevelEnd.Playing;
        if (t < 0 && !goalReached && !failed) return LevelEnd.LostOnTime;
        if (bullets <= 0 && !goalReached && !failed) return LevelEnd.LostOnBullets;
        return LevelEnd.Playing;
    }
}
