/*
 * Lays out the in-play display without a window, by giving the host a window size and running
 * frames. For three interface scales it records the boxes with no space reserved, reserves the
 * replay bar's height, checks the boxes against the bar and each other, then frees the space and
 * expects the recorded boxes back. Problems are gathered in a list, so one failure reports them
 * together.
 */
using System.Numerics;
using Range.Desktop.Window;
using Range.Game;
using Range.Platform;
using Xunit;

namespace Range.Desktop.Tests.Game;

/// <summary>The replay viewer's bar along the bottom of the window and the in-play display it would cover.</summary>
public sealed class ReplayBarLayoutTests
{
    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap: a Bottom of 100
    /// against a Y of 100 is allowed.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>
    /// Takes only the direct children of GamePlay that are active and have an Image; nested objects
    /// are left out.
    /// </summary>
    private static List<(string Name, UiRect Rect)> Boxes(GameHost host) =>
        host.Objects.FindByName("GamePlay")!.Children.Where(o => o.ActiveInScene && o.Get<Image>() != null).Select(o => (o.Name, o.Rect!.WorldRect)).ToList();

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(640, 360)]
    [InlineData(2560, 1080)]
    public void No_box_of_the_display_is_under_the_bar_and_none_moves_without_it(int width, int height)
    {
        using var host = RangeGame.CreateHost(new HostOptions { Seed = 3 });
        host.Input.WindowSize = new Vector2(width, height);
        MenuManager.LevelNo = 1;
        host.Scenes.LoadNow("Classic");
        host.RunFrames(3);
        host.Objects.FindByName(GameplayScene.BriefingPlayButtonName)!.Get<Button>()!.Click();
        var problems = new List<string>();
        foreach (float scale in new[] { InterfaceScale.Min, 1f, InterfaceScale.Max })
        {
            InterfaceScale.Set(host.Prefs, scale);
            host.Options.ReservedBottom = 0;
            // The new scale and reserved height show in the boxes only after frames have run.
            host.RunFrames(3);
            var free = Boxes(host);
            host.Options.ReservedBottom = ReplayViewer.BarHeight;
            host.RunFrames(3);
            var boxes = Boxes(host);
            // Guards the loops below, which would pass without checking anything if no boxes were
            // found.
            Assert.Contains(boxes, b => b.Name == "AmmoPanel");
            Assert.Contains(boxes, b => b.Name == "EarningsPanel");
            var canvas = CanvasScaler.CanvasSize(host.Input.WindowSize);
            // The bar is given in window pixels and the boxes in canvas units. With a canvas 1080
            // high in a window 720 high, one pixel would be 1.5 units.
            float perPixel = canvas.Y / height;
            var bar = ReplayViewer.Bar(width, height);
            var barRect = new UiRect(bar.X * perPixel, bar.Y * perPixel, bar.Width * perPixel, bar.Height * perPixel);
            string at = $"{width}x{height} at {scale}";
            foreach (var (name, r) in boxes)
            {
                if (Overlap(r, barRect)) problems.Add($"{at}: {name} {r} is under the bar {barRect}");
                // Moving up to clear the bar must not push a box past the top edge; half a unit is
                // allowed for rounding.
                if (r.Y < -0.5f) problems.Add($"{at}: {name} {r} left the window");
                // The name order visits a pair once instead of twice and keeps a box from being
                // compared with itself.
                foreach (var (other, o) in boxes)
                    if (string.CompareOrdinal(name, other) < 0 && Overlap(r, o)) problems.Add($"{at}: {name} {r} meets {other} {o}");
            }
            // Without the bar every box is back where the display puts it.
            host.Options.ReservedBottom = 0;
            host.RunFrames(3);
            if (!Boxes(host).SequenceEqual(free)) problems.Add($"{at}: the boxes did not go back without the bar");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
