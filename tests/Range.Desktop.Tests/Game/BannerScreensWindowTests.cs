/*
 * Takes one game through the menu, the Guns scene and a Classic level in eight window sizes,
 * saving a picture at each stop. BannerWindow supplies the host and window with the banner already
 * up. The pictures are for a person to look at: the test itself fails only if a lookup or a draw
 * throws, or if the banner is gone at the end.
 */
using Range.Game;
using Range.Platform;
using Xunit;

namespace Range.Desktop.Tests.Game;

/// <summary>
/// The screens a player goes through with ads on and the top banner up, in windows of the usual shapes.
/// Pictures go to RANGE_SHOTS when it is set (to look at), else to a folder that is deleted.
/// </summary>
public sealed class BannerScreensWindowTests
{
    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(1080, 1350)]
    [InlineData(800, 600)]
    [InlineData(1600, 500)]
    [InlineData(640, 900)]
    [InlineData(640, 360)]
    public void Every_screen_draws_with_the_banner_up(int width, int height)
    {
        string? keep = Environment.GetEnvironmentVariable("RANGE_SHOTS");
        var dir = keep ?? Directory.CreateTempSubdirectory("range-banner-").FullName;
        // Does nothing for a folder that exists, but RANGE_SHOTS may name one that does not yet.
        Directory.CreateDirectory(dir);
        try
        {
            using var bw = new BannerWindow(width, height);
            var host = bw.Host;
            var w = bw.Window;
            void Frames(int n) => bw.Frames(n);
            bool BannerUp() => bw.BannerUp;
            Frames(10);
            string tag = $"{width}x{height}";
            // Three frames pass before the picture, so that a panel switched on just before is
            // drawn in it.
            void Shot(string name) { Frames(3); w.SaveScreenshot(Path.Combine(dir, $"{tag}-{name}.png")); }
            SceneObject Obj(string name) => host.Objects.FindByNameIncludingInactive(name)!;

            Shot("menu");
            host.Objects.FindFirst<MenuManager>()!.OpenLevelSelection();
            Shot("levels");
            // Panels are switched by hand here, so the one just pictured must be hidden or it
            // would stay in the next picture.
            Obj("LevelPanel").SetActive(false);
            Obj("MainPanel").SetActive(true);
            Obj("SettingsPanel").SetActive(true);
            Shot("settings");
            Obj("SettingsPanel").SetActive(false);

            host.Scenes.LoadNow("Guns");
            Frames(5);
            AdsManager.Instance!.ShowBanner();
            Shot("guns");

            // Set before the load, so the scene starts with this level.
            MenuManager.LevelNo = 1;
            host.Scenes.LoadNow("Classic");
            Frames(5);
            Shot("briefing");
            host.Objects.FindByName(GameplayScene.BriefingPlayButtonName)!.Get<Button>()!.Click();
            // Sixty frames are one second of play after the briefing is dismissed.
            Frames(60);
            Shot("play");
            var gm = host.Objects.FindFirst<GameManager>()!;
            gm.GamePaused!.SetActive(true);
            Shot("pause");
            gm.GamePaused.SetActive(false);
            gm.GameOver!.SetActive(true);
            Shot("failed");
            Assert.True(BannerUp());
        }
        finally { if (keep == null) Directory.Delete(dir, recursive: true); }
    }
}
