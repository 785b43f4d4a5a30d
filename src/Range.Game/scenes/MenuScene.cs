using System.Globalization;
using System.Numerics;
using Range.Platform;

namespace Range.Game;

/// <summary>
/// Set-up of the scene "Menu": the main panel, the level strip, the quit, settings and profile panels,
/// and the loading panel that leaves the menu.
/// </summary>
public static class MenuScene
{
    /// <summary>Width of a level card on the strip, and the distance between two neighbouring cards' centres.</summary>
    public const float CardWidth = 264f, CardSpacing = 290f, CardHeight = 440f;
    /// <summary>Where the first card's centre sits on the strip.</summary>
    public const float FirstCardX = 2280f;

    // The strip comes up at one of four positions (the start, and the three the menu moves it to as the
    // bonus level 1, level 10 and level 14 open). The cards lie in four runs, slots 1-5, 6-10, 11-15 and
    // 16-18, each placed so that the whole run is in view at its position: the newest open level is
    // always on screen when the menu opens. The runs are spaced as the positions are, so a longer gap
    // parts the second run from the third.
    private static readonly (int FirstSlot, float FirstX)[] Runs = { (1, FirstCardX), (6, 3730f), (11, 5815f), (16, 7360f) };

    /// <summary>Where a slot's card centre sits on the strip (from the strip's left edge).</summary>
    public static float CardX(int slot)
    {
        var run = Runs[0];
        foreach (var r in Runs) if (slot >= r.FirstSlot) run = r;
        return run.FirstX + (slot - run.FirstSlot) * CardSpacing;
    }
    /// <summary>The strip's viewport width and its whole width.</summary>
    public const float StripViewWidth = 1760f, StripWidth = 8530f;
    /// <summary>The strip's position as the scene places it (the first cards in view) and its far limit.</summary>
    public const float StripStart = -2100f, StripEnd = -6770f;

    /// <summary>Where PLAY sits: a fraction of the canvas height and an offset (580 on a 1080-high canvas).</summary>
    private const float MiddleAnchor = 0.55f, MiddleOffset = 580f - MiddleAnchor * 1080f;

    /// <summary>Builds the scene.</summary>
    public static void Build(SceneBuilder b)
    {
        b.Scene.Environment.Background = new Colour(12, 15, 22);

        // Made first so that its creation hook runs before every other one of the scene.
        var profileObj = b.Create("UserProfile");
        var mmObj = b.Create("MenuManager");
        var mm = mmObj.Add(new MenuManager());
        var musicObj = b.Create("MenuMusic");
        musicObj.Add(new AudioSource { Clip = SoundBank.Get("menu-music"), Loop = true });

        var canvas = Ui.Canvas(b, "Canvas");
        Backdrop(b, canvas);
        // The panels in drawing order: each later one covers the ones before it.
        var panels = new Panels(b, canvas, mm);
        var main = panels.Main();
        var level = panels.LevelSelection();
        var quit = panels.Quit();
        var settings = panels.Settings(musicObj);
        panels.Reward(main.Root);
        panels.Profile(profileObj, main);
        panels.ShareNotice(mmObj, main.Share);
        panels.Records(main.Records);
        panels.Loading();

        void GunShop() { mm.GunSelection(); panels.ShowLoading(); }
        main.GunShop.OnClick(GunShop);
        level.GunShop.OnClick(GunShop);
        main.Settings.OnClick(() => { settings.SetActive(true); main.Root.SetActive(false); });
        main.Exit.OnClick(() => { quit.SetActive(true); main.Root.SetActive(false); });

        mm.Menu = main.Root;
        mm.Level = level.Root;
        mm.Escape = quit;
        mm.Settings = settings;
        mm.levelsScrollBar = level.Strip;
        mm.selectedLevelImage = level.Highlight;
        mm.backBtn = level.Back.Owner;
        mm.exitBtn = main.Exit.Owner;

        SceneTexts.AddLanguages(b, canvas, panels.Texts);
    }

    /// <summary>What the other panels and the menu manager need of the main panel.</summary>
    private readonly record struct MainPanel(SceneObject Root, TextLabel Greeting, SceneObject Male, SceneObject Female,
        Button GunShop, Button Settings, Button Records, Button Exit, Button Share);

    /// <summary>What the menu manager needs of the level selection.</summary>
    private readonly record struct LevelPanel(SceneObject Root, Button Back, Button GunShop, ScrollView Strip, SceneObject Highlight);

    /// <summary>
    /// Builds the menu's panels one by one. Every label the language component writes is set on
    /// <see cref="Texts"/> as it is made.
    /// </summary>
    private sealed class Panels(SceneBuilder b, SceneObject canvas, MenuManager mm)
    {
        private SceneObject? _loading;

        /// <summary>The menu's texts in the player's language; added to the scene last.</summary>
        public LanguagesScript Texts { get; } = new();

        /// <summary>Shows the loading panel that leaves the menu.</summary>
        public void ShowLoading() => _loading?.SetActive(true);

