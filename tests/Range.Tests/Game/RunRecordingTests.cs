/*
 * Plays levels on a LevelRig and reads back what the host's History kept. A run opens when play
 * starts, not in the briefing, and gets its result when it is won, failed, restarted, left or cut
 * off by the game closing. The static events of RunRecorder report its start and end; tests
 * subscribe before the step that raises them, and use them where the host is disposed before the
 * result is read.
 */
using Range.Game;
using Range.Platform;
using Xunit;

namespace Range.Tests.Game;

/// <summary>What a player's runs leave in the history: one row per play, its shots where they landed.</summary>
public class RunRecordingTests
{
    /// <summary>
    /// Asks for up to 100 runs so that a surplus one is seen, fails unless there is exactly one,
    /// and then loads the full record, shots included, by its id.
    /// </summary>
    private static RunRecord Only(GameHost host, int level)
    {
        var runs = host.History.RunsOfLevel(level, 100);
        Assert.Single(runs);
        return host.History.Run(runs[0].Id)!;
    }

    [Fact]
    public void A_won_level_leaves_one_completed_run_with_its_shots_hits_and_numbers()
    {
        // With the perfect autoplay the rig needs no Play call: it starts the level and shoots by
        // itself.
        using var rig = new LevelRig(1, autoplay: "perfect");
        RunRecord? ended = null;
        RunRecorder.RunEnded += r => ended = r.Snapshot();
        Assert.True(rig.RunUntil(() => rig.Manager.LevelComplet!.ActiveInScene, 60));
        var run = Only(rig.Host, 1);
        Assert.Equal(RunResult.Completed, run.Result);
        Assert.Equal(run.Id, ended!.Id);
        Assert.True(run.Shots > 0);
        Assert.Equal(run.Shots, run.ShotList.Length);
        // A hostage hit is left out of the hits: only heads and bodies count.
        Assert.Equal(run.Hits, run.HeadHits + run.BodyHits);
        Assert.Equal(RunNumbers.Accuracy(run.Hits, run.Shots), run.Accuracy);
        var l1 = Levels.ByNumber(1)!;
        Assert.True(run.Points >= l1.Goal);
        Assert.Equal(l1.Goal, run.Goal);
        Assert.Equal(run.Points, run.ShotList.Sum(s => s.Points));
        Assert.NotNull(run.FirstHitS);
        Assert.NotNull(run.MedianReactionS);
        // Level 1 gives its third star from an accuracy of 0.90, which a player who hits with each
        // shot passes.
        Assert.Equal(3, run.Stars);
        Assert.True(run.DurationS > 0 && run.DurationS < l1.Time);
        // The perfect player takes heads: every hole sits in the head, half a metre over the face's centre.
        Assert.All(run.ShotList, s => Assert.Equal(ShotKind.Head, s.Kind));
        // Holes are measured in centimetres from the face's centre, so the head lies around 50
        // here.
        Assert.All(run.ShotList, s => Assert.InRange(s.Y, 40f, 62f));
        Assert.All(run.ShotList, s => Assert.InRange(s.X, -14f, 14f));
    }

    [Fact]
    public void Shots_on_the_body_into_the_sky_and_at_a_hostage_are_told_apart()
    {
        using var rig = new LevelRig(14);
        rig.Play();
        rig.Run(0.5f);
        var body = rig.Host.Objects.FindFirst<Target>()!.Owner;
        var hostage = rig.Host.Objects.FindFirst<TargetMinus>()!.Owner;
        Assert.True(rig.ShootAt(body));
        Assert.True(rig.ShootSky());
        Assert.True(rig.ShootAt(hostage));
        // Restarting closes the run, which is what makes its row ready to read.
        rig.Manager.OnRestart();
        var run = Only(rig.Host, 14);
        Assert.Equal(RunResult.Restarted, run.Result);
        Assert.Equal(new[] { ShotKind.Body, ShotKind.Miss, ShotKind.Hostage }, run.ShotList.Select(s => s.Kind));
        Assert.Equal(new short[] { 8, 0, -5 }, run.ShotList.Select(s => s.Points));
        Assert.Equal((3, 1, 1, 1), (run.Shots, run.Hits, run.BodyHits, run.HostageHits));
        // The body's centre is 20 cm under the man's face centre; the hostage was hit in the middle.
        Assert.InRange(run.ShotList[0].Y, -25f, -15f);
        Assert.InRange(run.ShotList[2].Y, -3f, 3f);
        // Three shots with one scoring hit: the hostage hit counts as a shot but not as a hit. The
        // points come to 8 + 0 - 5 = 3, short of the goal, so there are no stars.
        Assert.Equal(1 / 3.0, run.Accuracy, 6);
        Assert.Equal(0, run.Stars);
    }

