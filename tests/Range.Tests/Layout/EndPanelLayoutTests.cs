/*
 * Shows each end panel in a running level and checks that its controls can be pressed and stay
 * apart. Pressable gathers the usable controls below the ads' canvases, and Problems hit-tests
 * points on each one and compares it with those after it. The window size and active panels live
 * in the shared host, so each state is shown, measured at every shape and hidden again before the
 * next. A second test measures the new-best marks against their boxes, labels and text.
 */
using System.Numerics;
using Range.Game;
using Range.Platform;
using Xunit;

namespace Range.Tests.Layout;

/// <summary>
/// The end panels (failure, completion with and without the rate prompt, last level) with ads on and the
/// banner up, at every window shape: whatever the player can press is on top wherever it is pressed, and
/// no two of them share any of the screen.
/// </summary>
public class EndPanelLayoutTests
{
    private static readonly Vector2[] Windows = BannerLayoutTests.Windows.Append(new Vector2(640, 360)).ToArray();

    /// <summary>
    /// Panels named together are active at the same time, so the completion panel's controls must
    /// stay clear even with the rate prompt up.
    /// </summary>
    private static readonly (string Name, string[] Shown)[] States =
    {
        ("failure", new[] { "GameOver" }),
        ("completion", new[] { "LevelComplet" }),
        ("completion with the rate prompt", new[] { "LevelComplet", "RatesUs" }),
        ("last level", new[] { "FinalLevel" }),
    };

    private static bool Overlap(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>
    /// Counts the object itself as within; a null object, as when a hit test finds nothing, gives
    /// false.
    /// </summary>
    private static bool Within(SceneObject? o, SceneObject ancestor)
    {
        for (; o != null; o = o.Parent) if (o == ancestor) return true;
        return false;
    }

    /// <summary>Every control that can be used on the canvases below the ads' own.</summary>
    private static List<Control> Pressable(GameHost host)
    {
        var found = new List<Control>();
        foreach (var canvas in host.Interface.Canvases().ToArray())
            if (canvas.Enabled && canvas.SortOrder < AdOverlay.SortOrder) Walk(canvas.Owner);
        return found;

        void Walk(SceneObject o)
        {
            if (!o.ActiveSelf || o.IsRemoved) return;
            // Stricter than the banner check: a control that is enabled but not interactable is
            // left out, as it cannot be pressed.
            if (o.Get<Control>() is { Enabled: true, Interactable: true } c && host.Interface.VisibleRect(o) != null) found.Add(c);
            foreach (var k in o.Children.ToArray()) Walk(k);
        }
    }

    /// <summary>
    /// Runs lazily, asserts included, so the caller has to enumerate it while the window size it
    /// asks about is still set; AddRange does so at once.
    /// </summary>
    private static IEnumerable<string> Problems(GameHost host, string where)
    {
        var controls = Pressable(host);
        Assert.NotEmpty(controls);
        for (int i = 0; i < controls.Count; i++)
        {
            var c = controls[i];
            // Pressable kept only controls with a visible rectangle and no frame has run since, so
            // a value is expected here.
            var r = host.Interface.VisibleRect(c.Owner)!.Value;
            // Its centre and a point just inside each corner.
            const float inset = 3;
            // For a control 200 x 100 at the origin the points are (100, 50), (3, 3), (197, 3),
            // (3, 97) and (197, 97).
            var points = new[]
            {
                r.Center, new Vector2(r.X + inset, r.Y + inset), new Vector2(r.Right - inset, r.Y + inset),
                new Vector2(r.X + inset, r.Bottom - inset), new Vector2(r.Right - inset, r.Bottom - inset),
            };
            foreach (var p in points)
            {
                var (target, _) = host.Interface.HitTest(p);
                // A hit on a child, such as a button's caption, counts as a hit on the control.
                if (!Within(target, c.Owner)) yield return $"{where}: {c.Owner.Name} at {r} is covered at {p} by {target?.Name ?? "nothing"} ({target?.Parent?.Name})";
            }
            // Starting after i compares each pair once, so an overlap is reported a single time.
            foreach (var d in controls.Skip(i + 1))
            {
                // A control nested in another shares its area by design, so such pairs are not
                // compared.
                if (Within(d.Owner, c.Owner) || Within(c.Owner, d.Owner)) continue;
                if (Overlap(r, host.Interface.VisibleRect(d.Owner)!.Value)) yield return $"{where}: {c.Owner.Name} overlaps {d.Owner.Name}";
            }
        }
    }

    [Fact]
    public void Nothing_to_press_on_an_end_panel_is_covered_or_shares_its_place()
    {
        using var walk = new ScreenWalk();
        walk.ToMenu();
        MenuManager.LevelNo = 2;
        walk.Host.Scenes.LoadNow("Classic");
        walk.Host.RunFrames(3);
        walk.Click(GameplayScene.BriefingPlayButtonName);
        walk.Host.RunFrames(30);
        // The play screen is switched off so that its own controls are not gathered with those of
        // the end panels.
        walk.Show("GamePlay", false);
        var problems = new List<string>();
        foreach (var (name, shown) in States)
        {
            foreach (var panel in shown) walk.Show(panel, true);
            foreach (var size in Windows)
            {
                walk.Host.Input.WindowSize = size;
                walk.Host.RunFrames(2);
                problems.AddRange(Problems(walk.Host, $"{name} at {size.X}x{size.Y}"));
            }
            // Hidden again so that the next state's controls are measured without these.
            foreach (var panel in shown) walk.Show(panel, false);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_new_best_marks_sit_inside_their_figures_boxes_clear_of_the_name_and_value()
    {
        using var walk = new ScreenWalk();
        MenuManager.LevelNo = 2;
        walk.Host.Scenes.LoadNow("Classic");
        walk.Host.RunFrames(3);
        var problems = new List<string>();
        foreach (var card in new[] { "LevelComplet", "FinalLevel" })
        {
            walk.Show(card, true);
            var panel = walk.Host.Objects.FindByNameIncludingInactive(card)!;
            var chips = panel.Child("Card")!.Children.Where(o => o.Name.StartsWith("Result", StringComparison.Ordinal)).ToList();
            // Guards the loop below, which would pass without checking anything if no box were
            // found.
            Assert.Equal(3, chips.Count);
            foreach (var chip in chips)
            {
                var best = chip.Child("NewBest")!;
                // Switched on by hand, so the mark is measured without having to play a
                // record-breaking run.
                best.SetActive(true);
                walk.Host.RunFrames(1);
                var box = chip.Rect!.WorldRect;
                var mark = best.Rect!.WorldRect;
                // A mark flush with the edge of its box passes; only one that crosses it is
                // reported.
                if (mark.X < box.X || mark.Right > box.Right || mark.Y < box.Y || mark.Bottom > box.Bottom)
                    problems.Add($"{card} {chip.Name}: the mark {mark} leaves its box {box}");
                foreach (var label in new[] { "Name", "Value" })
                    if (Overlap(mark, chip.Child(label)!.Rect!.WorldRect)) problems.Add($"{card} {chip.Name}: the mark meets the {label}");
                // The mark's text has the mark's width less a little padding.
                var text = best.Child("NewBest_Text")!.Rect!.WorldRect;
                // For a mark 120 wide, a text box from 104 to 120 wide passes.
                if (text.Width > mark.Width || text.Width < mark.Width - 16) problems.Add($"{card} {chip.Name}: the mark's text box {text} for {mark}");
            }
            walk.Show(card, false);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
