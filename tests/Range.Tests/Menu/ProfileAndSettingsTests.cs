/*
 * Checks the first-start profile form and the settings panel, in each case comparing what the
 * player does with what is stored, shown and applied. The full-menu tests seed the preferences
 * through MenuHost, load the menu and then click and type. VolumeControl and the sensitivity
 * component are also tested alone, in an empty scene built in code, so that sliders can be left
 * out or given known ranges. PlayCounts decides which kind of start it is: with no value stored
 * the form opens, and with 1 the menu greets the player instead. The last tests follow Escape from
 * an open list back to the main panel.
 */
using Range.Game;
using Range.Platform;
using Xunit;

namespace Range.Tests.Menu;

public class ProfileTests
{
    [Fact]
    public void First_start_shows_the_form_and_stores_PlayCounts_1_later_starts_greet_and_hide_it()
    {
        // This host is disposed before the second is made. The later start does not inherit its
        // store; its values are seeded by hand.
        using (var m = new MenuHost().Load("Menu"))
        {
            Assert.Equal(1, StoredKeys.PlayCounts.Get(m.Prefs));
            Assert.True(m.Obj("Info_Panel").ActiveSelf);
        }
        using var m2 = new MenuHost(p => { StoredKeys.PlayCounts.Set(p, 1); StoredKeys.UserName.Set(p, "Rosa"); }).Load("Menu");
        Assert.False(m2.Obj("Info_Panel").ActiveSelf);
        Assert.Equal("Welcome Agent Rosa", m2.Text("Name_Title"));
    }

    [Fact]
    public void A_start_after_a_form_left_open_greets_with_no_name_and_does_not_show_it_again()
    {
        // The form's first showing already stores PlayCounts as 1, so 1 without a name is the
        // state left behind when the form was never completed.
        using var m = new MenuHost(p => StoredKeys.PlayCounts.Set(p, 1)).Load("Menu");
        Assert.Equal("Welcome Agent ", m.Text("Name_Title"));
        Assert.False(m.Obj("Info_Panel").ActiveSelf);
    }

    // name typed, toggles clicked in order, button: expected reminder, stored name, stored gender, figure shown
    [Theory]
    [InlineData("Ada", "", "Next", true, null, null, null)]
    [InlineData("", "Male", "Next", true, null, null, null)]
    [InlineData("", "", "Next", true, null, null, null)]
    [InlineData("   ", "Male", "Next", true, null, null, null)]              // spaces only are no name
    [InlineData("  Ada Lee ", "Female", "Next", false, "Ada Lee", 0, "Female")] // kept without the spaces at the ends
    [InlineData("Ada", "Male", "Next", false, "Ada", 1, "Male")]
    [InlineData("Ada", "Female", "Next", false, "Ada", 0, "Female")]
    [InlineData("Ada", "Male,Female", "Next", false, "Ada", 0, "Female")]
    [InlineData("Ada", "Female,Male", "Next", false, "Ada", 1, "Male")]
    [InlineData("Ada", "Male,Male", "Next", false, "Ada", 1, "Male")]       // a second click keeps the choice
    [InlineData("Ada", "Female,Male,Male", "Next", false, "Ada", 1, "Male")]
    [InlineData("", "", "Skip", false, "charlie", null, "Male")]
    [InlineData("Ada", "Female", "Skip", false, "charlie", null, "Male")]
    public void The_forms_next_and_skip_paths(string name, string toggles, string button, bool reminder, string? storedName, int? gender, string? figure)
    {
        using var m = new MenuHost().Load("Menu");
        // An empty name leaves the field untouched. Otherwise the click comes first, because typed
        // text goes to the focused field.
        if (name.Length > 0)
        {
            m.Click("NameField");
            m.Type(name);
        }
        foreach (var t in toggles.Split(',', StringSplitOptions.RemoveEmptyEntries)) m.Click("Toggle_" + t);
        m.Click(button);

        Assert.Equal(reminder, m.Obj("Null_Panel").ActiveSelf);
        // The form closes only when the reminder stays away, so a refused NEXT leaves both panels
        // open.
        Assert.Equal(!reminder, !m.Obj("Info_Panel").ActiveSelf);
        Assert.Equal(storedName ?? "", StoredKeys.UserName.Get(m.Prefs));
        // A null gender means the key must be absent, not merely hold a default. SKIP is such a
        // case: it stores a name and shows the Male figure but writes no gender.
        Assert.Equal(gender.HasValue, StoredKeys.Gender.Exists(m.Prefs));
        if (gender.HasValue) Assert.Equal(gender.Value, StoredKeys.Gender.Get(m.Prefs));
        if (storedName != null) Assert.Equal("Welcome Agent " + storedName, m.Text("Name_Title"));
        // With a null figure this comparison and the next are both false, so neither figure may be
        // showing.
        Assert.Equal(figure == "Male", m.Obj("Male").ActiveSelf);
        Assert.Equal(figure == "Female", m.Obj("Female").ActiveSelf);
        // The pair is one choice: after any clicks, exactly the last one chosen shows as on.
        var clicked = toggles.Split(',', StringSplitOptions.RemoveEmptyEntries);
        // Only NEXT is checked here. For "Female,Male,Male" the last entry is Male, so Male must
        // be on and Female off, which also shows that a repeated click does not switch a toggle
        // off.
        if (clicked.Length > 0 && button == "Next")
            foreach (var t in new[] { "Male", "Female" })
                Assert.Equal(t == clicked[^1], m.Obj("Toggle_" + t).Get<Toggle>()!.IsOn);
    }