        /// <summary>The greeting, the wallet, the title, PLAY and its row, the links and the promotion box.</summary>
        public MainPanel Main()
        {
            var main = Ui.Node(b, canvas, "MainPanel");
            // Below about 1700 x 935 units (a tall or a very wide window) the panel is laid out at that size and scaled down.
            FillScaled.On(main, new(1700, 935));
            var greeting = Ui.Label(b, main, "Name_Title", UserProfileScript.Greeting, At.TopLeft(392, 80).Sized(454, 70), fontSize: 44, align: TextAlign.Left);
            Texts.Name_Title = greeting;
            var male = Figure(b, main, "Male", new(0.33f, 0.55f, 0.95f), false);
            var female = Figure(b, main, "Female", new(0.93f, 0.42f, 0.62f), true);
            // On a narrow window the greeting and the wallet would reach the banner: they step down below it.
            ClearOfBanner.On(greeting.Owner, male, female);
            (Texts.Earning, Texts.Score) = Wallet(main, "Wallet", "Earning", "Score");

            var crestRing = b.Create("CrestRing", main);
            crestRing.AddRect().Centered(At.Top(0, 225).Sized(180, 180));
            crestRing.Add(new Image { Colour = Colour.Clear, CornerRadius = 90, OutlineColour = Theme.Accent, OutlineThickness = 5, RaycastTarget = false });
            Emblems.Target(b, main, "Crest", Ui.Top, new(0, 225), 156);
            Texts.Pistol_Range = Ui.Label(b, main, "Pistol_Range", LoadingScene.GameTitle, At.Top(0, 372).Sized(1600, 110), fontSize: 96, colour: Theme.Accent);
            var rule = Ui.Panel(b, main, "TitleRule", At.Top(0, 436).Sized(620, 6), Theme.Accent.WithAlpha(0.8f), corner: 3);
            rule.Get<Image>()!.RaycastTarget = false;

            var (gunShop, settings, records, exit) = PlayRow(main);
            var rateUs = Ui.Button(b, main, "RateUsBtn", InterfaceTexts.RateUs, At.BottomLeft(150, -70).Sized(240, 70), onClick: mm.RateUS, style: ButtonStyle.Ghost, fontSize: 28);
            var moreGames = Ui.Button(b, main, "MoreGamesBtn", ExtraTexts.MoreGames, At.BottomLeft(410, -70).Sized(240, 70), onClick: mm.MoreGames, style: ButtonStyle.Ghost, fontSize: 28);
            var privacy = Ui.Button(b, main, "PrivacyBtn", ExtraTexts.PrivacyPolicy, At.BottomLeft(670, -70).Sized(240, 70), onClick: mm.PrivacyPolicy, style: ButtonStyle.Ghost, fontSize: 26);
            var share = Ui.Button(b, main, "ShareBtn", ExtraTexts.Share, At.BottomLeft(930, -70).Sized(240, 70), style: ButtonStyle.Ghost, fontSize: 28);
            // Long translations of the row's captions keep clear of the buttons' rounded edges.
            foreach (var n in new[] { "GunShopBtn", "SettingsBtn", "ExitBtn", "RateUsBtn", "MoreGamesBtn", "PrivacyBtn", "ShareBtn" })
                main.Child(n)!.Child("Text")!.Rect!.SizeDelta = new(-36, -16);
            // On a small window both rows widen for their longest words at the least text size
            // (CONFIGURAÇÕES and COMPARTILHAR, measured with DejaVu Sans, the widest of the game's fonts),
            // the links along the bottom taking two lines.
            ButtonRowRoom.On(main, new[] { gunShop.Owner, settings.Owner, records.Owner, exit.Owner }, 7.6f, new(36, 16), fromLeft: false);
            ButtonRowRoom.On(main, new[] { rateUs.Owner, moreGames.Owner, privacy.Owner, share.Owner }, 6.9f, new(36, 16), fromLeft: true);

            // The build's version, small in the corner, for fault reports.
            var version = Ui.Label(b, main, "VersionText", "v" + GameVersion.Text, At.BottomLeft(104, -18).Sized(160, 26), fontSize: 20, colour: Theme.TextDim, align: TextAlign.Left);
            version.RaycastTarget = false;
            MoreFromUs(main);
            return new MainPanel(main, greeting, male, female, gunShop, settings, records, exit, share);
        }

        /// <summary>The wallet in a panel's top-right corner: the earnings over the score figure.</summary>
        private (TextLabel Earning, TextLabel Score) Wallet(SceneObject parent, string name, string earningName, string scoreName)
        {
            var wallet = Ui.Panel(b, parent, name, At.TopRight(-300, 80).Sized(520, 112), Theme.PanelDark, corner: 20);
            ClearOfBanner.On(wallet);
            wallet.Get<Image>()!.OutlineColour = Theme.Accent.WithAlpha(0.6f);
            var earning = Ui.Label(b, wallet, earningName, "Total Earning: $" + ScoreManager.score.ToString(CultureInfo.InvariantCulture), At.Center(0, -22).Sized(480, 50), fontSize: 36, colour: Theme.Accent);
            var score = Ui.Label(b, wallet, scoreName, "Scores: " + ScoreManager.dollar.ToString(CultureInfo.InvariantCulture), At.Center(0, 26).Sized(480, 44), fontSize: 30, colour: Theme.TextDim);
            return (earning, score);
        }

        /// <summary>PLAY, and under it GUN SHOP, SETTINGS, RECORDS (with the total of the best stars) and EXIT.</summary>
        private (Button GunShop, Button Settings, Button Records, Button Exit) PlayRow(SceneObject main)
        {
            // PLAY and its row slide up less than the bottom row on a short (ultra-wide) window, so the
            // stack between the title and the links keeps its gaps from 21:9 to tall windows.
            var middle = new Vector2(0.5f, MiddleAnchor);
            var play = Ui.Button(b, main, "PlayBtn", "PLAY", At.Anchor(middle, 0, MiddleOffset).Sized(560, 120), onClick: mm.OpenLevelSelection, fontSize: 66, captionName: "Play_Text");
            Texts.Play_Text = Ui.Caption(play);
            float y = MiddleOffset + 130;
            var gunShop = Ui.Button(b, main, "GunShopBtn", ExtraTexts.GunShop, At.Anchor(middle, -435, y).Sized(270, 88), style: ButtonStyle.Secondary, fontSize: 36);
            var settings = Ui.Button(b, main, "SettingsBtn", ExtraTexts.Settings, At.Anchor(middle, -145, y).Sized(270, 88), style: ButtonStyle.Secondary, fontSize: 36);
            var records = Ui.Button(b, main, "RecordsBtn", HistoryTexts.Records, At.Anchor(middle, 145, y).Sized(270, 88), style: ButtonStyle.Secondary, fontSize: 32);
            // The caption over the total of the levels' best stars.
            Ui.Caption(records).Owner.Rect!.Centered(At.Center(0, -14).Sized(240, 44));
            var total = Ui.Label(b, records.Owner, "StarTotal", StarTotalText(b.Host.History.TotalStars), At.Center(0, 22).Sized(240, 32), fontSize: 24, colour: RunResultView.StarOn);
            total.RaycastTarget = false;
            var exit = Ui.Button(b, main, "ExitBtn", ExtraTexts.Exit, At.Anchor(middle, 435, y).Sized(270, 88), style: ButtonStyle.Danger, fontSize: 36);
            return (gunShop, settings, records, exit);
        }

