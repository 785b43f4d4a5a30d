using Range.Game;
using Range.Platform;
using Xunit;

namespace Range.Tests.Menu;

/// <summary>The menu's aim panel as a player uses it: typed distances, the DPI, another game matched.</summary>
public class AimPanelTests
{
    private static MenuHost OpenAim(Action<PreferenceStore>? prefs = null)
    {
        var m = new MenuHost(p => { StoredKeys.PlayCounts.Set(p, 1); prefs?.Invoke(p); }).Load("Menu");
        m.Click("SettingsBtn");
        m.Click("AimSettingsBtn");
        Assert.True(m.Obj("AimPanel").ActiveInScene);
        return m;
    }

    [Fact]
    public void Typing_a_distance_per_turn_sets_the_sensitivity_and_every_label_follows()
    {
        using var m = OpenAim(p => p.SetInt(Aim.DpiKey, 1600));
        Assert.Equal("18.29 cm / 360° · 7.20 in", m.Text("Aim_TurnDistance"));
        m.Click("AimCmField");
        m.Type("30");
        m.Frames(1);
        Assert.Equal(30.0, Aim.CmPer360(StoredKeys.Sensitivity.Get(m.Prefs), 1600), 3);
        Assert.Equal("30.00 cm / 360° · 11.81 in", m.Text("Aim_TurnDistance"));

        // A new DPI keeps the sensitivity (the turn per count) and changes the distance.
        float s = StoredKeys.Sensitivity.Get(m.Prefs);
        m.Click("AimDpiField");
        m.Type("800");
        m.Frames(1);
        Assert.Equal(800, m.Prefs.GetInt(Aim.DpiKey));
        Assert.Equal(s, StoredKeys.Sensitivity.Get(m.Prefs));
        Assert.StartsWith("60.00 cm", m.Text("Aim_TurnDistance"));

        // Nonsense changes nothing.
        m.Click("AimCmField");
        m.Type("abc");
        m.Frames(1);
        Assert.Equal(s, StoredKeys.Sensitivity.Get(m.Prefs));

        // OK goes back to the settings, whose own slider and label have followed.
        m.Click("AimOkBtn");
        m.Frames(1);
        Assert.False(m.Obj("AimPanel").ActiveSelf);
        Assert.True(m.Obj("SettingsPanel").ActiveSelf);
        Assert.StartsWith("60.00 cm", m.Text("Sensitivity_Turn"));
        Assert.Equal(s, m.Obj("SensitivitySlider").Get<Slider>()!.Value, 3);
    }

    [Theory]
    [InlineData(0, "2", "800", null, 1.408f)]       // Source 2.0 at the same DPI
    [InlineData(0, "2", "400", null, 0.704f)]       // ... with a 400 DPI mouse there
    [InlineData(5, "0,4", "800", null, 0.896f)]     // Valorant, a comma for the decimal point
    [InlineData(6, "1.5", "800", "0.05", 2.4f)]     // custom degrees per count
    public void Matching_another_game_sets_the_same_distance_per_turn(int game, string theirs, string theirDpi, string? degrees, float expected)
    {
        using var m = OpenAim();
        var from = m.Obj("AimMatchDropDown").Get<Dropdown>()!;
        from.Value = game;
        m.Frames(1);
        Assert.Equal(degrees != null, m.Obj("AimCustomRow").ActiveSelf);
        var dpi = m.Obj("AimTheirDpi").Get<InputField>()!;
        dpi.Text = theirDpi;
        m.Obj("AimTheirSensitivity").Get<InputField>()!.Text = theirs;
        if (degrees != null) m.Obj("AimCustomDegrees").Get<InputField>()!.Text = degrees;
        m.Click("AimMatchBtn");
        m.Frames(1);
        Assert.Equal(expected, StoredKeys.Sensitivity.Get(m.Prefs), 4);
        Assert.StartsWith("Matched: ", m.Text("Aim_MatchResult"));
        Assert.Equal(degrees == null ? SensitivityMatch.Games[game].Name : SensitivityMatch.Custom, StoredKeys.MatchFrom.Get(m.Prefs));
    }

    [Fact]
    public void A_match_out_of_reach_says_so_and_keeps_the_sensitivity()
    {
        using var m = OpenAim(p => StoredKeys.Sensitivity.Set(p, 1.25f));
        m.Obj("AimTheirSensitivity").Get<InputField>()!.Text = "90000";
        m.Click("AimMatchBtn");
        Assert.Equal(1.25f, StoredKeys.Sensitivity.Get(m.Prefs));
        Assert.Equal(AimTexts.OutOfReach.English, m.Text("Aim_MatchResult"));
    }

    [Fact]
    public void The_sights_rule_and_inverted_aim_are_stored_and_the_texts_follow_the_language()
    {
        using var m = OpenAim(p => StoredKeys.Langauge.Set(p, 2));
        m.Obj("AimAdsRuleDropDown").Get<Dropdown>()!.Value = 3;
        m.Click("AimInvertToggle");
        Assert.Equal("same-cm360", m.Prefs.GetString(Aim.AdsRuleKey));
        Assert.Equal(1, m.Prefs.GetInt(Aim.InvertKey));
        Assert.Equal(AimTexts.Title.Spanish, m.Text("Aim_Title"));
        Assert.EndsWith("pulg", m.Text("Aim_TurnDistance"));
        Assert.Contains("vertical", m.Text("Aim_FovFigures"));
        Assert.Equal(AimTexts.AdsRuleNames[3]!.Spanish, m.Obj("AimAdsRuleDropDown").Get<Dropdown>()!.Options[3]);
    }
}
