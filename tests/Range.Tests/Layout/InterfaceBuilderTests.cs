/*
 * Builds single controls in an empty scene to check what the interface builders promise. One test
 * compares a label's rectangle with the place it was given for each of nine anchors, one expects a
 * place without a size to be refused, and one reads captions before and after a language switch.
 * Each test registers and loads its own empty scene before calling Build, so no game screen is
 * involved.
 */
using System.Numerics;
using Range.Game;
using Range.Platform;
using Range.Tests.Localization;
using Xunit;

namespace Range.Tests.Layout;

/// <summary>The screens' builders: where a place puts a control, a place without a size, and captions made in the player's language.</summary>
public class InterfaceBuilderTests
{
    public static TheoryData<string, float, float> Corners() => new()
    {
        // Each control is 200 x 100 and 50 in from its anchor point; its centre lands here on the 1920 x 1080 canvas.
        { "TopLeft", 50, 50 },
        { "Top", 960, 50 },
        { "TopRight", 1870, 50 },
        { "Left", 50, 540 },
        { "Center", 960, 540 },
        { "Right", 1870, 540 },
        { "BottomLeft", 50, 1030 },
        { "Bottom", 960, 1030 },
        { "BottomRight", 1870, 1030 },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void A_place_puts_the_controls_centre_at_its_offset_from_the_anchor_point(string anchor, float x, float y)
    {
        using var host = LocalizationFixture.NewHost(0);
        host.Scenes.Register("Fixture", _ => { });
        host.Scenes.LoadNow("Fixture");
        // Offsets point inward from each edge, as the screens use them: x from the right edge is negative, y from the bottom too.
        float dx = anchor.EndsWith("Left", StringComparison.Ordinal) ? 50 : anchor.EndsWith("Right", StringComparison.Ordinal) ? -50 : 0;
        // For BottomRight both offsets are -50, which gives 1920 - 50 = 1870 and 1080 - 50 = 1030,
        // the centre listed above; Center matches neither test and stays at 0.
        float dy = anchor.StartsWith("Top", StringComparison.Ordinal) ? 50 : anchor.StartsWith("Bottom", StringComparison.Ordinal) ? -50 : 0;
        // The last arm takes BottomRight and also any name not listed, so a new anchor in the data
        // needs an arm of its own.
        var place = anchor switch
        {
            "TopLeft" => At.TopLeft(dx, dy),
            "Top" => At.Top(dx, dy),
            "TopRight" => At.TopRight(dx, dy),
            "Left" => At.Left(dx, dy),
            "Center" => At.Center(dx, dy),
            "Right" => At.Right(dx, dy),
            "BottomLeft" => At.BottomLeft(dx, dy),
            "Bottom" => At.Bottom(dx, dy),
            _ => At.BottomRight(dx, dy),
        };
        var label = host.Build(b => Ui.Label(b, Ui.Canvas(b, "Canvas"), "Probe", "probe", place.Sized(200, 100)));
        var r = label.Owner.Rect!.WorldRect;
        // The offset leads to the control's centre, not its edge: the TopLeft label, 200 wide and
        // centred at x 50, runs from -50 to 150.
        Assert.Equal(new Vector2(x, y), r.Center);
        Assert.Equal((200f, 100f), (r.Width, r.Height));
    }

    [Fact]
    public void A_place_given_no_size_is_refused_naming_the_control()
    {
        using var host = LocalizationFixture.NewHost(0);
        host.Scenes.Register("Fixture", _ => { });
        host.Scenes.LoadNow("Fixture");
        // The place is left without Sized on purpose; the error has to name the control so that
        // the faulty call can be found among many.
        var e = Assert.Throws<ArgumentException>(() => host.Build(b => Ui.Button(b, Ui.Canvas(b, "Canvas"), "OkBtn", "OK", At.Bottom(0, -80))));
        Assert.Contains("'OkBtn' has no size", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Captions_made_with_their_texts_show_the_stored_language_and_follow_a_switch()
    {
        // The host starts with language 2, for which the first assert expects the Spanish texts.
        using var host = LocalizationFixture.NewHost(2);
        host.Scenes.Register("Fixture", _ => { });
        host.Scenes.LoadNow("Fixture");
        var (label, button, toggle) = host.Build(b =>
        {
            var canvas = Ui.Canvas(b, "Canvas");
            return (Ui.Label(b, canvas, "Title", ExtraTexts.Settings, At.Top(0, 70).Sized(900, 80)),
                Ui.Button(b, canvas, "ShopBtn", ExtraTexts.GunShop, At.Center().Sized(300, 90)),
                Ui.Toggle(b, canvas, "Outline", AccessTexts.Outline, At.Center(0, 200).Sized(560, 72)));
        });
        // Reads the captions anew at each call, so the same function serves before and after the
        // switch.
        string[] Shown() => new[] { label.Text, Ui.Caption(button).Text, Ui.Caption(toggle).Text };
        Assert.Equal(new[] { ExtraTexts.Settings.Spanish, ExtraTexts.GunShop.Spanish, AccessTexts.Outline.Spanish }, Shown());

        // The new language is stored before the refresh, because RefreshAll is given only the host
        // and no language.
        host.Prefs.SetInt(LanguageIndex.Key, LanguageIndex.Indonesian);
        LocalizedText.RefreshAll(host);
        Assert.Equal(new[] { ExtraTexts.Settings.Indonesian, ExtraTexts.GunShop.Indonesian, AccessTexts.Outline.Indonesian }, Shown());
    }
}
