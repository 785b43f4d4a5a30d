using Range.Platform;

namespace Range.Game;

/// <summary>
/// Puts the language components into the five scenes. The labels are found by the object names the scene
/// set-ups give them (a field's name, or a caption's object name listed here); a listed object that is
/// missing is logged, so a renamed label shows up at once.
/// </summary>
public static class SceneTexts
{
    /// <summary>A caption of a screen's own: the object's label, or its button's caption.</summary>
    public readonly record struct Caption(string ObjectName, LocalText Text, bool Optional = false);

    /// <summary>The loading splash's own captions (the same splash serves the menu and the gun shop).</summary>
    public static readonly Caption[] SplashCaptions =
    {
        new("GameTitle", InterfaceTexts.PistolRange),
        new("Tagline", ExtraTexts.Tagline),
    };

    /// <summary>The menu's own captions.</summary>
    public static readonly Caption[] MenuCaptions =
    {
        new("GunShopBtn", ExtraTexts.GunShop),
        new("LevelsGunShopBtn", ExtraTexts.GunShop),
        new("SettingsBtn", ExtraTexts.Settings),
        new("Settings_Title", ExtraTexts.Settings),
        new("ExitBtn", ExtraTexts.Exit),
        new("RateUsBtn", InterfaceTexts.RateUs),
        new("MoreGamesBtn", ExtraTexts.MoreGames),
        new("PrivacyBtn", ExtraTexts.PrivacyPolicy),
        new("ShareBtn", ExtraTexts.Share),
        new("MoreFromUs_Text", ExtraTexts.MoreFromUs),
        new("Levels_Title", ExtraTexts.SelectLevel),
        new("Profile_Title", ExtraTexts.AgentProfile),
        new("FieldOfView_Text", ExtraTexts.FieldOfView),
        new("CrosshairColour_Text", ExtraTexts.CrosshairColour),
        new("CrosshairSize_Text", ExtraTexts.CrosshairSize),
        new("FrameCap_Text", ExtraTexts.FrameRate),
        new("ShareNotice_Text", ExtraTexts.ShareCopied),
    };

    /// <summary>The gun shop's own captions.</summary>
    public static readonly Caption[] GunsCaptions =
    {
        new("Guns_Opening", InterfaceTexts.Opening),
        new("Guns_Hint", ExtraTexts.ShopHint),
        new("EarningsCaption", ScoreTexts.EarningsCaption),
        // Only the equipped gun's card carries the badge.
        new("Gun1_Equipped", ExtraTexts.Equipped, Optional: true),
        new("Gun2_Equipped", ExtraTexts.Equipped, Optional: true),
        new("Gun3_Equipped", ExtraTexts.Equipped, Optional: true),
    };

    /// <summary>The level scenes' own captions.</summary>
    public static readonly Caption[] LevelCaptions =
    {
        new("GameOverTitle", ExtraTexts.MissionFailed),
        new("LevelCompleteTitle", ExtraTexts.LevelComplete),
    };

    /// <summary>The scene "Loading": its language component and the splash.</summary>
    public static LanguagesScript WireLoading(SceneBuilder b, SceneObject canvas)
    {
        var script = AddScript(b, canvas);
        AttachCaptions(b.Host, canvas, SplashCaptions);
        return script;
    }

    /// <summary>The scene "Menu": its language component with the drop-down, and the menu's own captions.</summary>
    public static LanguagesScript WireMenu(SceneBuilder b, SceneObject canvas)
    {
        var script = AddScript(b, canvas);
        if (canvas.Descendant("LanguageDropDown")?.Get<Dropdown>() is { } dropdown)
        {
            script.AttachDropDown(dropdown);
            script.DropDownLabel = dropdown.CaptionText;
        }
        else b.Host.Log.Error("SceneTexts: no LanguageDropDown in the menu");
        AttachCaptions(b.Host, canvas, SplashCaptions);
        AttachCaptions(b.Host, canvas, MenuCaptions);
        if (canvas.Descendant("CrosshairColourDropDown")?.Get<Dropdown>() is { } colours) LocalizedOptions.Attach(colours, ExtraTexts.CrosshairColourNames);
        if (canvas.Descendant("FrameCapDropDown")?.Get<Dropdown>() is { } caps) LocalizedOptions.Attach(caps, ExtraTexts.FrameCapNames);
        // The profile greets in English when it closes; the greeting is written again in the player's language.
        foreach (var name in new[] { "Next", "Skip" })
            canvas.Descendant(name)?.Get<Button>()?.OnClick(script.ChangeAllText);
        canvas.Descendant("NameField")?.Get<InputField>()?.OnSubmit(_ => script.ChangeAllText());
        return script;
    }

    /// <summary>The scene "Guns": its language component and the shop's own captions.</summary>
    public static LanguagesScript WireGuns(SceneBuilder b, SceneObject canvas)
    {
        var script = AddScript(b, canvas);
        AttachCaptions(b.Host, canvas, SplashCaptions);
        AttachCaptions(b.Host, canvas, GunsCaptions);
        // Only English shows the score keeper's earnings as a bare number after a caption; the other
        // languages' label carries its own prefix and takes the caption's room too.
        if (LanguageIndex.TryRead(b.Host.Prefs, out var lang) && lang != LanguageIndex.English
            && canvas.Descendant("EarningsPanel")?.Child("ScoreText") is { Rect: { } rect } scoreText)
        {
            rect.Centered(Ui.Left, new(210, -20), new(380, 48));
            if (scoreText.Get<TextLabel>() is { } label) label.Align = TextAlign.Left;
        }
        return script;
    }

    /// <summary>A level scene: the briefing component and the panels' own titles.</summary>
    public static MissionDescription WireLevel(SceneBuilder b, SceneObject canvas)
    {
        var md = b.Create("MissionDescription", canvas).Add(new MissionDescription());
        md.WireByName(canvas);
        AttachCaptions(b.Host, canvas, LevelCaptions);
        return md;
    }

    private static LanguagesScript AddScript(SceneBuilder b, SceneObject canvas)
    {
        // Made last in the set-up, so its creation hook writes after the other components' own texts.
        var script = b.Create("LanguagesScript", canvas).Add(new LanguagesScript());
        script.WireByName(canvas);
        return script;
    }

    /// <summary>Attaches a <see cref="LocalizedText"/> to each listed object under <paramref name="root"/> (every copy of a name).</summary>
    public static void AttachCaptions(GameHost host, SceneObject root, IReadOnlyList<Caption> captions)
    {
        for (int i = 0; i < captions.Count; i++)
        {
            var c = captions[i];
            int found = 0;
            Visit(root, c, ref found);
            if (found == 0 && !c.Optional) host.Log.Error($"SceneTexts: no label named {c.ObjectName}");
        }
    }

    private static void Visit(SceneObject o, Caption c, ref int found)
    {
        if (o.Name == c.ObjectName && (o.Get<TextLabel>() ?? o.Child("Text")?.Get<TextLabel>()) is { } label)
        {
            LocalizedText.Attach(label, c.Text);
            found++;
        }
        var kids = o.Children;
        for (int i = 0; i < kids.Count; i++) Visit(kids[i], c, ref found);
    }
}