        /// <summary>The box of links to the studio's other games.</summary>
        private void MoreFromUs(SceneObject main)
        {
            var promo = Ui.Panel(b, main, "MoreFromUs", At.BottomRight(-280, -140).Sized(480, 250), Theme.PanelDark, corner: 20);
            Ui.Label(b, promo, "MoreFromUs_Text", ExtraTexts.MoreFromUs, At.Top(0, 34).Sized(440, 44), fontSize: 30, colour: Theme.TextDim);
            Ui.Button(b, promo, "BrindlemoorBtn", "BRINDLEMOOR", At.Top(0, 94).Sized(440, 52), onClick: mm.Brindlemoor, style: ButtonStyle.Ghost, fontSize: 28);
            Ui.Button(b, promo, "QuellstrandBtn", "QUELLSTRAND", At.Top(0, 152).Sized(440, 52), onClick: mm.Quellstrand, style: ButtonStyle.Ghost, fontSize: 28);
            Ui.Button(b, promo, "TovariqueBtn", "TOVARIQUE", At.Top(0, 210).Sized(440, 52), onClick: mm.Tovarique, style: ButtonStyle.Ghost, fontSize: 28);
        }

        /// <summary>The level selection: BACK, the title, the wallet and the strip of level cards.</summary>
        public LevelPanel LevelSelection()
        {
            var level = Ui.Node(b, canvas, "LevelPanel", active: false);
            var back = Ui.Button(b, level, "BackBtn", "BACK", At.TopLeft(150, 80).Sized(220, 84), onClick: mm.BackPressed, style: ButtonStyle.Secondary, fontSize: 38, captionName: "Levels_Back");
            Texts.Levels_Back = Ui.Caption(back);
            ClearOfBanner.On(back.Owner);
            var levelsTitle = Ui.Label(b, level, "Levels_Title", ExtraTexts.SelectLevel, At.Top(0, 82).Sized(720, 90), fontSize: 70, colour: Theme.Accent);
            ClearOfBanner.On(levelsTitle.Owner);
            (Texts.Levels_Earning, Texts.Levels_Score) = Wallet(level, "LevelsWallet", "Levels_Earning", "Levels_Score");
            // On a narrow (portrait) window the wallet takes the title's place: the title goes under it.
            KeepBelow.On(levelsTitle.Owner, Texts.Levels_Earning!.Owner.Parent!);

            // Range markers behind the strip; they drift a little with a drag.
            var stripBack = b.Create("StripBackdrop", level);
            stripBack.AddRect().Centered(At.Center(0, 20).Sized(2600, 660));
            for (int i = 0; i < 27; i++)
            {
                var tick = b.Create("Marker" + i, stripBack);
                tick.AddRect().Centered(At.Anchor(new(0, 1), 50 + i * 100, -10).Sized(i % 5 == 0 ? 8 : 4, i % 5 == 0 ? 40 : 22));
                tick.Add(new Image { Colour = new Colour(255, 255, 255, 40), CornerRadius = 2, RaycastTarget = false });
            }
            var (strip, highlight) = Strip(level);
            var gunShop = Ui.Button(b, level, "LevelsGunShopBtn", ExtraTexts.GunShop, At.Bottom(0, -90).Sized(340, 92), style: ButtonStyle.Secondary, fontSize: 38);
            level.Add(new SwipeScript
            {
                levels = strip.Owner.Child("Content")!,
                background = stripBack,
                clamp = new[] { StripEnd, StripStart },
                multiplyer = CanvasScaler.ReferenceWidth,
            });
            return new LevelPanel(level, back, gunShop, strip, highlight);
        }

        /// <summary>The strip of the eighteen level cards, in slot order, with the highlight on the first.</summary>
        private (ScrollView Strip, SceneObject Highlight) Strip(SceneObject level)
        {
            var scroll = Ui.ScrollView(b, level, "LevelStrip", At.Center(0, 20).Sized(StripViewWidth, 600), StripWidth);
            scroll.Draggable = false; // the swipe behaviour drags the strip
            FitToScreen.On(scroll.Owner); // narrower than the strip's view, a window shows all of it smaller
            scroll.MaxPosition = StripStart;
            var contentObj = scroll.Owner.Child("Content")!;
            scroll.Content!.AnchoredPosition = new Vector2(StripStart, 0);
            var highlight = b.Create("SelectedLevel", contentObj);
            highlight.AddRect().Centered(At.Center().Sized(CardWidth + 34, CardHeight + 34));
            highlight.Add(new Image { Colour = Colour.Clear, CornerRadius = 30, OutlineColour = Theme.Accent, OutlineThickness = 7, RaycastTarget = false });

            foreach (var def in Levels.All)
            {
                int slot = def.Slot;
                var card = LevelCard(b, contentObj, Texts, def, () => { mm.ChooseSlot(slot); ShowLoading(); });
                mm.Unlocked[slot - 1] = card;
                if (slot >= 2) mm.Locked[slot - 2] = card.Child("Lock_" + def.Name);
            }
            highlight.SetParent(mm.Unlocked[0]);
            highlight.BringToFront();
            return (scroll, highlight);
        }

