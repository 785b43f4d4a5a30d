/*
 * Walks the running game through its menu panels, gun shop, briefing, play and end cards, and
 * fails if a label or control meets a shown banner. ScreenWalk starts the game headless and shows
 * or clicks objects by name, while Check puts the current screen through the window shapes and
 * UnderBanners compares rectangles. Clashes gather in one list that is asserted last, so a single
 * run reports them together. ToMenu has to come first, because the comparison needs a banner on
 * screen.
 */
using System.Numerics;
using Range.Game;
using Range.Platform;
using Range.Platform.Ads;
using Xunit;

namespace Range.Tests.Layout;

/// <summary>
/// Every screen with the top banner up, at the window shapes players use: nothing to read or press lies
/// under the banner.
/// </summary>
public class BannerLayoutTests
{
    /// <summary>
    /// EndPanelLayoutTests builds its own list from this one, so a shape added here is tried there
    /// too.
    /// </summary>
    public static readonly Vector2[] Windows = { new(1280, 720), new(1920, 1080), new(2560, 1080), new(1080, 1350) };

    /// <summary>Labels with text and controls of the screen (not the ads' own) whose visible part meets a shown banner.</summary>
    internal static List<string> UnderBanners(GameHost host)
    {
        var overlay = AdOverlay.Of(host);
        var banners = new List<UiRect>();
        foreach (var view in AdNetworks.For(host).VisibleBanners())
            if (overlay?.BannerObject(view) is { } o && host.Interface.VisibleRect(o) is { } r) banners.Add(r);
        // With no banner the comparison below would find nothing and pass without having tested
        // anything.
        Assert.NotEmpty(banners);
        var found = new List<string>();
        foreach (var canvas in host.Interface.Canvases().ToArray())
        {
            // Canvases from the ads' sort order up are skipped; otherwise the banner's own
            // contents would be reported as lying under it.
            if (canvas.SortOrder >= AdOverlay.SortOrder || !canvas.Enabled) continue;
            Walk(canvas.Owner);
        }
        return found;

        void Walk(SceneObject o)
        {
            // An inactive object ends the walk for its whole branch, so active children of a
            // hidden panel are not reported.
            if (!o.ActiveSelf || o.IsRemoved) return;
            var label = o.Get<TextLabel>();
            var control = o.Get<Control>();
            bool matters = (label != null && host.Interface.IsDrawn(label)) || (control != null && control.Enabled);
            if (matters && host.Interface.VisibleRect(o) is { } r)
                foreach (var b in banners)
                    if (r.X < b.Right && b.X < r.Right && r.Y < b.Bottom && b.Y < r.Bottom)
                        found.Add($"{o.Name} \"{label?.Text}\" at {r}");
            foreach (var k in o.Children.ToArray()) Walk(k);
        }
    }

    private static void Check(ScreenWalk walk, string screen, List<string> problems)
    {
        foreach (var size in Windows)
        {
            // The size stays set after the loop, so the next screen is opened at the last shape,
            // 1080x1350. The frame run after each change lets the game take up the new size before
            // rectangles are read.
            walk.Host.Input.WindowSize = size;
            walk.Host.RunFrames(1);
            foreach (var p in UnderBanners(walk.Host)) problems.Add($"{screen} at {size.X}x{size.Y}: {p}");
        }
    }

    [Fact]
    public void No_screen_has_anything_to_read_or_press_under_the_banner()
    {
        using var walk = new ScreenWalk();
        var problems = new List<string>();
        walk.ToMenu();
        Check(walk, "menu", problems);
        foreach (var panel in new[] { "LevelPanel", "SettingsPanel", "QuitPanel", "RewardPanel" })
        {
            // Only the level panel replaces the main panel; the others are checked with the main
            // panel still active, so its contents are measured along with theirs.
            walk.Show("MainPanel", panel == "LevelPanel" ? false : true);
            walk.Show(panel, true);
            Check(walk, panel, problems);
            walk.Show(panel, false);
            walk.Show("MainPanel", true);
        }
        walk.Host.Scenes.LoadNow("Guns");
        walk.Host.RunFrames(3);
        AdsManager.Instance!.ShowBanner();
        walk.Host.RunFrames(2);
        Check(walk, "gun shop", problems);

        MenuManager.LevelNo = 1;
        walk.Host.Scenes.LoadNow("Classic");
        walk.Host.RunFrames(3);
        Check(walk, "briefing", problems);
        walk.Click(GameplayScene.BriefingPlayButtonName);
        walk.Host.RunFrames(30);
        Check(walk, "play", problems);
        foreach (var card in new[] { "GamePaused", "GameOver", "LevelComplet", "FinalLevel", "RatesUs" })
        {
            walk.Show(card, true);
            Check(walk, card, problems);
            walk.Show(card, false);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}

/// <summary>The game from its first scene with ads on, headless, to the menu with the banner up.</summary>
internal sealed class ScreenWalk : IDisposable
{
    public readonly GameHost Host;

    public ScreenWalk()
    {
        Host = RangeGame.Start(new HostOptions
        {
            Seed = 2,
            Settings = new Dictionary<string, string>(StringComparer.Ordinal) { [SettingKeys.Ads] = "on", [SettingKeys.Headless] = "1" },
        });
        StoredKeys.PlayCounts.Set(Host.Prefs, 1);
    }

    public void ToMenu()
    {
        // Gives up after 1800 frames; the two asserts then tell whether the scene or the banner
        // was missing.
        for (int i = 0; i < 60 * 30 && !(Host.Scenes.ActiveName == "Menu" && AdNetworks.For(Host).VisibleBanners().Count > 0); i++) Host.RunFrames(1);
        Assert.Equal("Menu", Host.Scenes.ActiveName);
        Assert.NotEmpty(AdNetworks.For(Host).VisibleBanners());
    }

    /// <summary>
    /// Finds inactive objects too, since a panel to be shown is usually still off; an unknown name
    /// throws with that name as the message.
    /// </summary>
    public void Show(string name, bool on) => (Host.Objects.FindByNameIncludingInactive(name) ?? throw new InvalidOperationException(name)).SetActive(on);

    public void Click(string name) => Host.Objects.FindByName(name)!.Get<Button>()!.Click();

    public void Dispose() => Host.Dispose();
}
