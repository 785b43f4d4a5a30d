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
        m.Key(Key.Enter);
        Assert.Equal(30.0, Aim.CmPer360(StoredKeys.Sensitivity.Get(m.Prefs), 1600), 3);
        Assert.Equal("30.00 cm / 360° · 11.81 in", m.Text("Aim_TurnDistance"));

        // A new DPI keeps the sensitivity (the turn per count) and changes the distance.
        float s = StoredKeys.Sensitivity.Get(m.Prefs);
        m.Click("AimDpiField");
        m.Type("800");
        m.Key(Key.Enter);
        Assert.Equal(800, m.Prefs.GetInt(Aim.DpiKey));
        Assert.Equal(s, StoredKeys.Sensitivity.Get(m.Prefs));
        Assert.StartsWith("60.00 cm", m.Text("Aim_TurnDistance"));

        // Nonsense changes nothing.
        m.Click("AimCmField");
        m.Type("abc");
        m.Key(Key.Enter);
        Assert.Equal(s, StoredKeys.Sensitivity.Get(m.Prefs));

        // OK goes back to the settings, whose own slider and label have followed.
        m.Click("AimOkBtn");
        m.Frames(1);
        Assert.False(m.Obj("AimPanel").ActiveSelf);
        Assert.True(m.Obj("SettingsPanel").ActiveSelf);
        Assert.StartsWith("60.00 cm", m.Text("Sensitivity_Turn"));
        Assert.Equal(s, m.Obj("SensitivitySlider").Get<Slider>()!.Value, 3);
    }

    /// <summary>
    /// Plays a typed sequence: [cm] and [dpi] click a field, [ok] the OK button, {Enter} {Tab} {Esc} press
    /// a key, {BackN} presses Backspace N times; anything else is typed.
    /// </summary>
    private static void Play(MenuHost m, string sequence)
    {
        int i = 0;
        while (i < sequence.Length)
        {
            char c = sequence[i];
            int end = c is '[' or '{' ? sequence.IndexOf(c == '[' ? ']' : '}', i) : -1;
            if (end < 0)
            {
                int next = sequence.IndexOfAny(['[', '{'], i + 1);
                if (next < 0) next = sequence.Length;
                m.Type(sequence[i..next]);
                i = next;
                continue;
            }
            string step = sequence[(i + 1)..end];
            i = end + 1;
            switch (step)
            {
                case "cm": m.Click("AimCmField"); break;
                case "dpi": m.Click("AimDpiField"); break;
                case "ok": m.Click("AimOkBtn"); break;
                case "Enter": m.Key(Key.Enter); break;
                case "Tab": m.Key(Key.Tab); break;
                case "Esc": m.Key(Key.Escape); break;
                default:
                    for (int n = int.Parse(step["Back".Length..]); n > 0; n--) m.Key(Key.Backspace);
                    break;
            }
        }
    }

    /// <summary>What a field shows: its text while it holds one, else its placeholder's figure.</summary>
    private static string Shown(MenuHost m, string field)
    {
        var f = m.Obj(field).Get<InputField>()!;
        return f.Text.Length > 0 ? f.Text : f.Placeholder!.Text;
    }

    private const string CmRefused = "CM PER 360°: type a number from 1.83 to 3657.6";
    private const string DpiRefused = "MOUSE DPI: type a number from 50 to 64000";

    // Starting from sensitivity 1 at 800 DPI (36.58 cm per turn).
    [Theory]
    // Cleared after Enter: the last figure taken stays, not whatever digit was left on the way.
    [InlineData("[cm]  20 {Enter}[cm]{Back8}{Enter}", 20.0, 800, "20", "800", "")]
    [InlineData("[cm]  20 {Enter}{Back8}", 20.0, 800, "20", "800", "")]
    [InlineData("[dpi]64000{Enter}[dpi]{Back5}{Enter}", 0.46, 64000, "0.46", "64000", "")]
    // Nothing is taken while the field is still being typed into.
    [InlineData("[cm]20", 36.58, 800, "20", "800", "")]
    [InlineData("[dpi]1600{Back2}", 36.58, 800, "36.58", "16", "")]
    // Every way the field lets go of the figure takes it.
    [InlineData("[cm]30[dpi]", 30.0, 800, "30", "800", "")]
    [InlineData("[cm]30{Tab}", 30.0, 800, "30", "800", "")]
    [InlineData("[cm]30[ok]", 30.0, 800, "30", "800", "")]
    [InlineData("[cm]30{Esc}", 30.0, 800, "30", "800", "")]
    [InlineData("[cm] 25,5 {Enter}", 25.5, 800, "25.5", "800", "")]
    [InlineData("[dpi] 1600 {Enter}[cm]30{Enter}", 30.0, 1600, "30", "1600", "")]
    // The ends of the reach at 800 DPI, and just outside them.
    [InlineData("[cm]1.83{Enter}", 1.83, 800, "1.83", "800", "")]
    [InlineData("[cm]3657.6{Enter}", 3657.6, 800, "3657.6", "800", "")]
    [InlineData("[cm]1.8{Enter}", 36.58, 800, "36.58", "800", CmRefused)]
    [InlineData("[cm]3658{Enter}", 36.58, 800, "36.58", "800", CmRefused)]
    [InlineData("[dpi]50{Enter}", 585.22, 50, "585.22", "50", "")]
    [InlineData("[dpi]49{Enter}", 36.58, 800, "36.58", "800", DpiRefused)]
    // Refused: nothing stored, the field back at the figure in force, the message line says why.
    [InlineData("[cm]NaN{Enter}", 36.58, 800, "36.58", "800", CmRefused)]
    [InlineData("[cm]abc{Enter}", 36.58, 800, "36.58", "800", CmRefused)]
    [InlineData("[cm]1e9{Enter}", 36.58, 800, "36.58", "800", CmRefused)]
    [InlineData("[cm]0{Enter}", 36.58, 800, "36.58", "800", CmRefused)]
    [InlineData("[cm]-20{Enter}", 36.58, 800, "36.58", "800", CmRefused)]
    [InlineData("[dpi]10{Enter}", 36.58, 800, "36.58", "800", DpiRefused)]
    [InlineData("[dpi]0{Enter}", 36.58, 800, "36.58", "800", DpiRefused)]
    [InlineData("[dpi]99999{Enter}", 36.58, 800, "36.58", "800", DpiRefused)]
    [InlineData("[dpi]800.5{Enter}", 36.58, 800, "36.58", "800", DpiRefused)]
    [InlineData("[cm]30{Enter}[cm]abc[dpi]", 30.0, 800, "30", "800", CmRefused)]
    // A figure taken afterwards clears the refusal.
    [InlineData("[cm]abc{Enter}[dpi]1600{Enter}", 18.29, 1600, "18.29", "1600", "")]
    public void A_typed_figure_is_taken_only_when_the_field_lets_go_of_it_and_only_in_reach(
        string sequence, double storedCm, int storedDpi, string cmShown, string dpiShown, string message)
    {
        using var m = OpenAim();
        Play(m, sequence);
        m.Frames(1);
        int dpi = Aim.Dpi(m.Prefs);
        Assert.Equal(storedDpi, dpi);
        Assert.Equal(storedDpi == Aim.DefaultDpi ? 0 : storedDpi, m.Prefs.GetInt(Aim.DpiKey, 0));
        Assert.Equal(storedCm, Aim.CmPer360(Aim.Sensitivity(m.Prefs), dpi), 2);
        Assert.Equal(cmShown, Shown(m, "AimCmField"));
        Assert.Equal(dpiShown, Shown(m, "AimDpiField"));
        Assert.Equal(message, m.Text("Aim_MatchResult"));
    }

    [Fact]
    public void A_refused_distance_names_the_reach_at_the_stored_dpi_in_the_players_language()
    {
        using var m = OpenAim(p => { StoredKeys.Langauge.Set(p, 2); p.SetInt(Aim.DpiKey, 1600); StoredKeys.Sensitivity.Set(p, 1.5f); });
        Play(m, "[cm]0,5{Enter}");
        Assert.Equal(1.5f, StoredKeys.Sensitivity.Get(m.Prefs));
        Assert.Equal("CM POR 360°: escribe un número de 0.92 a 1828.8", m.Text("Aim_MatchResult"));
        Assert.Equal(Theme.Danger, m.Obj("Aim_MatchResult").Get<TextLabel>()!.Colour);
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
        // Another game chosen: the match said was for the one before.
        from.Value = (game + 1) % SensitivityMatch.Games.Length;
        m.Frames(1);
        Assert.Equal("", m.Text("Aim_MatchResult"));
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