        /// <summary>The quit question, with the earnings.</summary>
        public SceneObject Quit()
        {
            var quit = Modal(b, canvas, "QuitPanel", new(960, 560));
            var qd = quit.Child("Dialog")!;
            Texts.Quit_Text = Ui.Label(b, qd, "Quit_Text", "QUIT ?", At.Top(0, 80).Sized(800, 90), fontSize: 72, colour: Theme.Accent);
            Texts.AreYouSure_Text = Ui.Label(b, qd, "AreYouSure_Text", "ARE YOU SURE YOU WANT TO QUIT ?", At.Top(0, 180).Sized(860, 60));
            Texts.Exit_Earning_text = Ui.Label(b, qd, "Exit_Earning_text", "Total Earning: $" + ScoreManager.score.ToString(CultureInfo.InvariantCulture), At.Top(0, 262).Sized(800, 48), fontSize: 34, colour: Theme.Accent);
            Texts.Exit_Score_text = Ui.Label(b, qd, "Exit_Score_text", "Scores: " + ScoreManager.dollar.ToString(CultureInfo.InvariantCulture), At.Top(0, 312).Sized(800, 44), fontSize: 30, colour: Theme.TextDim);
            var yes = Ui.Button(b, qd, "YesBtn", "YES", At.Bottom(-190, -80).Sized(300, 96), onClick: mm.Yes, style: ButtonStyle.Danger, fontSize: 44, captionName: "Yes");
            Texts.Yes = Ui.Caption(yes);
            var no = Ui.Button(b, qd, "NoBtn", "NO", At.Bottom(190, -80).Sized(300, 96), onClick: mm.BackPressed, style: ButtonStyle.Secondary, fontSize: 44, captionName: "No");
            Texts.No = Ui.Caption(no);
            return quit;
        }

        /// <summary>The settings: sound, sensitivity and language on the left, the view on the right, and the way to the aim, controls and accessibility panels.</summary>
        public SceneObject Settings(SceneObject musicObj)
        {
            var settings = Modal(b, canvas, "SettingsPanel", new(1560, 900));
            var sd = settings.Child("Dialog")!;
            Ui.Label(b, sd, "Settings_Title", ExtraTexts.Settings, At.Top(0, 70).Sized(900, 80), fontSize: 64, colour: Theme.Accent);
            var (music, sound, sens) = SoundAndLanguage(sd, x: -380);
            // The sensitivity row holds its caption and the distance per turn side by side: at the least text
            // size they take 204 px together in the longest language (SENSIBILIDADE), so on a small window
            // the dialog keeps the row wider than that, with room between them, at any interface scale.
            sd.Get<FitToScreen>()!.LeastRow = (Texts.Sensitivity!.Owner.Rect!.SizeDelta.X, 214);
            var view = View(sd, x: 380);

            Texts.Setting_Earning = Ui.Label(b, sd, "Setting_Earning", "Total Earning: $" + ScoreManager.score.ToString(CultureInfo.InvariantCulture), At.BottomLeft(330, -120).Sized(560, 44), fontSize: 32, colour: Theme.Accent, align: TextAlign.Left);
            Texts.Setting_Score = Ui.Label(b, sd, "Setting_Score", "Scores: " + ScoreManager.dollar.ToString(CultureInfo.InvariantCulture), At.BottomLeft(330, -74).Sized(560, 40), fontSize: 28, colour: Theme.TextDim, align: TextAlign.Left);
            var rate = Ui.Button(b, sd, "RateUsSettingsBtn", "RATE US", At.Bottom(160, -96).Sized(280, 90), onClick: mm.RateUS, style: ButtonStyle.Secondary, fontSize: 36, captionName: "RateUS");
            Texts.RateUS = Ui.Caption(rate);
            SubPanelButtons(settings, sd);
            var ok = Ui.Button(b, sd, "SettingsOkBtn", "OK", At.BottomRight(-200, -96).Sized(280, 90), onClick: mm.BackPressed, fontSize: 44, captionName: "OK");
            Texts.OK = Ui.Caption(ok);

            settings.Add(view);
            var vc = musicObj.Add(new VolumeControl { GameMusic = music, soundSlider = sound, sensitivity = sens });
            music.OnValueChanged(_ => vc.SetMusicVol());
            sound.OnValueChanged(_ => vc.SetSoundVol());
            sens.OnValueChanged(_ => vc.SetSensitivity());
            return settings;
        }

        /// <summary>The settings' left column: music and sound volumes, sensitivity and the language drop-down.</summary>
        private (Slider Music, Slider Sound, Slider Sensitivity) SoundAndLanguage(SceneObject sd, float x)
        {
            Texts.GameMusic = Ui.Label(b, sd, "GameMusic", "GAME MUSIC", At.Center(x, -260).Sized(620, 48), fontSize: 36, align: TextAlign.Left);
            var music = Ui.Slider(b, sd, "MusicSlider", At.Center(x, -205).Sized(620, 40), min: 0, max: 1, value: 1);
            SliderValueText.Add(b, sd, "GameMusic_Value", music, new(x + 240, -260), percent: true);
            Texts.SoundEffect = Ui.Label(b, sd, "SoundEffect", "SOUND EFFECTS", At.Center(x, -130).Sized(620, 48), fontSize: 36, align: TextAlign.Left);
            var sound = Ui.Slider(b, sd, "SoundSlider", At.Center(x, -75).Sized(620, 40), min: 0, max: 1, value: 1);
            SliderValueText.Add(b, sd, "SoundEffect_Value", sound, new(x + 240, -130), percent: true);
            Texts.Sensitivity = Ui.Label(b, sd, "Sensitivity", "SENSITIVITY", At.Center(x, 0).Sized(620, 48), fontSize: 36, align: TextAlign.Left);
            var sens = Ui.Slider(b, sd, "SensitivitySlider", At.Center(x, 55).Sized(620, 40), min: sensitivity.Lowest, max: sensitivity.Highest, value: 1);
            AimScreens.TurnDistanceBeside(b, sd, "Sensitivity_Turn", At.Center(x, 0).Sized(620, 48), 28, sens);
            Texts.Langauge = Ui.Label(b, sd, "Langauge", "LANGUAGES", At.Center(x, 130).Sized(620, 48), fontSize: 36, align: TextAlign.Left);
            var languages = Ui.Dropdown(b, sd, "LanguageDropDown", LanguageIndex.DisplayNames, At.Center(x, 195).Sized(620, 72), labelName: "DropDownLabel");
            Texts.AttachDropDown(languages);
            Texts.DropDownLabel = languages.CaptionText;
            return (music, sound, sens);
        }

