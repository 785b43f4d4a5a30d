/*
 * Checks what the recorded runs look like on screen. Two tests win level 1 with the perfect
 * autoplay and read the RunResultView on the completion panel, where stars light over time and NEW
 * BEST marks compare the win with the history. The third writes runs straight into the history and
 * then loads the menu, so the records have to be there before the scene is built.
 */
using Range.Game;
using Range.Platform;
using Xunit;

namespace Range.Tests.Game;

/// <summary>What the player sees of the record: stars lighting on the completion panel, NEW BEST, the strip's stars.</summary>
public class StarsAndBestsTests
{
    private static RunResultView View(LevelRig rig) => rig.Obj("LevelComplet").Child("Card")!.Get<RunResultView>()!;

    /// <summary>
    /// Reads the mark's own switch with ActiveSelf, so the answer does not depend on whether its
    /// parents are shown.
    /// </summary>
    private static bool Marked(LevelRig rig, string figure) => rig.Obj("LevelComplet").Child("Card")!.Child("Result" + figure)!.Child("NewBest")!.ActiveSelf;

    [Fact]
    public void The_stars_light_one_after_another_and_a_first_win_is_a_new_best_of_everything()
    {
        using var rig = new LevelRig(1, autoplay: "perfect");
        Assert.True(rig.RunUntil(() => rig.Manager.LevelComplet!.ActiveInScene, 60));
        var view = View(rig);
        rig.Host.Frame(LevelRig.Step);
        Assert.Equal(0, view.LitStars);
        // The extra 0.05 s makes sure that a frame falls after the interval's end. Two further
        // intervals then light the other two stars.
        rig.Run(RunResultView.StarInterval + 0.05f);
        Assert.Equal(1, view.LitStars);
        rig.Run(2 * RunResultView.StarInterval);
        Assert.Equal(3, view.LitStars);
        Assert.All(view.StarLabels, s => Assert.Equal(RunResultView.StarOn, s!.Colour));
        Assert.True(Marked(rig, "Points") && Marked(rig, "Accuracy") && Marked(rig, "Time"));
        Assert.Equal("100%", view.AccuracyValue!.Text);
    }

    [Fact]
    public void A_win_that_beats_nothing_is_marked_nowhere_and_a_faster_one_only_on_its_time()
    {
        using var rig = new LevelRig(1, autoplay: "perfect");
        var history = rig.Host.History;
        // An earlier win with more points and a better accuracy, but slower.
        history.Record(new RunRecord { Id = history.NewRunId(), Level = 1, Result = RunResult.Completed, Points = 90, Accuracy = 1.0, DurationS = 600, Stars = 3, Version = "t" });
        Assert.True(rig.RunUntil(() => rig.Manager.LevelComplet!.ActiveInScene, 60));
        rig.Run(0.1f);
        Assert.False(Marked(rig, "Points"));
        // The perfect player reaches 1.0 as well, and equalling the record is no new best.
        Assert.False(Marked(rig, "Accuracy"));
        Assert.True(Marked(rig, "Time"));
        Assert.Equal(2, history.Level(1)!.Completed);
    }

    [Fact]
    public void The_strip_shows_each_levels_best_stars_and_the_menu_their_total()
    {
        using var host = RangeGame.CreateHost(new HostOptions { Seed = 1, ThrowOnError = true });
        var history = host.History;
        void Won(int level, int stars) => history.Record(new RunRecord { Id = history.NewRunId(), Level = level, Result = RunResult.Completed, Stars = stars, Version = "t" });
        Won(1, 1);
        // The best win stands between two lesser ones, so taking the first or the last run instead
        // of the best would show.
        Won(1, 3);
        Won(1, 2);
        Won(Levels.Bonus1, 2);
        history.Record(new RunRecord { Id = history.NewRunId(), Level = 2, Result = RunResult.Failed, Version = "t" });
        host.Scenes.LoadNow("Menu");
        host.Frame(1f / 30);

        // Counts the stars of a level's card that have the lit colour; unlit stars are labels too,
        // so their presence alone says nothing.
        int Lit(string card)
        {
            var stars = host.Objects.FindByNameIncludingInactive(card)!.Child("Stars")!;
            return Enumerable.Range(1, 3).Count(i => stars.Child("Star" + i)!.Get<TextLabel>()!.Colour == RunResultView.StarOn);
        }
        Assert.Equal(3, Lit("L1"));
        Assert.Equal(0, Lit("L2"));
        Assert.Equal(2, Lit("BL1"));
        // The total adds each level's best, 3 + 2 = 5; adding up all wins would give 1 + 3 + 2 + 2
        // = 8.
        Assert.Equal("★ 5 / 54", host.Objects.FindByNameIncludingInactive("StarTotal")!.Get<TextLabel>()!.Text);
    }
}
