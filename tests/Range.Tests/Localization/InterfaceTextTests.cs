/*
 * Checks which text the language component writes on each label for the stored language indexes 0
 * to 3 and for indexes outside them. The scenes are the bare ones of LoadLabelScene, where each
 * label starts as Authored, so a label that was written can be told from one that was left alone.
 * Language, name and score are normally set before the load, because the component fills its
 * labels then; later changes show only after ChooseLanguage or ChangeAllText. Expected strings are
 * exact down to case and spacing, so an edit to a translation has to be made here as well.
 */
using Range.Game;
using Xunit;
using static Range.Tests.Localization.LocalizationFixture;

namespace Range.Tests.Localization;

public class InterfaceTextTests
{
    // Earnings 1234, score figure 41, player "Ana".
    public static TheoryData<string, int, string, string> Labels => new()
    {
        // Loading scene.
        { "Loading", 0, "LoadingText", "Loading..." },
        { "Loading", 1, "Opening", "Abertura..." },
        { "Loading", 2, "LoadingText", "Cargando..." },
        { "Loading", 3, "Opening", "bukaan..." },
        // Menu: composite prefixes, main panel against the others.
        { "Menu", 0, "Name_Title", "Welcome Agent Ana" },
        { "Menu", 1, "Name_Title", "agente de boas-vindas Ana" },
        { "Menu", 2, "Name_Title", "Agente de bienvenida Ana" },
        { "Menu", 3, "Name_Title", "SELAMAT DATANG Ana" },
        { "Menu", 0, "Earning", "Total Earning: $1234" },
        { "Menu", 1, "Earning", "Gnhando: $1234" },
        { "Menu", 1, "Exit_Earning_text", "Ganhando Total: $1234" },
        { "Menu", 1, "Setting_Earning", "Ganhando Total: $1234" },
        { "Menu", 2, "Earning", "Ingresos: $1234" },
        { "Menu", 2, "Levels_Earning", "Ganancia Total: $1234" },
        { "Menu", 3, "Earning", "Total produktif: $1234" },
        { "Menu", 3, "Setting_Earning", "Total produktif: $1234" },
        { "Menu", 0, "Score", "Scores: 41" },
        { "Menu", 1, "Score", "pontuações: 41" },
        { "Menu", 1, "Levels_Score", "Ponto: 41" },
        { "Menu", 2, "Score", "Puntuaciones: 41" },
        { "Menu", 2, "Exit_Score_text", "Puntuación: 41" },
        { "Menu", 3, "Setting_Score", "skor: 41" },
        // Menu: dialogs and common words.
        { "Menu", 0, "AreYouSure_Text", "ARE YOU SURE YOU WANT TO QUIT ?" },
        { "Menu", 1, "Quit_Text", "SAIR?" },
        { "Menu", 2, "Quit_Text", "DEJAR ?" },
        { "Menu", 3, "AreYouSure_Text", "APAKAH ANDA YAKIN ANDA INGIN BERHENTI?" },
        { "Menu", 1, "Profile_OkBtn", "Está bem" },
        { "Menu", 2, "Yes", "SÍ" },
        { "Menu", 3, "OK", "baik" },
        { "Menu", 2, "RateUS", "TASA DE EE.UU." },
        { "Menu", 1, "Levels_Back", "COSTAS" },
        { "Menu", 3, "Langauge", "BAHASA" },
        // Menu: level strip, reward lines and the L6 mismatch.
        { "Menu", 0, "Lock_L2_2", "REAWARD :50" },
        { "Menu", 1, "Lock_L2_2", "prêmio :50" },
        { "Menu", 2, "Lock_L15_2", "premio :300" },
        { "Menu", 3, "Lock_L10_2", "hadiah :250" },
        { "Menu", 0, "L6", "BULLEYE" },
        { "Menu", 0, "Lock_L6_1", "BOTTLE" },
        { "Menu", 2, "L6", "DIANA" },
        { "Menu", 2, "Lock_L6_1", "BOTELLA" },
        { "Menu", 3, "L1", "lesan" },
        { "Menu", 1, "BL2_Text1", "Nível" },
        { "Menu", 1, "Lock_BL2_2", "Nível" },
        { "Menu", 2, "BL3_Text2", "PRIMA" },
        { "Menu", 3, "Lock_BL1_1", "premi" },
        // Gun shop.
        { "Guns", 1, "Guns_Text", "ARMAS" },
        { "Guns", 1, "Gun2_Buy", "COMPRAR" },
        { "Guns", 1, "Gun3_Buy", "COMPRAR" },
        { "Guns", 1, "Guns_Earning_text", "Ganhando Total: $1234" },
        { "Guns", 0, "Gun1_FIRERATE", "FIRE RATE" },
        { "Guns", 2, "Gun3_DAMAGE", "DAÑAR" },
        { "Guns", 3, "Guns_Text", "bedil" },
        { "Guns", 3, "Gun2_NotCash", "Anda tidak memiliki cukup produktif" },
        { "Guns", 2, "Gun3_Purchased", "Felicitaciones que tienen una nueva arma" },
        { "Guns", 0, "Gun2_NotCash", "You don't have enough earning" },
        { "Guns", 2, "Guns_Score_text", "Puntuación: 41" },
    };