        /// <summary>The settings' right column: field of view, crosshair colour and size, frame rate.</summary>
        private PlayerSettingsPanel View(SceneObject sd, float x)
        {
            Ui.Label(b, sd, "FieldOfView_Text", ExtraTexts.FieldOfView, At.Center(x - 60, -260).Sized(500, 48), fontSize: 36, align: TextAlign.Left);
            var fovValue = Ui.Label(b, sd, "FieldOfView_Value", "75", At.Center(x + 250, -260).Sized(120, 48), fontSize: 36, colour: Theme.Accent, align: TextAlign.Right);
            var fov = Ui.Slider(b, sd, "FieldOfViewSlider", At.Center(x, -205).Sized(620, 40), min: PlayerSettings.MinFieldOfView, max: PlayerSettings.MaxFieldOfView, value: PlayerSettings.DefaultFieldOfView);
            fov.WholeNumbers = true;
            Ui.Label(b, sd, "CrosshairColour_Text", ExtraTexts.CrosshairColour, At.Center(x - 60, -130).Sized(500, 48), fontSize: 36, align: TextAlign.Left);
            var colour = Ui.Dropdown(b, sd, "CrosshairColourDropDown", PlayerSettings.CrosshairColourNames, At.Center(x - 70, -65).Sized(480, 72));
            LocalizedOptions.Attach(colour, ExtraTexts.CrosshairColourNames);
            var preview = CrosshairPreview(b, sd, new(x + 250, -65));
            Ui.Label(b, sd, "CrosshairSize_Text", ExtraTexts.CrosshairSize, At.Center(x - 60, 0).Sized(500, 48), fontSize: 36, align: TextAlign.Left);
            var sizeValue = Ui.Label(b, sd, "CrosshairSize_Value", "1.0x", At.Center(x + 250, 0).Sized(120, 48), fontSize: 36, colour: Theme.Accent, align: TextAlign.Right);
            var size = Ui.Slider(b, sd, "CrosshairSizeSlider", At.Center(x, 55).Sized(620, 40), min: PlayerSettings.MinCrosshairSize, max: PlayerSettings.MaxCrosshairSize, value: 1);
            Ui.Label(b, sd, "FrameCap_Text", ExtraTexts.FrameRate, At.Center(x, 130).Sized(620, 48), fontSize: 36, align: TextAlign.Left);
            var frameCap = Ui.Dropdown(b, sd, "FrameCapDropDown", PlayerSettings.FrameCapNames, At.Center(x, 195).Sized(620, 72));
            LocalizedOptions.Attach(frameCap, ExtraTexts.FrameCapNames);
            return new PlayerSettingsPanel
            {
                FieldOfViewSlider = fov,
                FieldOfViewValue = fovValue,
                CrosshairColourDropdown = colour,
                CrosshairSizeSlider = size,
                CrosshairSizeValue = sizeValue,
                FrameCapDropdown = frameCap,
                CrosshairPreview = preview,
            };
        }

        /// <summary>AIM, CONTROLS and ACCESSIBILITY along the settings' top, each opening its own panel in place of the settings.</summary>
        private void SubPanelButtons(SceneObject settings, SceneObject sd)
        {
            SceneObject SubModal(string name, Vector2 size) => Modal(b, canvas, name, size);
            void Open(SceneObject panel) { settings.SetActive(false); panel.SetActive(true); }
            var aim = AimScreens.BuildAimPanel(b, settings, SubModal);
            Ui.Button(b, sd, "AimSettingsBtn", AimTexts.AimButton, At.TopLeft(420, 70).Sized(220, 76), onClick: () => Open(aim), style: ButtonStyle.Secondary, fontSize: 32);
            var controls = AimScreens.BuildControlsPanel(b, settings, SubModal);
            Ui.Button(b, sd, "ControlsSettingsBtn", ControlTexts.ControlsButton, At.TopLeft(170, 70).Sized(260, 76), onClick: () => Open(controls), style: ButtonStyle.Secondary, fontSize: 32);
            var access = AimScreens.BuildAccessibilityPanel(b, settings, SubModal);
            Ui.Button(b, sd, "AccessibilitySettingsBtn", AccessTexts.Button, At.TopRight(-190, 70).Sized(320, 76), onClick: () => Open(access), style: ButtonStyle.Secondary, fontSize: 32);
        }

        /// <summary>The panel the rewarded ads fill, and the main panel's offer of a day without ads.</summary>
        public void Reward(SceneObject main)
        {
            var reward = Modal(b, canvas, "RewardPanel", new(900, 520));
            var rd = reward.Child("Dialog")!;
            Texts.Rewared_Text = Ui.Label(b, rd, "Rewared_Text", "Rewarded Cash :", At.Top(-90, 120).Sized(520, 60), fontSize: 44, align: TextAlign.Right);
            Ui.Label(b, rd, "Rewarded_Amount", "0", At.Top(260, 120).Sized(200, 60), fontSize: 44, colour: Theme.Accent, align: TextAlign.Left);
            Texts.Earning_Text = Ui.Label(b, rd, "Earning_Text", "Total Earning :", At.Top(-90, 210).Sized(520, 60), fontSize: 44, align: TextAlign.Right);
            Ui.Label(b, rd, "Rewarded_Earning", ScoreManager.score.ToString(CultureInfo.InvariantCulture), At.Top(260, 210).Sized(200, 60), fontSize: 44, colour: Theme.Accent, align: TextAlign.Left);
            var ok = Ui.Button(b, rd, "RewardOkBtn", "OK", At.Bottom(0, -80).Sized(300, 96), onClick: () => reward.SetActive(false), fontSize: 44, captionName: "Rewarded_OKText");
            Texts.Rewarded_OKText = Ui.Caption(ok);
            reward.Add(new EscapeCloses { Cancel = ok });
            RewardLinks.AddAdFreeButton(b, main, reward, Ui.Bottom, new(0, -210));
        }

