using System.Numerics;
using Range.Platform;

namespace Range.Game;

/// <summary>One of the studio's own games, as its house ad shows it (its copy in the four languages).</summary>
public sealed record HouseAd(string Title, LocalText Tagline, LocalText Genre, Colour Top, Colour Bottom);

/// <summary>The house ads that fill our ad slots, the ad manager's own panels and their texts.</summary>
public static class AdScreens
{
    /// <summary>The three promoted games.</summary>
    public static readonly HouseAd[] HouseAds =
    {
        new("BRINDLEMOOR", HouseAdTexts.BrindlemoorTagline, HouseAdTexts.Farming,
            new Colour(46, 112, 58), new Colour(18, 52, 30)),
        new("QUELLSTRAND", HouseAdTexts.QuellstrandTagline, HouseAdTexts.Racing,
            new Colour(26, 120, 150), new Colour(10, 44, 70)),
        new("TOVARIQUE", HouseAdTexts.TovariqueTagline, HouseAdTexts.Tactics,
            new Colour(120, 60, 30), new Colour(40, 20, 14)),
    };

    /// <summary>The store page a house ad leads to.</summary>
    public static string StorePage(int creative) => (((creative % HouseAds.Length) + HouseAds.Length) % HouseAds.Length) switch
    {
        0 => OutboundLinks.PromotedGame1,
        1 => OutboundLinks.PromotedGame2,
        _ => OutboundLinks.PromotedGame3,
    };

    /// <summary>The house ad for a creative number.</summary>
    public static HouseAd For(int creative) => HouseAds[((creative % HouseAds.Length) + HouseAds.Length) % HouseAds.Length];

    /// <summary>A text in the stored interface language, or null when the stored index names no language.</summary>
    internal static string? Text(PreferenceStore prefs, string en, string pt, string es, string id) =>
        LanguageIndex.TryRead(prefs, out var lang) ? lang switch { 1 => pt, 2 => es, 3 => id, _ => en } : null;

    /// <summary>
    /// Writes a text in the stored language (and a suffix such as a count) onto a label; writes nothing
    /// when the stored index names no language, as every other text writer does.
    /// </summary>
    internal static void Write(PreferenceStore prefs, TextLabel label, string en, string pt, string es, string id, string suffix = "")
    {
        var t = Text(prefs, en, pt, es, id);
        if (t != null) label.Text = suffix.Length == 0 ? t : t + suffix;
    }

    /// <summary>
    /// The panel shown when a rewarded video is asked for offline: a canvas under the ad manager's own
    /// object, so it lives with it across scenes. Starts hidden; its OK button hides it again.
    /// </summary>
    public static SceneObject BuildNoInternet(GameHost host, SceneObject owner) => host.Build(b =>
    {
        var canvas = Ui.Canvas(b, "AdsCanvas", 900, owner);
        var panel = Ui.FullPanel(b, canvas, "NoInternet", Theme.Shade, active: false);
        var box = Ui.Panel(b, panel, "Dialog", At.Center().Sized(900, 460), Theme.PanelDark, corner: 28);
        box.Get<Image>()!.OutlineColour = Theme.Accent;
        var title = Ui.Label(b, box, "Title", ExtraTexts.NoInternet, At.Top(0, 80).Sized(820, 90), fontSize: 56, colour: Theme.Accent);
        var msg = Ui.Label(b, box, "Message", ExtraTexts.NoInternetHint, At.Center(0, -10).Sized(780, 120));
        msg.Wrap = true;
        var ok = Ui.Button(b, box, "Close", "OK", At.Bottom(0, -80).Sized(300, 96), onClick: () => panel.SetActive(false), fontSize: 44);
        panel.Add(new EscapeCloses { Cancel = ok });
        return panel;
    });
}