    /// <summary>
    /// Runs once for each row of Labels. For Menu, 2, Levels_Earning the host stores index 2, the
    /// scene loads, and the label must hold the prefix "Ganancia Total: $" followed by 1234.
    /// </summary>
    [Theory]
    [MemberData(nameof(Labels))]
    public void A_scene_writes_its_labels_in_the_stored_language(string scene, int language, string field, string expected)
    {
        using var host = NewHost(language);
        StoredKeys.UserName.Set(host.Prefs, "Ana");
        // The field names do not match the captions: ScoreManager.score feeds the earnings labels,
        // giving "$1234", while ScoreManager.dollar feeds the score labels, giving "41".
        ScoreManager.score = 1234;
        ScoreManager.dollar = 41;
        var s = LoadLabelScene(host, scene);
        Assert.Equal(expected, s.Text(field));
    }

    /// <summary>
    /// Each fixture scene holds the labels of all three groups, so only the scene's name can decide
    /// which group is written. The rows form a ring in which each group is once the one written and
    /// once the one left alone.
    /// </summary>
    [Theory]
    [InlineData("Loading", "LoadingText", "MainMenu_LoadingText")]
    [InlineData("Menu", "MainMenu_LoadingText", "Guns_Loading")]
    [InlineData("Guns", "Guns_Loading", "LoadingText")]
    public void Only_the_current_scenes_group_is_written(string scene, string own, string other)
    {
        using var host = NewHost(2);
        var s = LoadLabelScene(host, scene);
        Assert.Equal("Cargando...", s.Text(own));
        Assert.Equal(Authored, s.Text(other));
    }

    [Theory]
    [InlineData("Classic")]
    [InlineData("Modern")]
    public void A_level_scene_gets_no_interface_texts(string scene)
    {
        using var host = NewHost(1);
        var s = LoadLabelScene(host, scene);
        // Goes through the tables themselves, so a label added to any group is covered without a
        // change here.
        Assert.All(LanguagesScript.LoadingRows.Concat(LanguagesScript.MenuRows).Concat(LanguagesScript.GunsRows),
            r => Assert.Equal(Authored, r.Get(s)!.Text));
    }

    /// <summary>
    /// The valid indexes run from 0 to 3, so -1 and 4 are the nearest values outside on either side
    /// and 5 lies further out.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    [InlineData(4)]
    public void An_index_that_names_no_language_writes_nothing_and_stays_stored(int index)
    {
        using var host = NewHost(index);
        foreach (var scene in new[] { "Loading", "Menu", "Guns" })
        {
            var s = LoadLabelScene(host, scene);
            Assert.All(LanguagesScript.LoadingRows.Concat(LanguagesScript.MenuRows).Concat(LanguagesScript.GunsRows),
                r => Assert.Equal(Authored, r.Get(s)!.Text));
            Assert.Equal(Authored, s.DropDownLabel!.Text);
        }
        // The unusable index must survive all three loads. Reading it neither resets it to English
        // nor removes it.
        Assert.Equal(index, host.Prefs.GetInt(LanguageIndex.Key));
    }

    [Fact]
    public void First_run_shows_english_and_no_name_keeps_the_greetings_trailing_space()
    {
        // Without an argument NewHost stores no language key at all, which is the state of a first
        // run and differs from a stored 0.
        using var host = NewHost();
        var loading = LoadLabelScene(host, "Loading");
        Assert.Equal("Loading...", loading.Text("LoadingText"));
        Assert.Equal("Opening...", loading.Text("Opening"));
        var menu = LoadLabelScene(host, "Menu");
        // The greeting is its prefix plus the player's name, so with no name the prefix is left
        // with its closing space.
        Assert.Equal("Welcome Agent ", menu.Text("Name_Title"));
        // ScoreManager's fields are static and other tests write to them, so this also relies on a
        // new host starting with the figures at zero.
        Assert.Equal("Total Earning: $0", menu.Text("Earning"));
        Assert.Equal("Scores: 0", menu.Text("Score"));
        // Falling back to English must not store it, so the key is still missing after two scenes
        // have been shown.
        Assert.False(host.Prefs.HasKey(LanguageIndex.Key));
    }