        /// <summary>The profile form of the first start, and its reminder when it is sent empty.</summary>
        public void Profile(SceneObject profileObj, MainPanel main)
        {
            var info = Modal(b, canvas, "Info_Panel", new(1100, 760), active: true);
            var fd = info.Child("Dialog")!;
            Ui.Label(b, fd, "Profile_Title", ExtraTexts.AgentProfile, At.Top(0, 76).Sized(900, 84), fontSize: 64, colour: Theme.Accent);
            Texts.Text_Name = Ui.Label(b, fd, "Text_Name", "NAME:", At.TopLeft(230, 200).Sized(320, 60), fontSize: 42, align: TextAlign.Left);
            var nameField = Ui.InputField(b, fd, "NameField", "Enter your name...", At.Top(0, 270).Sized(860, 92), placeholderName: "InputPlaceHolder", fontSize: 42);
            // Only what the font draws: anything else is refused with a line under the field, not stored unseen.
            nameField.Accepts = GameGlyphs.CanDraw;
            Texts.InputPlaceHolder = nameField.Placeholder;
            var nameRefused = Ui.Label(b, fd, "Name_Refused", ProfileTexts.NameRefused.English, At.Top(0, 340).Sized(900, 40), fontSize: 26, colour: new Colour(255, 150, 130), active: false);
            Texts.Text_Gender = Ui.Label(b, fd, "Text_Gender", "GENDER:", At.TopLeft(230, 380).Sized(320, 60), fontSize: 42, align: TextAlign.Left);
            var tMale = Ui.Toggle(b, fd, "Toggle_Male", "Male", At.Top(-220, 460).Sized(400, 84), labelName: "LabelMale", fontSize: 40);
            Texts.LabelMale = Ui.Caption(tMale);
            var tFemale = Ui.Toggle(b, fd, "Toggle_Female", "Female", At.Top(220, 460).Sized(400, 84), labelName: "LabelFemale", fontSize: 40);
            Texts.LabelFemale = Ui.Caption(tFemale);
            var next = Ui.Button(b, fd, "Next", "NEXT", At.Bottom(180, -90).Sized(320, 100), fontSize: 46, captionName: "NextBtn");
            Texts.NextBtn = Ui.Caption(next);
            var skip = Ui.Button(b, fd, "Skip", "SKIP", At.Bottom(-180, -90).Sized(320, 100), style: ButtonStyle.Secondary, fontSize: 46, captionName: "SkipBtn");
            Texts.SkipBtn = Ui.Caption(skip);
            var nullPanel = ProfileReminder(info);

            var profile = profileObj.Add(new UserProfileScript
            {
                Info_Panel = info,
                Null_Panel = nullPanel,
                Male = main.Male,
                Female = main.Female,
                Toggle_Male = tMale,
                Toggle_Female = tFemale,
                Name = nameField,
                Name_Refused = nameRefused,
                Title_Text = main.Greeting,
            });
            // The two switches are one choice: a click on the one already chosen leaves it chosen.
            tMale.OneOfGroup = tFemale.OneOfGroup = true;
            // A switch turned on makes the choice; turning it off (by the other choice) does nothing more.
            tMale.OnValueChanged(on => { if (on) profile.Male_Fnc(); });
            tFemale.OnValueChanged(on => { if (on) profile.Female_Fnc(); });
            next.OnClick(profile.Next_Btn_Fnc);
            skip.OnClick(profile.Skip_Fnc);
            nameField.OnSubmit(_ => profile.Next_Btn_Fnc());
            // The profile greets in English when it closes; the greeting is written again in the player's language.
            next.OnClick(Texts.ChangeAllText);
            skip.OnClick(Texts.ChangeAllText);
            nameField.OnSubmit(_ => Texts.ChangeAllText());
        }

        /// <summary>The reminder over the profile form when it is sent without a name or a gender.</summary>
        private SceneObject ProfileReminder(SceneObject info)
        {
            var nullPanel = Modal(b, info, "Null_Panel", new(980, 520));
            var nd = nullPanel.Child("Dialog")!;
            var nullText = Ui.Label(b, nd, "Null_Text", "PLEASE ENTER YOUR NAME AND SELECT YOUR GENDER, YOU CAN ALSO SKIP THIS IF YOU DO NOT LIKE TO ENTER YOUR NAME. THANKS",
                At.Top(0, 180).Sized(860, 260), fontSize: 38);
            nullText.Wrap = true;
            Texts.Null_Text = nullText;
            var ok = Ui.Button(b, nd, "ProfileOk", "OK", At.Bottom(0, -80).Sized(300, 96), onClick: () => nullPanel.SetActive(false), fontSize: 44, captionName: "Profile_OkBtn");
            Texts.Profile_OkBtn = Ui.Caption(ok);
            nullPanel.Add(new EscapeCloses { Cancel = ok });
            return nullPanel;
        }

        /// <summary>The line that says the share text was copied, shown for a moment after SHARE.</summary>
        public void ShareNotice(SceneObject mmObj, Button shareButton)
        {
            var notice = Ui.Panel(b, canvas, "ShareNotice", At.Bottom(0, -170).Sized(1040, 80), new Colour(10, 12, 18, 235), corner: 40);
            notice.Get<Image>()!.OutlineColour = Theme.Success;
            var noticeText = Ui.Label(b, notice, "ShareNotice_Text", ExtraTexts.ShareCopied, At.Center().Sized(1000, 64), fontSize: 32);
            var share = mmObj.Add(new Share { Notice = noticeText, NoticeRoot = notice });
            shareButton.OnClick(share.shareText);
        }

        /// <summary>The records screen and the target sheets it opens, behind RECORDS.</summary>
        public void Records(Button recordsButton)
        {
            var recordsScreen = RecordsScreen.Build(b, canvas);
            recordsScreen.Sheet = TargetSheetView.Build(b, canvas);
            recordsButton.OnClick(() => recordsScreen.Owner.SetActive(true));
        }

        /// <summary>The loading panel that leaves the menu for the chosen level or the gun shop.</summary>
        public void Loading()
        {
            var lp = LoadingScene.LoadingScreen(b, canvas, "LoadingPanel", "MainMenu_LoadingText", "MainMenu_Opening", "MainMenu_Percent", active: false);
            _loading = lp.Root;
            Texts.MainMenu_LoadingText = lp.LoadingText;
            Texts.MainMenu_Opening = lp.OpeningText;
        }
    }

