/*
 * Drives the sensitivity slider of the pause panel through a MenuHost, with clicks and keys, and
 * follows its value into the stored preference and on to the WeaponSet used for aiming. A second
 * test loads the menu and the play scene in turn and compares the ends of their sliders, so that
 * one position means one value in both.
 */
using Range.Game;
using Range.Platform;
using Range.Tests.Menu;
using Xunit;

namespace Range.Tests.Game;

public class PauseSensitivityTests
{
    [Fact]
    public void The_pause_panels_slider_stores_the_sensitivity_and_aiming_uses_it_on_the_next_frame()
    {
        using var m = new MenuHost(p => { StoredKeys.PlayCounts.Set(p, 1); StoredKeys.Sensitivity.Set(p, 2.5f); });
        // The level number is passed in a static field, so it has to be set before the scene
        // loads.
        MenuManager.LevelNo = 1;
        m.Load("Classic", frames: 3);
        m.Click(GameplayScene.BriefingPlayButtonName);
        m.Frames(5);
        m.Key(Key.Escape);
        Assert.True(m.Obj("GamePaused").ActiveInScene);
        Assert.Equal(2.5f, m.Obj("SensitivitySlider").Get<Slider>()!.Value);
        m.Click("SensitivitySlider"); // the slider's middle
        float middle = (sensitivity.Lowest + sensitivity.Highest) / 2;
        Assert.Equal(middle, StoredKeys.Sensitivity.Get(m.Prefs), 3);
        m.Key(Key.Right);
        float stepped = StoredKeys.Sensitivity.Get(m.Prefs);
        Assert.True(stepped > middle, "the arrow key did not move the slider");
        Assert.Equal(stepped, m.Find<WeaponSet>().Sensitivity);
    }

    [Fact]
    public void Both_sensitivity_sliders_have_the_same_range()
    {
        Slider Range(string scene)
        {
            using var m = new MenuHost(p => StoredKeys.PlayCounts.Set(p, 1));
            MenuManager.LevelNo = 1;
            m.Load(scene);
            return m.Obj("SensitivitySlider").Get<Slider>()!;
        }
        var menu = Range("Menu");
        var pause = Range("Classic");
        Assert.Equal((menu.Min, menu.Max), (pause.Min, pause.Max));
    }
}