    [Theory]
    [InlineData("李小龙", "")]
    [InlineData("Ada😀", "Ada")]
    [InlineData("Iñigo", "Iñigo")]
    [InlineData("João Ω", "João ")]
    public void A_name_keeps_only_what_the_font_draws_and_says_so_when_it_leaves_something_out(string typed, string kept)
    {
        using var m = new MenuHost().Load("Menu");
        m.Click("NameField");
        m.Type(typed);
        var field = m.Obj("NameField").Get<InputField>()!;
        // The field filters while typing but does not trim: "João Ω" leaves "João " with its
        // space. The ends are trimmed only when the form is completed.
        Assert.Equal(kept, field.Text);
        bool refused = kept != typed;
        Assert.Equal(refused, m.Obj("Name_Refused").ActiveSelf);
        if (!refused) return;
        Assert.Equal(ProfileTexts.NameRefused.English, m.Text("Name_Refused"));
        // Four seconds outlast the message, which must then hide by itself.
        m.Host.RunSeconds(4f);
        Assert.False(m.Obj("Name_Refused").ActiveSelf);
    }

    [Fact]
    public void The_reminders_ok_closes_it_and_the_form_can_then_be_completed()
    {
        using var m = new MenuHost().Load("Menu");
        m.Click("Next");
        Assert.True(m.Obj("Null_Panel").ActiveSelf);
        m.Click("ProfileOk");
        Assert.False(m.Obj("Null_Panel").ActiveSelf);
        m.Click("Toggle_Male");
        // The name comes after the toggle so that the field still has the focus when Enter is
        // pressed.
        m.Click("NameField");
        m.Type("Kit");
        m.Key(Key.Enter); // Enter in the name field completes the form as NEXT does
        Assert.False(m.Obj("Info_Panel").ActiveSelf);
        Assert.Equal("Kit", StoredKeys.UserName.Get(m.Prefs));
    }
}

public class SettingsTests
{
    [Fact]
    public void First_start_stores_the_three_defaults_when_the_menu_opens_and_applies_the_volumes()
    {
        using var m = new MenuHost().Load("Menu");
        Assert.False(m.Obj("SettingsPanel").ActiveSelf);
        Assert.Equal(1f, StoredKeys.Sensitivity.Get(m.Prefs));
        Assert.Equal(1f, StoredKeys.CurVol.Get(m.Prefs));
        Assert.Equal(1f, StoredKeys.Sound.Get(m.Prefs));
        Assert.Equal(1f, m.Host.Audio.MasterVolume);
        var music = m.Obj("MenuMusic").Get<AudioSource>()!;
        Assert.Equal(1f, music.Volume);
        // A count of 1 shows that applying the stored volume did not start the music a second
        // time.
        Assert.Equal(1, music.PlayCount);
        Assert.Equal("menu-music", music.LastPlayed!.Name);
    }

    [Fact]
    public void Stored_values_show_on_the_sliders_and_moving_them_stores_and_applies_at_once()
    {
        // The three values differ, so a slider wired to the wrong key would show up.
        using var m = new MenuHost(p => { StoredKeys.PlayCounts.Set(p, 1); StoredKeys.CurVol.Set(p, 0.3f); StoredKeys.Sound.Set(p, 0.6f); StoredKeys.Sensitivity.Set(p, 2f); }).Load("Menu");
        var music = m.Obj("MenuMusic").Get<AudioSource>()!;
        Assert.Equal(0.3f, music.Volume);
        Assert.Equal(0.3f, m.Obj("MusicSlider").Get<Slider>()!.Value);
        Assert.Equal(0.6f, m.Obj("SoundSlider").Get<Slider>()!.Value);
        Assert.Equal(2f, m.Obj("SensitivitySlider").Get<Slider>()!.Value);

        m.Click("SettingsBtn");
        m.Click("MusicSlider"); // the slider's middle
        // The click lands on the slider's centre, which is 0.5 on its range of 0 to 1.
        Assert.Equal(0.5f, StoredKeys.CurVol.Get(m.Prefs));
        Assert.Equal(0.5f, music.Volume);
        // The click left the focus on the slider, so the arrow key moves it by one step of 0.05,
        // from 0.5 to 0.55. The comparison rounds to three decimals because the sum is a float.
        m.Key(Key.Right);
        Assert.Equal(0.55f, StoredKeys.CurVol.Get(m.Prefs), 3);
        m.Click("SoundSlider");
        Assert.Equal(0.5f, m.Host.Audio.MasterVolume);
        m.Click("SettingsOkBtn");
        Assert.False(m.Obj("SettingsPanel").ActiveSelf);
        Assert.True(m.Obj("MainPanel").ActiveSelf);
    }

