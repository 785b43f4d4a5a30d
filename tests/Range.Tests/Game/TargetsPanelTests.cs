using Range.Game;
using Xunit;

namespace Range.Tests.Game;

/// <summary>The in-play panel that counts the targets left: only where the level counts them.</summary>
public class TargetsPanelTests
{
    // Level number, whether the panel shows, whether its icon is a bottle.
    public static TheoryData<int, bool, bool> Levels => new()
    {
        { 1, true, false },
        { 3, true, true },
        { 2, false, false },
        { 7, false, false },
        { 13, false, false },
        { Range.Game.Levels.Bonus1, false, false },
    };

    [Theory, MemberData(nameof(Levels))]
    public void The_targets_panel_shows_on_the_levels_that_count_their_targets(int level, bool shown, bool bottle)
    {
        using var rig = new LevelRig(level);
        var panel = rig.Obj("TargetsPanel");
        Assert.Equal(shown, panel.ActiveSelf);
        Assert.Equal(bottle, panel.Child("TargetsIcon")!.Child("BottleBody") != null);
        Assert.Equal(!bottle, panel.Child("TargetsIcon")!.Child("ManHead") != null);
    }
}
