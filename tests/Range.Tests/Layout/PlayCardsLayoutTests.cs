/*
 * Drives a running level through ScreenWalk and checks the world rectangles of its interface at
 * many window sizes. Level chooses the level number, loads the Classic scene and clicks through
 * the briefing, so a test begins in play. The tests then set the window size, let frames run and
 * read the rectangles back. The two sweeps over scales collect their problems and assert once at
 * the end, so one run reports each failing size and scale. The gun test changes the score or the
 * clock to bring up an end card, then looks at which meshes are still active.
 */
using System.Numerics;
using Range.Game;
using Range.Platform;
using Xunit;

namespace Range.Tests.Layout;

/// <summary>The cards over a level in play: the pause card and the clock, the end cards and the gun in hand.</summary>
public class PlayCardsLayoutTests
{
    /// <summary>
    /// Adds a small 640x360 window and a very wide 3440x1080 one (about 3.2:1) to the shapes of the
    /// banner tests, so a change to that list changes these sweeps too.
    /// </summary>
    private static readonly Vector2[] Windows = BannerLayoutTests.Windows.Append(new Vector2(640, 360)).Append(new Vector2(3440, 1080)).ToArray();

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap: a box ending at
    /// 100 and one starting at 100 pass.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static GameHost Level(ScreenWalk walk, int level)
    {
        // LevelNo is static and outlives a host, so it is set here before each load rather than
        // left at the value of an earlier test.
        MenuManager.LevelNo = level;
        walk.Host.Scenes.LoadNow("Classic");
        walk.Host.RunFrames(3);
        walk.Click(GameplayScene.BriefingPlayButtonName);
        walk.Host.RunFrames(10);
        return walk.Host;
    }