    [Fact]
    public void A_run_out_of_time_is_failed_and_play_after_a_watched_ad_continues_the_same_run()
    {
        using var rig = new LevelRig(13);
        rig.Play();
        Assert.True(rig.RunUntil(() => rig.Manager.GameOver!.ActiveInScene, 40));
        var failed = Only(rig.Host, 13);
        Assert.Equal(RunResult.Failed, failed.Result);
        Assert.InRange(failed.DurationS, 25, 27.5);

        // The reward gives time back because the time flag is up. The lines after it undo the rest
        // of the failure by hand: the flag, the panel, the hidden play and the stopped clock,
        // without which the next Run would pass no game time.
        rig.Manager.GiveRewardByWatchingAD();
        rig.Manager.isLevelFailed = false;
        rig.Manager.GameOver!.SetActive(false);
        rig.Manager.GamePlay!.SetActive(true);
        rig.Host.Time.TimeScale = 1;
        rig.Run(2);
        rig.Manager.MainMenu();
        var left = Only(rig.Host, 13);
        // The same id with a later result means that the row was carried on and rewritten; a
        // second row would already have failed in Only.
        Assert.Equal(failed.Id, left.Id);
        Assert.Equal(RunResult.Left, left.Result);
        Assert.True(left.DurationS > failed.DurationS);
        Assert.Equal(1, rig.Host.History.Level(13)!.Attempts);
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("restart")]
    [InlineData("shop")]
    [InlineData("close")]
    public void A_run_won_and_left_before_its_completion_panel_keeps_the_win_and_opens_the_next_level(string leave)
    {
        // There is no using here because the close case disposes the rig inside the test. The
        // finally block then disposes it again, so Dispose has to bear a second call.
        var rig = new LevelRig(1, autoplay: "perfect");
        try
        {
            Assert.True(rig.RunUntil(() => rig.Manager.isLevelCompleted, 60));
            // Makes sure that the test leaves in the gap between the win and its panel.
            Assert.False(rig.Manager.LevelComplet!.ActiveInScene);
            // Taken now because the close case disposes the rig before the key is read.
            var prefs = rig.Host.Prefs;
            RunRecord? ended = null;
            RunRecorder.RunEnded += r => ended = r.Snapshot();
            switch (leave)
            {
                case "menu": rig.Manager.MainMenu(); break;
                case "restart": rig.Manager.OnRestart(); break;
                case "shop": rig.Manager.Inventory(); break;
                default: rig.Dispose(); break;
            }
            Assert.Equal(RunResult.Completed, ended!.Result);
            Assert.True(ended.Stars > 0);
            Assert.Equal(1, prefs.GetInt(GameManager.UnlockKeyAfter(1)!, 0));
        }
        finally { rig.Dispose(); }
    }

    [Fact]
    public void A_run_left_before_its_goal_is_reached_opens_nothing()
    {
        using var rig = new LevelRig(1, autoplay: "perfect");
        rig.Play();
        // Stops at the first points: a head is worth 10 of the 40 that level 1 asks for, so the
        // goal is still open.
        Assert.True(rig.RunUntil(() => rig.Manager.BullEyeScore > 0, 30));
        rig.Manager.MainMenu();
        Assert.Equal(RunResult.Left, Only(rig.Host, 1).Result);
        Assert.Equal(0, rig.Host.Prefs.GetInt(GameManager.UnlockKeyAfter(1)!, 0));
    }

    [Fact]
    public void No_run_before_play_and_a_run_open_when_the_game_closes_is_kept_as_left()
    {
        var rig = new LevelRig(2);
        rig.Run(1);
        Assert.Equal(0, rig.Host.History.TotalRuns);
        rig.Play();
        rig.Run(1);
        // A list and not a single variable, so that an end reported twice would fail the
        // comparison.
        var ended = new List<RunResult>();
        RunRecorder.RunEnded += r => ended.Add(r.Result);
        rig.Dispose();
        Assert.Equal(new[] { RunResult.Left }, ended);
    }

    [Fact]
    public void Each_play_of_a_level_is_its_own_run_with_its_own_id()
    {
        using var rig = new LevelRig(1, autoplay: "perfect");
        var ids = new List<long>();
        RunRecorder.RunStarted += r => ids.Add(r.Id);
        var gm = rig.Manager;
        for (int i = 0; i < 3; i++)
        {
            Assert.True(rig.RunUntil(() => gm.LevelComplet!.ActiveInScene, 60));
            gm.OnRestart();
            // A restart builds a new scene with a manager of its own. Waiting until the one found
            // is another object keeps the next round from reading the old scene's panel.
            Assert.True(rig.RunUntil(() => rig.Host.Objects.FindFirst<GameManager>() is { } next && next != gm, 5));
            gm = rig.Host.Objects.FindFirst<GameManager>()!;
        }
        // The scene after the third restart is still before its play, so this second adds no
        // fourth start.
        rig.Run(1);
        Assert.Equal(new long[] { 1, 2, 3 }, rig.Host.History.RunsOfLevel(1, 10).Select(r => r.Id));
        Assert.Equal(3, ids.Count);
        // Sorted ids equal to the distinct ids in order of arrival prove two things at once: none
        // repeats, and they rise.
        Assert.Equal(ids.Order(), ids.Distinct());
        Assert.Equal(3, rig.Host.History.Level(1)!.Completed);
    }
}
