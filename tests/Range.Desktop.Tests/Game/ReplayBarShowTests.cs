/*
 * Steps ReplayBarShow by hand in sixtieths of a second, so its timing is tested without a window
 * or a real clock. Up is how far the bar is shown, from 1 to 0, and Wanted is whether it should be
 * showing. A second class checks which keys the viewer may still use after the player has rebound
 * some.
 */
using Range.Desktop.Window;
using Range.Platform;
using Xunit;

namespace Range.Desktop.Tests.Game;

/// <summary>The replay window's bar comes and goes as a video player's controls do.</summary>
public sealed class ReplayBarShowTests
{
    /// <summary>
    /// Plays the given time with no use of the viewer. The 1e-9 keeps rounding in the summed t from
    /// adding a frame: 2.9 seconds are 174 steps.
    /// </summary>
    private static ReplayBarShow StillFor(double seconds, bool held = false)
    {
        var show = new ReplayBarShow();
        for (double t = 0; t < seconds - 1e-9; t += 1 / 60.0) show.Step(1 / 60.0, used: false, held);
        return show;
    }

    [Theory]
    [InlineData(2.9, 1f)]       // still, but not for long enough
    [InlineData(3.1, 0.5f)]     // going: half of its slide done
    [InlineData(3.3, 0f)]       // gone
    [InlineData(60, 0f)]
    public void A_still_viewer_loses_the_bar_after_three_seconds_and_it_slides_away(double still, float up)
    {
        var show = StillFor(still);
        // Compared to one decimal, since whole frames do not land exactly on half the slide.
        Assert.Equal(up, show.Up, 1);
        // Wanted drops as soon as the slide begins: at 3.1 seconds it is already false while the
        // bar is still half up.
        Assert.Equal(still < ReplayBarShow.StillFor, show.Wanted);
    }

    [Fact]
    public void The_pointer_over_the_bar_keeps_it_and_any_use_brings_it_back_at_once_and_for_three_seconds_more()
    {
        Assert.Equal(1f, StillFor(30, held: true).Up);

        var show = StillFor(10);
        show.Step(1 / 60.0, used: true, held: false);
        Assert.True(show.Wanted);
        // Twelve frames are 0.2 seconds, enough for a hidden bar to slide fully back.
        for (int i = 0; i < 12; i++) show.Step(1 / 60.0, used: false, held: false);
        Assert.Equal(1f, show.Up);
        // With the 12 frames above this makes 2.2 seconds since the last use, still under three.
        for (int i = 0; i < 60 * 2; i++) show.Step(1 / 60.0, used: false, held: false);
        Assert.True(show.Wanted);
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(-1.0)]
    public void A_broken_frame_time_neither_hides_nor_jams_the_bar(double dt)
    {
        var show = new ReplayBarShow();
        show.Step(dt, used: false, held: false);
        Assert.Equal(1f, show.Up);
        Assert.True(show.Wanted);
        // Four seconds cover the three of stillness and the slide. A NaN kept in a running total
        // would make every later comparison false, and the bar would never go.
        for (int i = 0; i < 60 * 4; i++) show.Step(1 / 60.0, used: false, held: false);
        Assert.Equal(0f, show.Up);
    }
}

/// <summary>The viewer's own keys give way to the player's bindings of the replay's actions.</summary>
public sealed class ReplayBarKeysTests
{
    /// <summary>
    /// In the third row Space has gone to ReplayFaster, but that action's own bar key, Up, is still
    /// free. In the fourth, Right now pauses, so it no longer seeks forward.
    /// </summary>
    [Theory]
    [InlineData(null, null, GameAction.ReplayPause, Key.Space, true)]             // nothing rebound
    [InlineData(GameAction.ReplayFaster, Key.Space, GameAction.ReplayPause, Key.Space, false)] // Space now goes faster only
    [InlineData(GameAction.ReplayFaster, Key.Space, GameAction.ReplayFaster, Key.Up, true)]
    [InlineData(GameAction.ReplayPause, Key.Right, GameAction.ReplaySeekForward, Key.Right, false)]
    [InlineData(GameAction.Reload, Key.Space, GameAction.ReplayPause, Key.Space, true)] // a play action never clashes
    public void A_bar_key_the_player_bound_to_another_replay_action_is_that_actions_alone(GameAction? bound, Key? to, GameAction action, Key barKey, bool free)
    {
        // A new store for each row, so a binding made in one cannot reach the next.
        var prefs = new PreferenceStore(null, new DebugLog());
        if (bound is { } a && to is { } k) Bindings.Bind(prefs, a, InputCode.Of(k));
        Assert.Equal(free, ReplayViewer.BarKeyIsFree(prefs, action, barKey));
    }
}
