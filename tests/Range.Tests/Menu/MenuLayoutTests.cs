/*
 * Checks that the menu's boxes fit the window and that the keyboard can reach its controls. The
 * layout tests set a window size, run some frames and compare WorldRect boxes in canvas units,
 * turning them into pixels only where text width matters. The focus tests press Tab and Enter
 * through MenuHost, or read FocusOrder directly, to see which control comes next. PlayCounts is
 * stored as 1 wherever the first-start form would otherwise cover the menu.
 */
using System.Numerics;
using Range.Game;
using Range.Platform;
using Xunit;

namespace Range.Tests.Menu;

public class MenuLayoutTests
{
    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap: one ending at
    /// 100 and one starting at 100 pass.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>
    /// Half a canvas unit of slack on each side absorbs rounding: a left edge at -0.4 counts as
    /// inside a box starting at 0, one at -0.6 does not.
    /// </summary>
    private static bool Inside(UiRect inner, UiRect outer) =>
        inner.X >= outer.X - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Y >= outer.Y - 0.5f && inner.Bottom <= outer.Bottom + 0.5f;

    // 16:9 at two sizes, 16:10, 5:4 and an ultra-wide 21:9 (the shortest canvas the menu is laid out for).
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1920, 1200)]
    [InlineData(1280, 1024)]
    [InlineData(2560, 1080)]
    public void Nothing_on_the_main_panel_overlaps_or_leaves_its_box(int width, int height)
    {
        using var m = new MenuHost(p => StoredKeys.PlayCounts.Set(p, 1));
        // Set before Load, so the menu's first frames already run at this size.
        m.Host.Input.WindowSize = new Vector2(width, height);
        m.Load("Menu", 5);
        var canvas = CanvasScaler.CanvasSize(m.Host.Input.WindowSize);
        var screen = new UiRect(0, 0, canvas.X, canvas.Y);
        // The ring round the crest frames it on purpose.
        var parts = m.Obj("MainPanel").Children.Where(o => o.ActiveSelf && o.Rect != null && o.Name != "CrestRing").ToList();
        // Without this check a missing or hidden hint would drop out of the list and the loops
        // below would pass without testing it.
        Assert.Contains(parts, o => o.Name == "NoAdsHint");
        foreach (var p in parts)
        {
            Assert.True(Inside(p.Rect!.WorldRect, screen), $"{p.Name} {p.Rect.WorldRect} leaves the {canvas} screen");
            foreach (var q in parts)
                if (p != q) Assert.False(Overlap(p.Rect.WorldRect, q.Rect!.WorldRect), $"{p.Name} {p.Rect.WorldRect} overlaps {q.Name} {q.Rect.WorldRect} at {width}x{height}");
        }
        // The promoted games' buttons stay inside their panel.
        var promo = m.Obj("MoreFromUs");
        foreach (var kid in promo.Children.Where(o => o.Rect != null))
            Assert.True(Inside(kid.Rect!.WorldRect, promo.Rect!.WorldRect), $"{kid.Name} {kid.Rect.WorldRect} runs out of {promo.Rect.WorldRect}");
    }

    // The settings' SENSITIVITY caption and its distance per turn share one row (both boxes span it). On a
    // small window both are drawn at the least text size, where the widest pair, SENSIBILIDADE and
    // "36.58 cm / 360° · 14.40 pol", takes 76 + 128 window pixels (measured in the window), whatever the
    // interface scale.
    private const float SensitivityTextsPixels = 76 + 128;

    [Fact]
    public void The_settings_sensitivity_row_holds_its_caption_and_turn_distance_side_by_side_at_every_scale()
    {
        using var m = new MenuHost(p => StoredKeys.PlayCounts.Set(p, 1));
        m.Load("Menu", 3);
        m.Obj("SettingsPanel").SetActive(true);
        var dialog = m.Obj("SettingsPanel").Child("Dialog")!.Rect!;
        // Resized in place, as a player would: 1920x1080, 640x360 and 1280x720 share one canvas, not their pixels.
        var windows = new Vector2[] { new(1920, 1080), new(640, 360), new(1280, 720), new(800, 450), new(720, 1280) };
        foreach (float scale in new[] { InterfaceScale.Min, 1f, InterfaceScale.Max })
        {
            InterfaceScale.Set(m.Prefs, scale);
            foreach (var window in windows)
            {
                m.Host.Input.WindowSize = window;
                // The frames let the menu respond to the new scale and window before anything is
                // measured.
                m.Frames(2);
                string at = $"{window.X}x{window.Y} at {scale}";
                var canvas = CanvasScaler.CanvasSize(window);
                Assert.True(Inside(dialog.WorldRect, new UiRect(0, 0, canvas.X, canvas.Y)), $"{at}: the dialog {dialog.WorldRect} leaves the window");
                // WorldRect is in canvas units, so the width is multiplied by the canvas scale to
                // get window pixels. At 640x360 the same canvas width gives a third of the pixels
                // it gives at 1920x1080.
                float row = m.Obj("Sensitivity_Turn").Rect!.WorldRect.Width * CanvasScaler.Scale(window);
                // The texts need 76 + 128 = 204 pixels, and 6 more keep them apart, so a row under
                // 210 fails.
                Assert.True(row >= SensitivityTextsPixels + 6, $"{at}: the sensitivity row is {row:0.#} px, too narrow for its two texts");
                // A window with room for the row keeps the chosen scale.
                if (window.X >= 1280 && window.Y >= 720 && scale <= 1f) Assert.Equal(scale, dialog.Scale.X);
            }
        }
    }
}

