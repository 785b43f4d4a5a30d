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

    // A stored sensitivity play cannot use (not a number, 0, beyond what the game sets) counts as 1, and
    // so does none at all (a level opened straight from the command line): the sliders sat at their
    // least, 0.20, while play turned at 1. They show the 1, and the stored value stays as it is.
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(1e30f)]
    [InlineData(25f)]
    [InlineData(null)]
    public void The_sensitivity_sliders_show_the_sensitivity_play_uses(float? stored)
    {
        using var m = new MenuHost(p => { StoredKeys.PlayCounts.Set(p, 1); if (stored is float s) StoredKeys.Sensitivity.Set(p, s); });
        MenuManager.LevelNo = 1;
        m.Load("Classic", frames: 3);
        m.Click(GameplayScene.BriefingPlayButtonName);
        m.Frames(5);
        m.Key(Key.Escape);
        Assert.Equal(1f, m.Obj("SensitivitySlider").Get<Slider>()!.Value);
        Assert.Equal("1.00", m.Text("Pause_Sensitivity_Value"));
        Assert.Equal(1f, m.Find<WeaponSet>().Sensitivity);
        Assert.Equal(stored.HasValue, StoredKeys.Sensitivity.Exists(m.Prefs));
        if (stored is not float kept) return;
        Assert.Equal(kept, StoredKeys.Sensitivity.Get(m.Prefs));

        m.Load("Menu");
        Assert.Equal(1f, m.Obj("SensitivitySlider").Get<Slider>()!.Value);
        Assert.Equal(kept, StoredKeys.Sensitivity.Get(m.Prefs));
    }
}