    private static void Backdrop(SceneBuilder b, SceneObject canvas)
    {
        var bg = b.Create("Background", canvas);
        bg.AddRect().Stretch();
        bg.Add(new Image { Colour = new Colour(34, 42, 58), GradientBottom = new Colour(8, 10, 15) });
        // A faint target and a paper silhouette, far back on the right.
        Emblems.Target(b, canvas, "BackgroundTarget", new Vector2(0.9f, 0.55f), Vector2.Zero, 760, 0.05f);
        Emblems.Silhouette(b, canvas, "BackgroundSilhouette", new Vector2(0.1f, 0.62f), Vector2.Zero, 640, 0.06f);
        var floor = b.Create("FloorShade", canvas);
        var fr = floor.AddRect();
        fr.AnchorMin = new Vector2(0, 0.7f);
        fr.AnchorMax = Vector2.One;
        fr.SizeDelta = Vector2.Zero;
        floor.Add(new Image { Colour = new Colour(0, 0, 0, 0), GradientBottom = new Colour(0, 0, 0, 140), RaycastTarget = false });
    }

    /// <summary>A dark shade over the screen with a dialog ("Dialog") in the middle; hidden unless <paramref name="active"/>.</summary>
    private static SceneObject Modal(SceneBuilder b, SceneObject parent, string name, Vector2 size, bool active = false)
    {
        var shade = Ui.FullPanel(b, parent, name, Theme.Shade, active);
        var d = Ui.Panel(b, shade, "Dialog", At.Center().Sized(size), Theme.PanelMid, corner: 28);
        FitToScreen.On(d);
        var img = d.Get<Image>()!;
        img.GradientBottom = Theme.PanelDark;
        img.OutlineColour = Theme.Accent.WithAlpha(0.55f);
        img.OutlineThickness = 3;
        var strip = Ui.Panel(b, d, "AccentStrip", At.Top(0, 6).Sized(size.X - 60, 6), Theme.Accent, corner: 3);
        strip.Get<Image>()!.RaycastTarget = false;
        return shade;
    }

    /// <summary>A small head-and-shoulders figure next to the greeting.</summary>
    private static SceneObject Figure(SceneBuilder b, SceneObject parent, string name, Vector3 tint, bool female)
    {
        var c = Colour.FromFloats(tint.X, tint.Y, tint.Z);
        var o = b.Create(name, parent, active: false);
        o.AddRect().Centered(At.TopLeft(84, 80).Sized(96, 96));
        o.Add(new Image { Colour = Theme.PanelDark, CornerRadius = 48, OutlineColour = c, OutlineThickness = 4, RaycastTarget = false });
        if (female)
        {
            var hair = b.Create("Hair", o);
            hair.AddRect().Centered(At.Center(0, -8).Sized(50, 54));
            hair.Add(new Image { Colour = c.Scale(0.6f), CornerRadius = 22, RaycastTarget = false });
        }
        var head = b.Create("Head", o);
        head.AddRect().Centered(At.Center(0, -14).Sized(34, 34));
        head.Add(new Image { Colour = new Colour(236, 200, 170), CornerRadius = 17, RaycastTarget = false });
        var body = b.Create("Body", o);
        body.AddRect().Centered(At.Center(0, 26).Sized(60, 30));
        body.Add(new Image { Colour = c, CornerRadius = 14, RaycastTarget = false });
        return o;
    }

    /// <summary>Four arms of a crosshair, tinted and scaled by the settings.</summary>
    private static SceneObject CrosshairPreview(SceneBuilder b, SceneObject parent, Vector2 pos)
    {
        var frame = Ui.Panel(b, parent, "CrosshairPreviewFrame", At.Center(pos).Sized(110, 80), new Colour(0, 0, 0, 160), corner: 14);
        frame.Get<Image>()!.RaycastTarget = false;
        var o = b.Create("CrosshairPreview", frame);
        o.AddRect().Centered(At.Center().Sized(60, 60));
        (Vector2 p, Vector2 s)[] arms = { (new(0, -19), new(4, 16)), (new(0, 19), new(4, 16)), (new(-19, 0), new(16, 4)), (new(19, 0), new(16, 4)) };
        for (int i = 0; i < arms.Length; i++)
        {
            var a = b.Create("Arm" + i, o);
            a.AddRect().Centered(At.Center(arms[i].p).Sized(arms[i].s));
            a.Add(new Image { Colour = Colour.White, CornerRadius = 2, RaycastTarget = false });
        }
        return o;
    }

