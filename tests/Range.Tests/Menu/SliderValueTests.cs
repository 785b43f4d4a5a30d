using Range.Game;
using Range.Platform;
using Xunit;

namespace Range.Tests.Menu;

public class SliderValueTests
{
    [Fact]
    public void The_settings_sliders_show_their_values_and_follow_them()
    {
        using var m = new MenuHost(p => { StoredKeys.PlayCounts.Set(p, 1); StoredKeys.Sound.Set(p, 0.8f); StoredKeys.Sensitivity.Set(p, 2.5f); }).Load("Menu");
        m.Click("SettingsBtn");
        Assert.Equal("100 %", m.Text("GameMusic_Value"));
        Assert.Equal("80 %", m.Text("SoundEffect_Value"));
        m.Click("MusicSlider"); // the middle
        Assert.Equal("50 %", m.Text("GameMusic_Value"));
    }

    [Fact]
    public void The_pause_panels_sensitivity_shows_its_value()
    {
        using var m = new MenuHost(p => { StoredKeys.PlayCounts.Set(p, 1); StoredKeys.Sensitivity.Set(p, 1.25f); });
        MenuManager.LevelNo = 1;
        m.Load("Classic", frames: 3);
        m.Click(GameplayScene.BriefingPlayButtonName);
        m.Frames(5);
        m.Key(Key.Escape);
        Assert.Equal("1.25", m.Text("Pause_Sensitivity_Value"));
    }
}