    /// <summary>
    /// Builds a VolumeControl by itself, with each slider and the audio source present only if
    /// asked for. Preferences are seeded before the component exists, so it finds them when it
    /// starts. The caller owns the returned host and must dispose of it.
    /// </summary>
    private static (GameHost Host, VolumeControl Vc) Lone(bool music, bool sound, bool sens, bool source, Action<PreferenceStore>? prefs = null)
    {
        var host = RangeGame.CreateHost(new HostOptions { Seed = 1, ThrowOnError = true });
        prefs?.Invoke(host.Prefs);
        // An empty scene, so any log line or stored key the test counts comes from the component
        // under test.
        host.Scenes.Register("Fixture", _ => { });
        host.Scenes.LoadNow("Fixture");
        // Filled in by the callback below, which runs before Build returns, so it is never null in
        // the returned pair.
        VolumeControl vc = null!;
        host.Build(b =>
        {
            var o = b.Create("Music");
            if (source) o.Add(new AudioSource { Clip = SoundBank.Get("menu-music"), Loop = true });
            var canvas = Ui.Canvas(b, "Canvas");
            vc = o.Add(new VolumeControl
            {
                GameMusic = music ? Ui.Slider(b, canvas, "M", At.Center(default).Sized(100, 20)) : null,
                soundSlider = sound ? Ui.Slider(b, canvas, "S", At.Center(default).Sized(100, 20)) : null,
                sensitivity = sens ? Ui.Slider(b, canvas, "X", At.Center(default).Sized(100, 20), min: 0.2f, max: 3f, value: 1.4f) : null,
            });
            return 0;
        });
        return (host, vc);
    }

    /// <summary>
    /// Only a missing music or sound slider is logged: with all three gone there are two lines, and
    /// with just the sensitivity slider gone there are none. A volume whose slider is missing is
    /// not stored either.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, 1, false, true)]
    [InlineData(true, false, true, 1, true, false)]
    [InlineData(false, false, false, 2, false, false)]
    [InlineData(true, true, false, 0, true, true)]
    public void Missing_sliders_are_logged_and_their_part_is_skipped(bool music, bool sound, bool sens, int lines, bool curVolStored, bool soundStored)
    {
        var (host, vc) = Lone(music, sound, sens, source: true);
        // The host came out of a tuple, so this line is what ties its disposal to the test.
        using var _ = host;
        Assert.Equal(lines, host.Log.Count("No Slider Dectected"));
        Assert.Equal(curVolStored, StoredKeys.CurVol.Exists(host.Prefs));
        Assert.Equal(soundStored, StoredKeys.Sound.Exists(host.Prefs));
        Assert.Equal(sens, StoredKeys.Sensitivity.Exists(host.Prefs));
        if (sens) Assert.Equal(1.4f, vc.sensitivity!.Value); // first start: the slider keeps its scene value
    }

    [Fact]
    public void VolumControl_applies_without_storing()
    {
        // The stored 0.3 differs from the 0.5 applied below, so a method that also saved would
        // change it and fail the last check.
        var (host, vc) = Lone(true, true, true, source: true, p => StoredKeys.CurVol.Set(p, 0.3f));
        using var _ = host;
        vc.VolumControl(0.5f);
        vc.SoundControl(0.25f);
        Assert.Equal(0.5f, vc.Get<AudioSource>()!.Volume);
        Assert.Equal(0.25f, host.Audio.MasterVolume);
        Assert.Equal(0.3f, StoredKeys.CurVol.Get(host.Prefs));
    }