public class MenuKeyboardTests
{
    /// <summary>
    /// Presses Tab until the named control has the focus, and not at all if it has it already. The
    /// limit of 20 presses stops an unreachable control from looping forever; the assertion then
    /// reports where the focus ended.
    /// </summary>
    private static void TabTo(MenuHost m, string name)
    {
        for (int i = 0; i < 20 && m.Host.Interface.Focused?.Owner.Name != name; i++) m.Key(Key.Tab);
        Assert.Equal(name, m.Host.Interface.Focused?.Owner.Name);
    }

    [Fact]
    public void Tab_and_Enter_reach_a_level_from_the_main_menu_through_the_strip()
    {
        using var m = new MenuHost(p => StoredKeys.PlayCounts.Set(p, 1)).Load("Menu", 5);
        m.Key(Key.Tab);
        Assert.Equal("PlayBtn", m.Host.Interface.Focused?.Owner.Name);
        m.Key(Key.Enter);
        Assert.True(m.Obj("LevelPanel").ActiveSelf);
        TabTo(m, "L1");
        m.Key(Key.Enter);
        Assert.True(m.Obj("LoadingPanel").ActiveSelf);
        Assert.Equal(1, MenuManager.LevelNo);
    }

    [Fact]
    public void Tab_visits_the_side_column_of_games_in_one_go_not_mixed_into_the_link_row()
    {
        using var m = new MenuHost(p => StoredKeys.PlayCounts.Set(p, 1)).Load("Menu", 5);
        var order = m.Host.Interface.FocusOrder().Select(c => c.Owner).ToList();
        var promo = m.Obj("MoreFromUs");
        // Keeps the focus positions of controls that are children or grandchildren of the column,
        // in rising order.
        var inColumn = order.Select((o, i) => (o, i)).Where(x => x.o.Parent == promo || x.o.Parent?.Parent == promo).Select(x => x.i).ToList();
        Assert.Equal(3, inColumn.Count);
        // Three rising positions whose last is the first plus 2 must be consecutive, such as 4, 5,
        // 6, so nothing outside the column comes between them.
        Assert.Equal(inColumn[0] + 2, inColumn[2]);
        Assert.Equal("PlayBtn", order[0].Name);
        // The link row still reads left to right.
        var links = new[] { "RateUsBtn", "MoreGamesBtn", "PrivacyBtn", "ShareBtn" }.Select(n => order.FindIndex(o => o.Name == n)).ToList();
        // FindIndex gives -1 for a missing button, which could still pass the sorted check below
        // if it came first.
        Assert.All(links, i => Assert.True(i >= 0));
        Assert.Equal(links.OrderBy(i => i), links);
        Assert.Equal(links[0] + 3, links[3]);
    }

    [Fact]
    public void In_the_gun_shop_Tab_walks_the_cards_and_Enter_on_a_locked_guns_buy_asks_for_more_earnings()
    {
        using var m = new MenuHost(p => StoredKeys.PlayCounts.Set(p, 1)).Load("Guns", 5);
        TabTo(m, "Gun2BuyBtn");
        // Counted before and after the key press, so a label already showing this text cannot
        // satisfy the test by itself.
        var before = m.Host.Objects.All.Count(o => o.ActiveInScene && o.Get<TextLabel>()?.Text == "You don't have enough earning");
        m.Key(Key.Enter);
        Assert.True(m.Host.Objects.All.Count(o => o.ActiveInScene && o.Get<TextLabel>()?.Text == "You don't have enough earning") > before);
    }
}

public class ModalFocusTests
{
    [Fact]
    public void Tab_stays_on_the_first_start_form_and_skips_the_menu_behind_it()
    {
        // Nothing is stored beforehand, so this is a first start and the form opens over the menu.
        using var m = new MenuHost().Load("Menu", 5);
        Assert.True(m.Obj("Info_Panel").ActiveSelf);
        var order = m.Host.Interface.FocusOrder().Select(c => c.Owner.Name).ToList();
        Assert.Contains("Next", order);
        Assert.DoesNotContain("PlayBtn", order);
        Assert.DoesNotContain("ShareBtn", order);
    }
}
