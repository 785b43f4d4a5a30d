using System.Numerics;
using Range.Platform;

namespace Range.Game;

/// <summary>Set-up of the scene "Loading": the splash with its loading bar, and the persistent managers.</summary>
public static class LoadingScene
{
    /// <summary>The game's title on the splash and the main menu.</summary>
    public const string GameTitle = "PISTOL TRAINING RANGE";

    /// <summary>Builds the scene.</summary>
    public static void Build(SceneBuilder b)
    {
        var host = b.Host;
        // The earnings are known from the first frame on, not only once a score keeper has started.
        ScoreManager.score = StoredKeys.HightScore.Get(host.Prefs);
        // The score figure too, or the menu's "Scores" labels read 0 until a score keeper has run.
        ScoreManager.dollar = ScoreManager.score / 30 % 100;
        OutboundLinks.LoadFrom(host.Options.Settings.TryGetValue("links-dir", out var dir) ? dir : AppContext.BaseDirectory, host.Log);

        // Persistent managers: each keeps itself across loads (and a second copy removes itself).
        RewardLinks.PlaceAdsManager(b);
        b.Create("FirebaseManager").Add(new FirebaseManager());
        b.Create("FireBaseHandler").Add(new FireBaseHandler());

        b.Scene.Environment.Background = new Colour(12, 15, 22);
        var canvas = Ui.Canvas(b, "Canvas");
        var splash = LoadingScreen(b, canvas, "LoadingScreen", "LoadingText", "Opening", "Percent");
        SceneTexts.AddLanguages(b, canvas, new LanguagesScript { LoadingText = splash.LoadingText, Opening = splash.OpeningText });
    }

    /// <summary>What a loading screen is made of: its behaviour, its root, and its two labels that follow the language.</summary>
    public readonly record struct LoadingParts(Loading Loading, SceneObject Root, TextLabel LoadingText, TextLabel OpeningText);

    /// <summary>
    /// A full-screen loading splash with the title, an emblem, the bar and its labels, carrying a
    /// <see cref="Loading"/> behaviour. Used by the first scene, the menu and the gun shop.
    /// </summary>
    public static LoadingParts LoadingScreen(SceneBuilder b, SceneObject parent, string name, string loadingLabel, string openingLabel,
        string percentLabel, bool active = true, string? loadingTextName = null)
    {
        var root = b.Create(name, parent, active);
        root.AddRect().Stretch();
        root.Add(new Image { Colour = new Colour(22, 28, 40), GradientBottom = new Colour(6, 8, 12) });

        // A faint target face behind the title.
        var emblem = Emblems.Target(b, root, "Emblem", Ui.Center, new Vector2(0, -170), 380);
        var ring = b.Create("EmblemRing", root);
        ring.AddRect().Centered(At.Center(0, -170).Sized(410, 410));
        ring.Add(new Image { Colour = Colour.Clear, CornerRadius = 205, OutlineColour = Theme.Accent, OutlineThickness = 6, RaycastTarget = false });

        Ui.Label(b, root, "GameTitle", InterfaceTexts.PistolRange, At.Center(0, 110).Sized(1500, 120), fontSize: 92, colour: Theme.Accent);
        var tag = Ui.Label(b, root, "Tagline", ExtraTexts.Tagline, At.Center(0, 185).Sized(1200, 50), fontSize: 30, colour: Theme.TextDim);
        tag.Shadow = false;

        var barBack = Ui.Panel(b, root, "LoadingBar", At.Bottom(0, -190).Sized(1120, 44), new Colour(0, 0, 0, 140), corner: 22);
        barBack.Get<Image>()!.OutlineColour = new Colour(255, 255, 255, 40);
        var slider = Ui.Slider(b, barBack, "LoadingSlider", At.Center().Sized(1100, 26), min: 0, max: 100, value: 0);
        slider.ShowKnob = false;
        slider.Interactable = false;
        // The slider keeps the value; the bar itself is a full-height rounded fill.
        slider.FillColour = Colour.Clear;
        slider.TrackColour = Colour.Clear;
        var fillObj = b.Create("LoadingFill", barBack);
        fillObj.AddRect().Stretch(7);
        var fill = fillObj.Add(new Image { Colour = Theme.Accent, GradientBottom = Theme.AccentDark, CornerRadius = 15, FillAmount = 0, RaycastTarget = false });

        var loadingText = Ui.Label(b, root, loadingTextName ?? loadingLabel, "Loading...", At.Bottom(-360, -248).Sized(400, 56), fontSize: 38, align: TextAlign.Left);
        var openingText = Ui.Label(b, root, openingLabel, "Opening...", At.Bottom(-360, -248).Sized(400, 56), fontSize: 38, align: TextAlign.Left, active: false);
        var percent = Ui.Label(b, root, percentLabel, "0%", At.Bottom(460, -248).Sized(200, 56), fontSize: 38, colour: Theme.Accent, align: TextAlign.Right);

        var loading = root.Add(new Loading
        {
            TextIndicator = percent.Owner,
            Loadingtext = loadingText.Owner,
            OpeningText = openingText.Owner,
            loadingBarSlider = slider,
            BarFill = fill,
            LoadingBar = barBack,
            Center = emblem,
        });
        return new LoadingParts(loading, root, loadingText, openingText);
    }
}
