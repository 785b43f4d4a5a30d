/*
 * Loads the game's own scenes instead of the fixture's bare ones and checks that the labels are
 * wired and filled in the stored language. Load stores the language and level, loads the scene and
 * runs two frames; the tests then find the language component, or objects by name, and compare
 * their labels with the text tables the game itself uses. The caption tables in the class cover
 * texts that lie outside the component's groups, so renaming such an object or giving it another
 * text means changing its row. The drop-down tests change the language through the control, as a
 * player would.
 */
using Range.Game;
using Range.Platform;
using Xunit;

namespace Range.Tests.Localization;

/// <summary>The real scenes, in every language: every label the texts need is there and gets its text.</summary>
public class SceneWiringTests
{
    /// <summary>
    /// The level number only matters to the level scenes, hence the default. The caller owns the
    /// host returned and has to dispose of it.
    /// </summary>
    private static GameHost Load(string scene, int language, int levelNo = 1)
    {
        var host = LocalizationFixture.NewHost(language);
        MenuManager.LevelNo = levelNo;
        host.Scenes.LoadNow(scene);
        host.RunFrames(2);
        return host;
    }

    /// <summary>
    /// The two level scenes share the four languages between them, so each language and each scene
    /// is covered without running all eight pairs.
    /// </summary>
    [Theory]
    [InlineData("Classic", 0)]
    [InlineData("Classic", 1)]
    [InlineData("Modern", 2)]
    [InlineData("Modern", 3)]
    public void A_level_scene_writes_all_25_labels(string scene, int language)
    {
        using var host = Load(scene, language, levelNo: Levels.Bonus2);
        var md = host.Objects.FindFirst<MissionDescription>();
        Assert.NotNull(md);
        // Any line the component logs under its own name fails the test, so a problem it merely
        // reports is caught before the texts are compared.
        Assert.DoesNotContain(host.Log.Snapshot(), l => l.Text.StartsWith("MissionDescription:", StringComparison.Ordinal));
        foreach (var c in MissionDescription.Captions) Assert.Equal(c.Text[language], c.Get(md)!.Text);
        MissionTexts.TryGet(Levels.Bonus2, out var briefing);
        Assert.Equal(briefing.Title[language], md.TargetDes!.Text);
        Assert.Equal(briefing.Description(language), md.description!.Text);
    }

    [Fact]
    public void The_level_scenes_own_titles_follow_the_language_too()
    {
        using var host = Load("Classic", 2, levelNo: 4);
        // Both end cards are still hidden this early in a level, so their titles have to be looked
        // up among the inactive objects as well.
        Assert.Equal("MISIÓN FALLIDA", host.Objects.FindByNameIncludingInactive("GameOverTitle")!.Get<TextLabel>()!.Text);
        Assert.Equal("NIVEL COMPLETADO", host.Objects.FindByNameIncludingInactive("LevelCompleteTitle")!.Get<TextLabel>()!.Text);
    }

    [Theory]
    [InlineData("Loading", 0)]
    [InlineData("Loading", 3)]
    [InlineData("Menu", 0)]
    [InlineData("Menu", 1)]
    [InlineData("Menu", 2)]
    [InlineData("Menu", 3)]
    [InlineData("Guns", 1)]
    [InlineData("Guns", 2)]
    public void A_screen_writes_every_label_of_its_group_and_its_own_captions(string scene, int language)
    {
        using var host = Load(scene, language);
        var s = host.Objects.FindFirst<LanguagesScript>();
        Assert.NotNull(s);
        Assert.DoesNotContain(host.Log.Snapshot(), l => l.Level == LogLevel.Error);
        // RowsFor gives only the group that belongs to this scene; the labels of the other groups
        // are not expected here.
        foreach (var row in LanguagesScript.RowsFor(scene)!)
        {
            var label = row.Get(s);
            // Checked on its own, so that an unwired label is reported by its field name and not
            // as a null reference on the next line.
            Assert.True(label != null, row.Field + " is not wired");
            Assert.Equal(LanguagesScript.Compose(row, language, host.Prefs), label.Text);
        }
        // The game title and tagline are expected on each of these screens; the menu and the gun
        // shop add captions of their own.
        var captions = scene switch
        {
            "Menu" => SplashCaptions.Concat(MenuCaptions),
            "Guns" => SplashCaptions.Concat(GunsCaptions),
            _ => SplashCaptions,
        };
        foreach (var (name, text) in captions)
        {
            // The scene's own objects only (the ads' overlay, kept across loads, has a "Tagline" of its own).
            var found = host.Objects.All.Where(o => o.Name == name && !o.IsRemoved && o.Scene == host.Scenes.Active).ToList();
            // Without this check a renamed object would leave the inner loop with nothing to
            // compare, and the caption would pass unseen.
            Assert.True(found.Count > 0, $"{scene}: no {name}");
            foreach (var o in found)
            {
                // A plain caption carries its label itself, while a button keeps it on a child
                // named "Text", so both places are tried.
                var label = o.Get<TextLabel>() ?? o.Child("Text")!.Get<TextLabel>()!;
                Assert.True(text[language] == label.Text, $"{scene}/{name}: \"{label.Text}\", not \"{text[language]}\"");
            }
        }
        // And every caption a screen made in the player's language shows it, on panels shown or hidden.
        foreach (var lt in host.Objects.All.Where(o => !o.IsRemoved).Select(o => o.Get<LocalizedText>()).OfType<LocalizedText>())
            Assert.StartsWith(lt.Text![language], lt.Label!.Text, StringComparison.Ordinal);
    }