    [Fact]
    public void The_pause_card_keeps_below_the_clock_at_every_window_shape_and_interface_scale()
    {
        using var walk = new ScreenWalk();
        var host = Level(walk, 5);
        walk.Click("PauseButton");
        var problems = new List<string>();
        foreach (float scale in new[] { InterfaceScale.Min, 1f, InterfaceScale.Max })
        {
            InterfaceScale.Set(host.Prefs, scale);
            foreach (var size in Windows)
            {
                host.Input.WindowSize = size;
                // The rectangles are read only after some frames have run at the new size, so that
                // they belong to this size and scale and not to the one before.
                host.RunFrames(3);
                var clock = host.Objects.FindByName("TimePanel")!.Rect!.WorldRect;
                var card = host.Objects.FindByName("GamePaused")!.Child("Card")!.Rect!.WorldRect;
                // The rectangles are held against the canvas size worked out from the window, not
                // against the window's pixels. The half unit allowed below absorbs rounding at the
                // edges.
                var canvas = CanvasScaler.CanvasSize(size);
                if (Overlap(clock, card)) problems.Add($"{size.X}x{size.Y} at {scale}: the card {card} covers the clock {clock}");
                if (card.Bottom > canvas.Y + 0.5f || card.X < -0.5f || card.Right > canvas.X + 0.5f) problems.Add($"{size.X}x{size.Y} at {scale}: the card {card} leaves the {canvas} window");
                // Still a card to read (at least half its own size), not a sliver.
                if (card.Height < 350) problems.Add($"{size.X}x{size.Y} at {scale}: the card {card} shrank to nothing");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_displays_boxes_stand_apart_in_the_window_at_every_window_shape_and_interface_scale()
    {
        using var walk = new ScreenWalk();
        var host = Level(walk, 1);
        var display = host.Objects.FindByName("GamePlay")!;
        // Portrait windows too narrow for the top row at 150 %, and one (640x1400) too narrow even at 100 %.
        var narrow = new Vector2[] { new(720, 1280), new(720, 1000), new(640, 800), new(1000, 1900), new(640, 1400) };
        var problems = new List<string>();
        foreach (float scale in new[] { InterfaceScale.Min, 1f, InterfaceScale.Max })
        {
            InterfaceScale.Set(host.Prefs, scale);
            foreach (var size in Windows.Concat(narrow))
            {
                host.Input.WindowSize = size;
                host.RunFrames(3);
                var canvas = CanvasScaler.CanvasSize(size);
                var boxes = display.Children.Where(o => o.ActiveInScene && o.Get<Image>() != null).Select(o => (o.Name, Rect: o.Rect!.WorldRect)).ToList();
                // The four known boxes must be among those found. Otherwise a renamed or hidden
                // box would drop out of the list and the checks below would pass without it.
                Assert.Equal(4, boxes.Count(b => b.Name is "PointsPanel" or "TimePanel" or "SoldierCounter" or "PauseButton"));
                string at = $"{size.X}x{size.Y} at {scale}";
                foreach (var (name, r) in boxes)
                {
                    if (r.X < -0.5f || r.Y < -0.5f || r.Right > canvas.X + 0.5f || r.Bottom > canvas.Y + 0.5f) problems.Add($"{at}: {name} {r} leaves the {canvas} window");
                    // Comparing the names by order visits each pair once and skips a box against
                    // itself: PauseButton is checked against TimePanel, but not the other way
                    // round.
                    foreach (var (other, o) in boxes)
                        if (string.CompareOrdinal(name, other) < 0 && Overlap(r, o)) problems.Add($"{at}: {name} {r} meets {other} {o}");
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        // Where the row has room the display keeps the chosen scale.
        foreach (var (size, scale) in new (Vector2, float)[] { (new(800, 600), 1.5f), (new(1024, 768), 1.5f), (new(1000, 1900), 1f), (new(720, 1280), 1f), (new(1920, 1080), 0.8f) })
        {
            InterfaceScale.Set(host.Prefs, scale);
            host.Input.WindowSize = size;
            host.RunFrames(2);
            Assert.Equal(scale, display.Rect!.Scale.X);
        }
    }

    /// <summary>
    /// Each row reaches its end card by another way: 34 points with 0.3 seconds left fail level 4,
    /// 60 points complete level 2 with the clock untouched, and 260 points with 3.3 seconds left
    /// end the third bonus level.
    /// </summary>
    [Theory]
    [InlineData(4, 34, 0.3f, "GameOver")]
    [InlineData(2, 60, 0f, "LevelComplet")]
    [InlineData(Levels.Bonus3, 260, 3.3f, "FinalLevel")]
    public void The_gun_in_hand_is_put_away_while_an_end_card_is_up(int level, int points, float timeLeft, string card)
    {
        using var walk = new ScreenWalk();
        var host = Level(walk, level);
        var gm = host.Objects.FindFirst<GameManager>()!;
        var holder = host.Objects.FindByNameIncludingInactive("WeaponHolder")!;
        Assert.True(holder.ActiveInScene, "no gun in hand during play");
        gm.BullEyeScore = points;
        if (timeLeft > 0) gm.totalTime = timeLeft;
        // Waits one frame at a time for at most 240 frames and stops once the card is found, so
        // the window loop starts with the card freshly up.
        for (int i = 0; i < 60 * 4 && host.Objects.FindByName(card) == null; i++) host.RunFrames(1);
        Assert.NotNull(host.Objects.FindByName(card));
        foreach (var size in Windows)
        {
            host.Input.WindowSize = size;
            host.RunFrames(2);
            var meshes = new List<MeshShape>();
            // Judges by the meshes below the holder, so it does not matter which object is
            // switched off to hide the gun.
            holder.GetAllInChildren(meshes);
            var shown = meshes.Where(m => m.Owner.ActiveInScene).Select(m => m.Owner.Name).Distinct().ToList();
            Assert.True(shown.Count == 0, $"{card} at {size.X}x{size.Y}: the gun's {string.Join(", ", shown)} still drawn");
        }
        // The card going (CONTINUE on the failure card) brings the gun back.
        walk.Show(card, false);
        // The card was hidden directly and not through its button, so the player object is
        // switched on by hand here before the gun is looked for.
        host.Objects.FindByNameIncludingInactive("Player")!.SetActive(true);
        host.RunFrames(2);
        Assert.True(holder.ActiveInScene, "the gun stayed away after the card went");
    }
}
