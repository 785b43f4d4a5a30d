/*
 * Plays whole levels through LevelRig to pin down when a level counts as won or lost. The first
 * class lets the perfect autoplay finish the numbered and bonus levels and checks the panel shown
 * and the unlock stored. The second sets score, bullets and clock by hand around the moment of
 * winning, to hold the rule that a won level cannot fail afterwards. A win comes in two steps,
 * isLevelCompleted first and the panel about a second later, so the tests wait for them
 * separately.
 */
using Range.Game;
using Xunit;

namespace Range.Tests.Game;

public class LevelCompletionTests
{
    public static TheoryData<int> Numbered => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15 };

    [Theory]
    [MemberData(nameof(Numbered))]
    public void Perfect_autoplay_with_gun_one_completes_every_numbered_level_within_85_percent_of_its_bullets(int levelNo)
    {
        using var rig = new LevelRig(levelNo, autoplay: "perfect");
        int bullets = GameManager.Row(levelNo)!.Value.Bullets;
        // The limit is 130 seconds of game time in steps of 1/30, not real time; the message tells
        // how far a stuck level got.
        Assert.True(rig.RunUntil(() => rig.Obj("LevelComplet").ActiveInScene, 130), $"level {levelNo}: points {rig.Manager.BullEyeScore}/{rig.Manager.totalScore}, bullets {rig.Gun.BulletsLeft}, time {rig.Manager.totalTime}");
        Assert.Equal(1, GunManager.GunNo);
        Assert.False(rig.Manager.isLevelFailed);
        Assert.Equal(1, rig.Host.Prefs.GetInt(GameManager.UnlockKeyAfter(levelNo)!));
        int used = bullets - rig.Gun.BulletsLeft;
        // Leaves a margin for human players: of 20 bullets, perfect play may spend 17 at most.
        Assert.True(used <= bullets * 0.85, $"level {levelNo} used {used} of {bullets} bullets");
    }

    [Theory]
    [InlineData(Levels.Bonus1, "L6")]
    [InlineData(Levels.Bonus2, "L11")]
    public void Perfect_autoplay_completes_the_first_two_bonus_levels_at_three_seconds_left_or_when_the_bullets_run_out(int levelNo, string opens)
    {
        using var rig = new LevelRig(levelNo, autoplay: "perfect");
        Assert.True(rig.RunUntil(() => rig.Manager.isLevelCompleted, 95));
        // RunUntil stops on the first frame that finds the level completed, so the clock is still
        // close to 3 here; the extra 0.01 absorbs rounding.
        Assert.True(rig.Manager.totalTime <= 3.01f || rig.Gun.BulletsLeft <= 0, $"time {rig.Manager.totalTime}, bullets {rig.Gun.BulletsLeft}");
        Assert.True(rig.RunUntil(() => rig.Obj("LevelComplet").ActiveInScene, 2));
        Assert.Equal(1, StoredKeys.Unlock(opens).Get(rig.Host.Prefs));
        Assert.True(rig.Manager.BullEyeScore > 0);
    }

    [Fact]
    public void Perfect_autoplay_finishes_the_last_bonus_level_on_the_last_level_panel()
    {
        using var rig = new LevelRig(Levels.Bonus3, autoplay: "perfect");
        Assert.True(rig.RunUntil(() => rig.Obj("FinalLevel").ActiveInScene, 95));
        Assert.True(rig.Obj("GamePlay").ActiveInScene);
        Assert.False(rig.Obj("LevelComplet").ActiveInScene);
        Assert.False(rig.Manager.isLevelFailed);
        Assert.True(rig.Manager.BullEyeScore > 0);
    }
}

public class WonLevelTests
{
    /// <summary>
    /// Failure shows in three places, the flag, the panel and the analytics event, and a late
    /// failure could reach just one of them.
    /// </summary>
    private static void AssertNotFailed(LevelRig rig)
    {
        Assert.False(rig.Manager.isLevelFailed);
        Assert.False(rig.Obj("GameOver").ActiveInScene);
        Assert.Equal(0, rig.Events("Level Failed..."));
    }

    [Fact]
    public void Hostage_hits_after_the_last_bonus_level_is_won_do_not_fail_it_when_the_clock_runs_out()
    {
        using var rig = new LevelRig(Levels.Bonus3, autoplay: "perfect");
        Assert.True(rig.RunUntil(() => rig.Manager.isLevelCompleted, 95));
        // Kidnappers spared and hostages hit: the points fall below the level's goal of 0.
        rig.Manager.BullEyeScore = -30;
        // The last level's panel leaves the clock running down to 0.
        Assert.True(rig.RunUntil(() => rig.Manager.totalTime <= 0, 95), $"time left {rig.Manager.totalTime}");
        // Runs on past zero, so that a failure raised a little after the clock ends would still be
        // seen.
        rig.Run(2);
        AssertNotFailed(rig);
        Assert.True(rig.Obj("FinalLevel").ActiveInScene);
        // A time scale of 0 would mean the game had been frozen behind the last panel.
        Assert.NotEqual(0, rig.Host.Time.TimeScale);
    }

    [Theory]
    [InlineData(13, "L14")]
    [InlineData(15, "BL3")]
    public void A_last_bullet_on_a_hostage_inside_the_completion_second_does_not_fail_the_level(int levelNo, string opens)
    {
        using var rig = new LevelRig(levelNo);
        rig.Play();
        rig.Run(0.5f);
        // The goal reached with one bullet left: the completion second begins.
        rig.Gun.BulletsLeft = 1;
        // Setting the score to the goal triggers the win; the short run that follows stays inside
        // the second before the panel opens.
        rig.Manager.BullEyeScore = rig.Manager.totalScore;
        rig.Run(0.2f);
        Assert.True(rig.Manager.isLevelCompleted);
        // The last bullet hits a hostage: no bullets and the points back under the goal.
        rig.Gun.BulletsLeft = 0;
        // Now both grounds for failing hold, no bullets and 10 points too few, yet the win must
        // stand and the unlock be stored.
        rig.Manager.BullEyeScore = rig.Manager.totalScore - 10;
        rig.Run(3);
        AssertNotFailed(rig);
        Assert.True(rig.Obj("LevelComplet").ActiveInScene);
        Assert.Equal(1, StoredKeys.Unlock(opens).Get(rig.Host.Prefs));
    }

    [Fact]
    public void A_level_whose_clock_runs_out_below_its_goal_still_fails()
    {
        using var rig = new LevelRig(13);
        rig.Play();
        rig.Run(0.5f);
        // Cuts the clock to 0.2 seconds with no shot fired. This is the counterpart of the tests
        // above: without a win, running out of time must still fail the level, and report it once.
        rig.Manager.totalTime = 0.2f;
        rig.Run(2);
        Assert.True(rig.Manager.isLevelFailed && rig.Manager.isTimeOver);
        Assert.True(rig.Obj("GameOver").ActiveInScene);
        Assert.Equal(1, rig.Events("Level Failed..."));
    }
}
