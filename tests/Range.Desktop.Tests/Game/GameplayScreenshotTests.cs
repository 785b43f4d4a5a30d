/*
 * Loads a level in a real window, brings it to a named moment and saves a picture of it. Play and
 * pause get there with autoplay, while the end panels are reached by pressing the briefing's
 * button and writing the score, and for some the time, into GameManager. DistinctColours then
 * samples the saved file, and a picture with 200 colours or fewer fails as flat. No reference
 * picture is compared.
 */
using Range.Desktop.Window;
using Range.Game;
using Range.Platform;
using Raylib_cs;
using Xunit;

namespace Range.Desktop.Tests.Game;

/// <summary>
/// The gameplay scenes in the real window: a moment of play (targets, interface, crosshair, gun) and each
/// end panel. Pictures go to RANGE_SHOTS when it is set (to look at), else to a folder that is deleted.
/// </summary>
public sealed class GameplayScreenshotTests
{
    /// <summary>
    /// Counts the different RGB values on a coarse grid, ignoring alpha. A 1280 by 720 picture
    /// gives 117 columns by 80 rows, 9360 samples, so the count stays quick.
    /// </summary>
    private static int DistinctColours(string path)
    {
        var img = Raylib.LoadImage(path);
        try
        {
            var set = new HashSet<(byte, byte, byte)>();
            for (int y = 0; y < img.Height; y += 9)
                for (int x = 0; x < img.Width; x += 11)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    set.Add((c.R, c.G, c.B));
                }
            return set.Count;
        }
        finally { Raylib.UnloadImage(img); }
    }

    [WindowTheory]
    [InlineData(1, "Classic", "play", 0.8f)]
    [InlineData(3, "Modern", "play", 1.3f)]
    [InlineData(Levels.Bonus3, "Classic", "play", 3.0f)]
    [InlineData(2, "Classic", "complete", 0f)]
    [InlineData(3, "Modern", "complete", 0f)]
    [InlineData(4, "Modern", "fail", 0f)]
    [InlineData(Levels.Bonus3, "Classic", "final", 0f)]
    [InlineData(5, "Classic", "pause", 1.0f)]
    public void A_level_draws_as_a_finished_game(int levelNo, string scene, string moment, float seconds)
    {
        string? keep = Environment.GetEnvironmentVariable("RANGE_SHOTS");
        var dir = keep ?? Directory.CreateTempSubdirectory("range-level-").FullName;
        Directory.CreateDirectory(dir);
        try
        {
            var settings = new Dictionary<string, string>(StringComparer.Ordinal);
            // Set before the host is created, and only for the moments that need shots fired;
            // autoplay in the other cases would change the score that the test writes.
            if (moment is "play" or "pause") settings[Autoplay.SettingKey] = "perfect";
            using var host = RangeGame.CreateHost(new HostOptions { Seed = 3, Settings = settings });
            using var w = new DesktopWindow(new WindowOptions { FrameCap = -1, Audio = false });
            w.Attach(host);
            MenuManager.LevelNo = levelNo;
            host.Scenes.LoadNow(scene);
            // Turns seconds into whole frames of a sixtieth: 3 seconds are 180 frames, and 0
            // seconds draw none.
            void Run(float s) { for (int i = 0; i < (int)(s * 60); i++) { host.Frame(1 / 60f); w.DrawFrame(host); } }
            // Six frames let the scene start before its GameManager is looked up and changed.
            Run(0.1f);
            var gm = host.Objects.FindFirst<GameManager>()!;
            switch (moment)
            {
                case "play": Run(seconds); break;
                // Presses the real button, then draws 12 more frames so that the panel is in the
                // picture.
                case "pause": Run(seconds); host.Objects.FindByName("PauseButton")!.Get<Button>()!.Click(); Run(0.2f); break;
                case "complete": host.Objects.FindByName(GameplayScene.BriefingPlayButtonName)!.Get<Button>()!.Click(); gm.BullEyeScore = 60; Run(1.6f); break;
                case "fail": host.Objects.FindByName(GameplayScene.BriefingPlayButtonName)!.Get<Button>()!.Click(); gm.BullEyeScore = 34; gm.totalTime = 0.3f; Run(1.8f); break;
                case "final": host.Objects.FindByName(GameplayScene.BriefingPlayButtonName)!.Get<Button>()!.Click(); gm.BullEyeScore = 260; gm.totalTime = 3.3f; Run(1.8f); break;
                default: Run(0.3f); break;
            }
            // Level, scene and moment are all in the name, so level 3's play and complete pictures
            // do not overwrite each other.
            var shot = Path.Combine(dir, $"level-{levelNo}-{scene.ToLowerInvariant()}-{moment}.png");
            w.SaveScreenshot(shot);
            Assert.True(DistinctColours(shot) > 200, "the picture looks flat");
        }
        finally { if (keep == null) Directory.Delete(dir, recursive: true); }
    }
}