    [Fact]
    public void Composite_values_are_taken_when_written_and_negative_earnings_keep_their_sign()
    {
        using var host = NewHost(0);
        // The number is simply placed after the dollar sign, so a negative one reads "$-5" and not
        // "-$5".
        ScoreManager.score = -5;
        var s = LoadLabelScene(host, "Menu");
        Assert.Equal("Total Earning: $-5", s.Text("Earning"));
        ScoreManager.score = 77;
        // Frames alone must not refresh the label: it keeps -5 although the score is now 77, until
        // ChangeAllText composes it again.
        host.RunFrames(3);
        Assert.Equal("Total Earning: $-5", s.Text("Earning"));
        s.ChangeAllText();
        Assert.Equal("Total Earning: $77", s.Text("Earning"));
    }

    [Fact]
    public void Choosing_portuguese_logs_stores_and_switches_every_menu_label()
    {
        using var host = NewHost();
        ScoreManager.score = 1234;
        var s = LoadLabelScene(host, "Menu");
        s.ChooseLanguage(1);
        Assert.True(host.Log.Contains("Portuguese"));
        Assert.Equal(1, host.Prefs.GetInt(LanguageIndex.Key));
        Assert.Equal("Portuguese", s.DropDownLabel!.Text);
        // The expected text comes from Compose as well, which proves that each label was rewritten
        // but not that the wording is right. The two literal strings after it pin the wording.
        Assert.All(LanguagesScript.MenuRows, r => Assert.Equal(LanguagesScript.Compose(r, 1, host.Prefs), r.Get(s)!.Text));
        Assert.Equal("Gnhando: $1234", s.Text("Earning"));
        Assert.Equal("Ganhando Total: $1234", s.Text("Levels_Earning"));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    public void A_drop_down_position_outside_the_four_is_ignored(int position)
    {
        using var host = NewHost(2);
        var s = LoadLabelScene(host, "Menu");
        // The number of log lines is taken first, so that the test can show a refused position
        // logs nothing, changes no stored index and leaves the labels in Spanish.
        int lines = host.Log.Snapshot().Count;
        s.ChooseLanguage(position);
        Assert.Equal(2, host.Prefs.GetInt(LanguageIndex.Key));
        Assert.Equal(lines, host.Log.Snapshot().Count);
        Assert.Equal("DIANA", s.Text("L2"));
    }

    [Fact]
    public void A_missing_label_is_logged_and_the_others_are_still_written()
    {
        using var host = NewHost(3);
        var s = LoadLabelScene(host, "Guns");
        // Clears a single label after the scene has started. The next ChangeAllText has to report
        // the gap by field name and carry on with the rest.
        s.Wire("Guns_Back", null);
        s.ChangeAllText();
        Assert.True(host.Log.Contains("LanguagesScript: no label set for Guns_Back"));
        Assert.Equal("MULAI", s.Text("Gun3_Start"));
    }

    [Fact]
    public void Localized_captions_follow_a_language_change_shown_or_hidden()
    {
        using var host = NewHost(0);
        var s = LoadLabelScene(host, "Menu");
        var shown = s.Owner.Host.CreateObject("Shown", null).Add(new Range.Platform.TextLabel());
        // This object is inactive from the start, and its caption must still follow the language,
        // so that a panel opened later does not show the old one.
        var hidden = s.Owner.Host.CreateObject("Hidden", null, active: false).Add(new Range.Platform.TextLabel());
        LocalizedText.Attach(shown, ExtraTexts.FieldOfView);
        LocalizedText.Attach(hidden, ExtraTexts.Continue);
        // No frame has run since Attach, so attaching writes the text at once.
        Assert.Equal("FIELD OF VIEW", shown.Text);
        s.ChooseLanguage(2);
        Assert.Equal("CAMPO DE VISIÓN", shown.Text);
        Assert.Equal("CONTINUAR", hidden.Text);
        // Index 9 names no language, so the caption keeps the last valid text, here the Spanish
        // one, and does not fall back to English.
        host.Prefs.SetInt(LanguageIndex.Key, 9);
        s.ChangeAllText();
        Assert.Equal("CAMPO DE VISIÓN", shown.Text);
    }
}