    [Theory]
    [InlineData(null, 1f)]     // never stored: the 1 play uses
    [InlineData(2.5f, 2.5f)]
    public void The_lone_sensitivity_slider_reads_the_stored_value(float? stored, float shown)
    {
        using var host = RangeGame.CreateHost(new HostOptions { Seed = 1, ThrowOnError = true });
        // For null the key is left out altogether, which tests the default rather than a stored 1.
        if (stored.HasValue) StoredKeys.Sensitivity.Set(host.Prefs, stored.Value);
        host.Scenes.Register("Fixture", _ => { });
        host.Scenes.LoadNow("Fixture");
        var s = host.Build(b =>
        {
            var canvas = Ui.Canvas(b, "Canvas");
            var slider = Ui.Slider(b, canvas, "S", At.Center(default).Sized(100, 20), min: 0.2f, max: 3f, value: 1f);
            var beh = canvas.Add(new sensitivity { _sensitivity = slider });
            // Connected after the component exists, since the handler calls it. Assigning Value
            // later then runs SetSensitivity, which stores the new value.
            slider.OnValueChanged(_ => beh.SetSensitivity());
            return slider;
        });
        Assert.Equal(shown, s.Value);
        s.Value = 1.7f;
        Assert.Equal(1.7f, StoredKeys.Sensitivity.Get(host.Prefs));
    }

    [Fact]
    public void Player_settings_read_their_defaults_keep_to_their_ranges_and_are_stored_from_the_panel()
    {
        using var m = new MenuHost(p => StoredKeys.PlayCounts.Set(p, 1)).Load("Menu");
        Assert.Equal(75f, PlayerSettings.FieldOfView(m.Prefs));
        Assert.Equal(0, PlayerSettings.CrosshairColourIndex(m.Prefs));
        Assert.Equal(1f, PlayerSettings.CrosshairSize(m.Prefs));
        Assert.Equal(0, PlayerSettings.FrameCap(m.Prefs));

        // Values out of range are handled in two ways. A field of view of 200 is held to the upper
        // limit of 110, while a colour index of 99 and a frame cap of 75, which are not among the
        // choices, fall back to 0.
        StoredKeys.FieldOfView.Set(m.Prefs, 200f);
        StoredKeys.CrosshairColour.Set(m.Prefs, 99);
        StoredKeys.FrameCap.Set(m.Prefs, 75);
        Assert.Equal(110f, PlayerSettings.FieldOfView(m.Prefs));
        Assert.Equal(0, PlayerSettings.CrosshairColourIndex(m.Prefs));
        Assert.Equal(0, PlayerSettings.FrameCap(m.Prefs));

        m.Click("SettingsBtn");
        m.Click("FieldOfViewSlider"); // the middle of 60..110
        // The middle of the range is (60 + 110) / 2 = 85, and the label must show the same number
        // without decimals.
        Assert.Equal(85f, StoredKeys.FieldOfView.Get(m.Prefs));
        Assert.Equal("85", m.Text("FieldOfView_Value"));
        var cap = m.Obj("FrameCapDropDown").Get<Dropdown>()!;
        m.Click("FrameCapDropDown");
        Assert.True(cap.IsOpen);
        // The list is looked up only after the click above has opened it, and choosing an item
        // must store the cap, update the caption and close the list.
        m.Click(cap.ListObject!.Descendant("Item 3")!);
        Assert.Equal(144, StoredKeys.FrameCap.Get(m.Prefs));
        Assert.Equal("144 FPS", cap.CaptionText!.Text);
        Assert.False(cap.IsOpen);
    }
}

public class SettingsEscapeTests
{
    [Theory]
    [InlineData("LanguageDropDown", true)]
    [InlineData("LanguageDropDown", false)]
    [InlineData("FrameCapDropDown", true)]
    public void Escape_with_a_list_open_closes_only_the_list(string dropdown, bool byKeyboard)
    {
        using var m = new MenuHost(p => StoredKeys.PlayCounts.Set(p, 1)).Load("Menu", 5);
        m.Click("SettingsBtn");
        var drop = m.Obj(dropdown).Get<Dropdown>()!;
        // The keyboard case puts the focus on the list directly instead of tabbing to it, so it
        // does not depend on the tab order.
        if (byKeyboard) { m.Host.Interface.Focus(drop); m.Key(Key.Enter); }
        else m.Click(dropdown);
        Assert.True(drop.IsOpen);

        // One key press must be used once: if the panel also reacted to it, the settings would
        // close together with the list.
        m.Key(Key.Escape);
        Assert.False(drop.IsOpen);
        Assert.True(m.Obj("SettingsPanel").ActiveSelf);
        Assert.False(m.Obj("MainPanel").ActiveSelf);

        // The next Escape is "back" again.
        m.Key(Key.Escape);
        Assert.False(m.Obj("SettingsPanel").ActiveSelf);
        Assert.True(m.Obj("MainPanel").ActiveSelf);
    }
}