    // Captions of the screens' own (beside the language component's groups), by object name; a button's is its caption.
    private static readonly (string Name, LocalText Text)[] SplashCaptions =
    {
        ("GameTitle", InterfaceTexts.PistolRange), ("Tagline", ExtraTexts.Tagline),
    };

    /// <summary>
    /// Two objects may share one text, as the two gun shop buttons do, and each has its own row, so
    /// that a miss is reported by object name.
    /// </summary>
    private static readonly (string Name, LocalText Text)[] MenuCaptions =
    {
        ("GunShopBtn", ExtraTexts.GunShop), ("LevelsGunShopBtn", ExtraTexts.GunShop), ("SettingsBtn", ExtraTexts.Settings),
        ("Settings_Title", ExtraTexts.Settings), ("ExitBtn", ExtraTexts.Exit), ("RateUsBtn", InterfaceTexts.RateUs),
        ("MoreGamesBtn", ExtraTexts.MoreGames), ("PrivacyBtn", ExtraTexts.PrivacyPolicy), ("ShareBtn", ExtraTexts.Share),
        ("MoreFromUs_Text", ExtraTexts.MoreFromUs), ("Levels_Title", ExtraTexts.SelectLevel), ("Profile_Title", ExtraTexts.AgentProfile),
        ("FieldOfView_Text", ExtraTexts.FieldOfView), ("CrosshairColour_Text", ExtraTexts.CrosshairColour),
        ("CrosshairSize_Text", ExtraTexts.CrosshairSize), ("FrameCap_Text", ExtraTexts.FrameRate), ("ShareNotice_Text", ExtraTexts.ShareCopied),
        ("RecordsBtn", HistoryTexts.Records), ("AimSettingsBtn", AimTexts.AimButton), ("ControlsSettingsBtn", ControlTexts.ControlsButton),
        ("AccessibilitySettingsBtn", AccessTexts.Button),
    };

    private static readonly (string Name, LocalText Text)[] GunsCaptions =
    {
        ("Guns_Opening", InterfaceTexts.Opening), ("Guns_Hint", ExtraTexts.ShopHint), ("EarningsCaption", ScoreTexts.EarningsCaption),
        ("Gun1_Equipped", ExtraTexts.Equipped), // only the equipped gun's card (gun 1 on a first start) carries the badge
    };

    [Fact]
    public void The_menus_drop_down_lists_the_languages_in_index_order_and_shows_the_stored_one()
    {
        using var host = Load("Menu", 2);
        var s = host.Objects.FindFirst<LanguagesScript>()!;
        var dropdown = s.LanguageDropDown!;
        // The position in this list is the index that gets stored, so the order must match the
        // language indexes. The names stay in English whichever language is chosen; here Spanish
        // is active.
        Assert.Equal(new[] { "English", "Portuguese", "Spanish", "Indonesian" }, dropdown.Options);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("Spanish", s.DropDownLabel!.Text);
    }

    [Fact]
    public void On_first_run_the_drop_down_shows_english()
    {
        using var host = Load("Menu", 0);
        host.Prefs.DeleteKey(LanguageIndex.Key);
        var s = host.Objects.FindFirst<LanguagesScript>()!;
        Assert.Equal(0, s.LanguageDropDown!.Value);
        Assert.Equal("English", s.DropDownLabel!.Text);
    }