    /// <summary>The number a slot's card shows ("01" to "15", "B1" to "B3").</summary>
    public static string CardNumber(int slot)
    {
        string name = MenuManager.LevelNames[slot - 1];
        return name.StartsWith('B') ? "B" + name[2..] : int.Parse(name.AsSpan(1), CultureInfo.InvariantCulture).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>The menu's total of best stars out of every level's three.</summary>
    public static string StarTotalText(int stars) =>
        HistoryTexts.Star + " " + stars.ToString(CultureInfo.InvariantCulture) + " / " + (3 * MenuManager.LevelNumbers.Length).ToString(CultureInfo.InvariantCulture);

    /// <summary>The best stars of a level's runs, on a dark pill under the card's number, clear of its picture.</summary>
    private static void CardStars(SceneBuilder b, SceneObject card, int stars)
    {
        var pill = Ui.Panel(b, card, "Stars", At.Top(0, 326).Sized(140, 38), new Colour(10, 12, 18, 220), corner: 19);
        pill.Get<Image>()!.RaycastTarget = false;
        for (int i = 0; i < 3; i++)
        {
            var star = Ui.Label(b, pill, "Star" + (i + 1), HistoryTexts.Star, At.Center((i - 1) * 40, 0).Sized(36, 36), fontSize: 30,
                colour: i < stars ? RunResultView.StarOn : RunResultView.StarOff);
            star.RaycastTarget = false;
        }
    }

    /// <summary>One level's card on the strip, named after the level, with its lock overlay.</summary>
    private static SceneObject LevelCard(SceneBuilder b, SceneObject content, LanguagesScript texts, LevelDef level, Action onClick)
    {
        int slot = level.Slot;
        string name = level.Name;
        bool bonus = level.IsBonus;
        var words = level.Card;
        var anchor = new Vector2(0, 0.5f);
        var btn = Ui.Button(b, content, name, "", At.Anchor(anchor, CardX(slot), 0).Sized(CardWidth, CardHeight), onClick: onClick, style: ButtonStyle.Secondary, fontSize: 30);
        var o = btn.Owner;
        var img = o.Get<Image>()!;
        img.CornerRadius = 24;
        img.Colour = bonus ? new Colour(70, 52, 24) : Theme.PanelLight;
        img.GradientBottom = bonus ? new Colour(36, 24, 10) : Theme.PanelDark;
        img.OutlineColour = bonus ? Theme.Accent : new Colour(110, 120, 140);
        var kind = words?.Kind;
        CardPicture(b, o, bonus, kind);
        int levelIndex = bonus ? name[2] - '0' : int.Parse(name.AsSpan(1), CultureInfo.InvariantCulture);
        Ui.Label(b, o, "Number", bonus ? "B" + levelIndex.ToString(CultureInfo.InvariantCulture) : levelIndex.ToString("00", CultureInfo.InvariantCulture),
            At.Top(0, 270).Sized(CardWidth - 40, 70), fontSize: 64, colour: bonus ? Theme.Accent : Theme.Text);
        if (bonus)
        {
            texts.Wire(name + "_Text1", Ui.Label(b, o, name + "_Text1", "Level", At.Bottom(0, -72).Sized(CardWidth - 40, 40), fontSize: 30, colour: Theme.TextDim));
            texts.Wire(name + "_Text2", Ui.Label(b, o, name + "_Text2", "BONUS", At.Bottom(0, -32).Sized(CardWidth - 40, 44), fontSize: 36, colour: Theme.Accent));
        }
        // The button's own caption carries the kind word, so the card's label is found under the level's name.
        var caption = o.Child("Text")!;
        if (bonus) caption.SetActive(false);
        else
        {
            caption.Rect!.Centered(At.Bottom(0, -44).Sized(CardWidth - 40, 50));
            var t = caption.Get<TextLabel>()!;
            t.Text = kind?.English ?? "";
            t.FontSize = 38;
            t.Colour = Theme.Accent;
            t.Shadow = true;
            texts.Wire(name, t);
        }

        CardStars(b, o, b.Host.History.Level(level.Number)?.BestStars ?? 0);

        if (slot >= 2) LockOverlay(b, o, texts, level);
        return o;
    }

    /// <summary>The picture on a level's card: a coin for a bonus level, else a target face, bottles or a silhouette by its kind.</summary>
    private static void CardPicture(SceneBuilder b, SceneObject card, bool bonus, LocalText? kind)
    {
        var pic = b.Create("Picture", card);
        pic.AddRect().Centered(At.Top(0, 130).Sized(CardWidth - 40, 200));
        pic.Add(new Image { Colour = bonus ? new Colour(40, 30, 14) : new Colour(214, 206, 186), GradientBottom = bonus ? new Colour(20, 14, 6) : new Colour(170, 160, 138), CornerRadius = 16, RaycastTarget = false });
        if (bonus) Emblems.Coin(b, pic, "Coin", Ui.Center, Vector2.Zero, 150);
        else if (kind == InterfaceTexts.Bulleye) Emblems.Target(b, pic, "Face", Ui.Center, Vector2.Zero, 170);
        else if (kind == InterfaceTexts.Bottle)
        {
            Emblems.Bottle(b, pic, "Bottle1", Ui.Center, new(-55, 10), 150);
            Emblems.Bottle(b, pic, "Bottle2", Ui.Center, new(0, 0), 170);
            Emblems.Bottle(b, pic, "Bottle3", Ui.Center, new(55, 10), 150);
        }
        else Emblems.Silhouette(b, pic, "Face", Ui.Center, new(0, 8), 180);
    }

    /// <summary>The lock over a level's card ("Lock_" and the level's name) while the level is closed: a padlock and two lines.</summary>
    private static void LockOverlay(SceneBuilder b, SceneObject card, LanguagesScript texts, LevelDef level)
    {
        int slot = level.Slot;
        string name = level.Name;
        bool bonus = level.IsBonus;
        var words = level.Card;
        // A bonus level's locked card reads BONUS over LEVEL; the others their card's kind word and reward line.
        string lockKind = bonus ? InterfaceTexts.Bonus.English : words?.LockKind?.English ?? "";
        string lockReward = bonus ? InterfaceTexts.LevelCaps.English : words?.RewardLine?.English ?? "";
        var lk = b.Create("Lock_" + name, card);
        lk.AddRect().Stretch();
        lk.Add(new Image { Colour = new Colour(10, 12, 17, 246), GradientBottom = new Colour(4, 5, 8, 250), CornerRadius = 24 });
        lk.Add(new LockedCardHint { Level = CardNumber(slot), Before = CardNumber(slot - 1) });
        var shackle = b.Create("Shackle", lk);
        shackle.AddRect().Centered(At.Center(0, -92).Sized(70, 80));
        shackle.Add(new Image { Colour = Colour.Clear, CornerRadius = 34, OutlineColour = new Colour(190, 196, 208), OutlineThickness = 10, RaycastTarget = false });
        var body = b.Create("LockBody", lk);
        body.AddRect().Centered(At.Center(0, -40).Sized(110, 86));
        body.Add(new Image { Colour = new Colour(190, 196, 208), GradientBottom = new Colour(120, 126, 140), CornerRadius = 14, RaycastTarget = false });
        var hole = b.Create("Keyhole", body);
        hole.AddRect().Centered(At.Center().Sized(16, 30));
        hole.Add(new Image { Colour = new Colour(30, 32, 40), CornerRadius = 8, RaycastTarget = false });
        texts.Wire("Lock_" + name + "_1", Ui.Label(b, lk, "Lock_" + name + "_1", lockKind, At.Center(0, 60).Sized(CardWidth - 40, 54)));
        texts.Wire("Lock_" + name + "_2", Ui.Label(b, lk, "Lock_" + name + "_2", lockReward, At.Center(0, 120).Sized(CardWidth - 40, 46), fontSize: 32, colour: Theme.Accent));
    }
}
