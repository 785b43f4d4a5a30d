/*
 * Checks the level strip, the full-screen ad and the gun shop at window shapes where their parts
 * could run into each other. Each test builds its own host, sets the window size before the screen
 * under test comes up, and then compares world rectangles. Overlap and Inside are the shared
 * judgements: parts must keep clear of each other and stay within the canvas worked out from the
 * window size.
 */
using System.Numerics;
using Range.Game;
using Range.Platform;
using Range.Tests.Ads;
using Range.Tests.Menu;
using Xunit;

namespace Range.Tests.Layout;

/// <summary>Screens at the window shapes that leave no room for their wide layout: a portrait window, 5:4.</summary>
public class WindowShapeLayoutTests
{
    /// <summary>
    /// Boxes that merely touch do not count as overlapping, because all four comparisons are
    /// strict.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>
    /// Allows half a canvas unit on each side for rounding: on a canvas 1080 wide a right edge at
    /// 1080.4 is inside and one at 1080.6 is not.
    /// </summary>
    private static bool Inside(UiRect inner, Vector2 canvas) =>
        inner.X >= -0.5f && inner.Y >= -0.5f && inner.Right <= canvas.X + 0.5f && inner.Bottom <= canvas.Y + 0.5f;

    /// <summary>
    /// The title is expected to move at 4:5 and 5:4, and to stay beside the wallet at 16:9 and
    /// wider.
    /// </summary>
    [Theory]
    [InlineData(1080, 1350, true)]
    [InlineData(1280, 1024, true)]
    [InlineData(1920, 1080, false)]
    [InlineData(2560, 1080, false)]
    public void The_level_strips_title_goes_under_the_wallet_only_where_they_would_meet(int width, int height, bool moves)
    {
        using var m = new MenuHost(p => StoredKeys.PlayCounts.Set(p, 1));
        m.Host.Input.WindowSize = new Vector2(width, height);
        m.Load("Menu", 3);
        // The panels are swapped by hand instead of through a button, and the frames run
        // afterwards so that the rectangles are taken from the level panel while it is shown.
        m.Obj("MainPanel").SetActive(false);
        m.Obj("LevelPanel").SetActive(true);
        var title = m.Obj("Levels_Title");
        m.Frames(3);
        var t = title.Rect!.WorldRect;
        var wallet = m.Obj("LevelsWallet").Rect!.WorldRect;
        Assert.False(Overlap(t, wallet), $"the title {t} meets the wallet {wallet}");
        // Under the wallet only where the two would meet; beside it where there is room.
        Assert.Equal(moves, t.Y >= wallet.Bottom);
        // Still above the strip of cards.
        Assert.True(t.Bottom < m.Obj("L1").Rect!.WorldRect.Y, $"the title {t} reaches the cards");
    }

    [Theory]
    [InlineData(1080, 1350)]
    [InlineData(1280, 1024)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(640, 360)]
    public void A_full_screen_ads_picture_and_texts_share_no_room_and_stay_in_the_window(int width, int height)
    {
        using var rig = new AdsRig(m => m.UnityAdId = "");
        rig.Host.Input.WindowSize = new Vector2(width, height);
        rig.Run(6);
        rig.Ads.ShowRewardedAdPriority();
        rig.Host.RunFrames(2);
        var canvas = CanvasScaler.CanvasSize(rig.Host.Input.WindowSize);
        var full = rig.Host.Objects.FindByName("FullScreenAd")!;
        var picture = full.Child("ArtFrame")!.Rect!.WorldRect;
        Assert.True(Inside(picture, canvas), $"the picture {picture} leaves the {canvas} window");
        var parts = new[] { "Title", "Genre", "Tagline", "Install" }.Select(n => (n, full.Child(n)!.Rect!.WorldRect)).ToList();
        foreach (var (name, r) in parts)
        {
            Assert.True(Inside(r, canvas), $"{name} {r} leaves the {canvas} window");
            Assert.False(Overlap(r, picture), $"{name} {r} lies over the picture {picture}");
            // Leaves out only the part itself. Each pair is met twice, which does no harm since
            // Overlap gives the same answer in either order.
            foreach (var (other, o) in parts)
                if (other != name) Assert.False(Overlap(r, o), $"{name} {r} meets {other} {o}");
        }
    }

    [Theory]
    [InlineData(1080, 1350)]
    [InlineData(1280, 1024)]
    [InlineData(1920, 1080)]
    public void The_gun_shops_gun_name_and_hint_keep_to_the_room_right_of_the_cards(int width, int height)
    {
        using var m = new MenuHost(p => StoredKeys.PlayCounts.Set(p, 1));
        m.Host.Input.WindowSize = new Vector2(width, height);
        m.Load("Guns", 4);
        var cards = new[] { "Gun1", "Gun2", "Gun3" }.Select(n => m.Obj(n).Rect!.WorldRect).ToList();
        var canvas = CanvasScaler.CanvasSize(m.Host.Input.WindowSize);
        // Both texts must clear all three cards as well as fit the window, so neither can gain
        // room by sliding over a card or past the right edge.
        foreach (var name in new[] { "ShownGunName", "Guns_Hint" })
        {
            var r = m.Obj(name).Rect!.WorldRect;
            Assert.True(Inside(r, canvas), $"{name} {r} leaves the {canvas} window");
            foreach (var c in cards) Assert.False(Overlap(r, c), $"{name} {r} lies over a card {c} at {width}x{height}");
        }
    }
}