    [Fact]
    public void Picking_a_language_in_the_drop_down_switches_the_whole_menu_at_once()
    {
        using var host = Load("Menu", 0);
        // The menu has already written its figures by now, so 1234 can only reach the labels if
        // choosing a language composes them anew.
        ScoreManager.score = 1234;
        var s = host.Objects.FindFirst<LanguagesScript>()!;
        s.LanguageDropDown!.Choose(1);
        host.RunFrames(1);
        Assert.Equal(1, host.Prefs.GetInt(LanguageIndex.Key));
        Assert.True(host.Log.Contains("Portuguese"));
        Assert.Equal("Portuguese", s.DropDownLabel!.Text);
        Assert.Equal("Gnhando: $1234", s.Earning!.Text);
        Assert.Equal("Ganhando Total: $1234", s.Setting_Earning!.Text);
        Assert.Equal("CONFIGURAÇÕES", Caption(host, "SettingsBtn"));
        // The options of other drop-downs have to be translated as well, not just the labels. The
        // frame rate options on the next line read the same in Portuguese, so that check shows
        // they come through the switch intact.
        Assert.Equal("Fúcsia", host.Objects.FindByNameIncludingInactive("CrosshairColourDropDown")!.Get<Dropdown>()!.Options[5]);
        Assert.Equal("60 FPS", host.Objects.FindByNameIncludingInactive("FrameCapDropDown")!.Get<Dropdown>()!.Options[1]);
    }

    [Fact]
    public void Closing_the_profile_keeps_the_greeting_in_the_players_language()
    {
        using var host = Load("Menu", 3);
        // The button sits on a panel that may be hidden, so it is looked up among inactive objects
        // too and clicked directly. The greeting must afterwards keep its Indonesian prefix in
        // front of the name.
        host.Objects.FindByNameIncludingInactive("Skip")!.Get<Button>()!.Click();
        Assert.Equal("SELAMAT DATANG charlie", host.Objects.FindFirst<LanguagesScript>()!.Name_Title!.Text);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-2)]
    public void A_stored_index_outside_the_four_leaves_the_loading_and_shop_texts_as_built(int index)
    {
        foreach (var scene in new[] { "Loading", "Guns" })
        {
            using var host = Load(scene, index);
            var s = host.Objects.FindFirst<LanguagesScript>()!;
            // The wording the screens are built with is not listed here, so the test looks for the
            // Portuguese text of each row and fails if a label contains it.
            foreach (var row in LanguagesScript.RowsFor(scene)!)
                Assert.DoesNotContain(row.Text.Portuguese, row.Get(s)!.Text);
            Assert.Equal(index, host.Prefs.GetInt(LanguageIndex.Key));
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_character_on_every_screen_is_in_the_fonts_glyph_set(int language)
    {
        // The set holds code points, which is why the characters below are compared by their rune
        // values.
        var glyphs = GameGlyphs.All().ToHashSet();
        // The level number decides the briefing shown, so the level scenes bring in two different
        // ones: level 13 and the first bonus level.
        foreach (var (scene, level) in new[] { ("Loading", 1), ("Menu", 1), ("Guns", 20), ("Classic", 13), ("Modern", Levels.Bonus1) })
        {
            using var host = Load(scene, language, level);
            foreach (var o in host.Objects.All)
            {
                var texts = new List<string>();
                if (o.Get<TextLabel>() is { } l) texts.Add(l.Text);
                // Options are strings held by the drop-down and need not be on a label yet, so
                // they are gathered separately; otherwise a missing glyph would show only once the
                // list is opened.
                if (o.Get<Dropdown>() is { } d) texts.AddRange(d.Options);
                // Goes through runes and not chars, so that a character stored as a surrogate pair
                // is looked up once as a whole. A line break is let through, since it needs no
                // glyph.
                foreach (var t in texts)
                    foreach (var r in t.EnumerateRunes())
                        Assert.True(r.Value == '\n' || glyphs.Contains(r.Value), $"{scene}/{o.Name}: U+{r.Value:X4} in \"{t}\" has no glyph");
            }
        }
    }

    [Fact]
    public void The_menus_score_labels_show_the_stored_earnings_figure_from_the_first_start()
    {
        using var host = LocalizationFixture.NewHost(0);
        // The figure is stored before the first scene loads and the test never touches
        // ScoreManager, so the 300 and the 10 on the labels can only come from this key. Loading
        // is opened before Menu, as in a normal start.
        StoredKeys.HightScore.Set(host.Prefs, 300);
        host.Scenes.LoadNow("Loading");
        host.Scenes.LoadNow("Menu");
        host.RunFrames(1);
        var s = host.Objects.FindFirst<LanguagesScript>()!;
        Assert.Equal("Total Earning: $300", s.Earning!.Text);
        Assert.Equal("Scores: 10", s.Score!.Text);
    }

    /// <summary>
    /// Reads a caption from the object itself or from its "Text" child, and finds hidden objects
    /// too. An unknown name ends in a null reference and does not give an empty caption.
    /// </summary>
    private static string Caption(GameHost host, string name)
    {
        var o = host.Objects.FindByNameIncludingInactive(name)!;
        return (o.Get<TextLabel>() ?? o.Child("Text")!.Get<TextLabel>()!).Text;
    }
}
