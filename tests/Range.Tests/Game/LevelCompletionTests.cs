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
        Assert.True(rig.RunUntil(() => rig.Obj("LevelComplet").ActiveInScene, 130), $"level {levelNo}: points {rig.Manager.BullEyeScore}/{rig.Manager.totalScore}, bullets {rig.Gun.BulletsLeft}, time {rig.Manager.totalTime}");
        Assert.Equal(1, GunManager.GunNo);
        Assert.False(rig.Manager.isLevelFailed);
        Assert.Equal(1, rig.Host.Prefs.GetInt(GameManager.UnlockKeyAfter(levelNo)!));
        int used = bullets - rig.Gun.BulletsLeft;
        Assert.True(used <= bullets * 0.85, $"level {levelNo} used {used} of {bullets} bullets");
    }

    [Theory]
    [InlineData(111, "UnlockL6")]
    [InlineData(222, "UnlockL11")]
    public void Perfect_autoplay_completes_the_first_two_bonus_levels_at_three_seconds_left_or_when_the_bullets_run_out(int levelNo, string key)
    {
        using var rig = new LevelRig(levelNo, autoplay: "perfect");
        Assert.True(rig.RunUntil(() => rig.Manager.isLevelCompleted, 95));
        Assert.True(rig.Manager.totalTime <= 3.01f || rig.Gun.BulletsLeft <= 0, $"time {rig.Manager.totalTime}, bullets {rig.Gun.BulletsLeft}");
        Assert.True(rig.RunUntil(() => rig.Obj("LevelComplet").ActiveInScene, 2));
        Assert.Equal(1, rig.Host.Prefs.GetInt(key));
        Assert.True(rig.Manager.BullEyeScore > 0);
    }

    [Fact]
    public void Perfect_autoplay_finishes_the_last_bonus_level_on_the_last_level_panel()
    {
        using var rig = new LevelRig(333, autoplay: "perfect");
        Assert.True(rig.RunUntil(() => rig.Obj("FinalLevel").ActiveInScene, 95));
        Assert.True(rig.Obj("GamePlay").ActiveInScene);
        Assert.False(rig.Obj("LevelComplet").ActiveInScene);
        Assert.False(rig.Manager.isLevelFailed);
        Assert.True(rig.Manager.BullEyeScore > 0);
    }
}
