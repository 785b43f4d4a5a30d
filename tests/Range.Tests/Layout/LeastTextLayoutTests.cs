using System.Numerics;
using Range.Game;
using Range.Platform;
using Range.Tests.Menu;
using Xunit;

namespace Range.Tests.Layout;

/// <summary>
/// The screens that give their texts more room on a small window (where the least text size is large
/// beside their boxes) keep the layout they were made with on every larger one, and the records screen
/// shows its table and a level's page one at a time where they cannot stand side by side.
/// </summary>
public class LeastTextLayoutTests
{
    private static readonly (string Name, string Scene, Action<MenuHost> Open)[] Screens =
    {
        ("menu", "Menu", _ => { }),
        ("controls", "Menu", m => m.Obj("ControlsPanel").SetActive(true)),
        ("records", "Menu", m => { m.Obj("RecordsPanel").SetActive(true); m.Frames(); m.Find<RecordsScreen>().OpenSheet(0); }),
        ("gun shop", "Guns", _ => { }),
        ("play and the end cards", "Classic", m =>
        {
            m.Obj(GameplayScene.BriefingPlayButtonName).Get<Button>()!.Click();
            foreach (var card in new[] { "GameOver", "LevelComplet" }) m.Obj(card).SetActive(true);
        }),
    };

    // Every object's place on the canvas, by its path in the scene.
    private static Dictionary<string, UiRect> Places(int width, int height, string scene, Action<MenuHost> open)
    {
        using var m = new MenuHost(p => StoredKeys.PlayCounts.Set(p, 1));
        m.Host.History.Record(new RunRecord { Id = m.Host.History.NewRunId(), Level = 1, Gun = 1, Result = RunResult.Completed, Points = 40, Accuracy = 0.8, Stars = 2, Shots = 10, Hits = 8, Version = "t" });
        m.Host.Input.WindowSize = new Vector2(width, height);
        MenuManager.LevelNo = 2;
        m.Load(scene, 3);
        open(m);
        m.Frames(3);
        var places = new Dictionary<string, UiRect>(StringComparer.Ordinal);
        foreach (var canvas in m.Host.Interface.Canvases().ToArray()) Walk(canvas.Owner, canvas.Owner.Name);
        return places;

        void Walk(SceneObject o, string path)
        {
            if (o.Rect is { } r) places[path] = r.WorldRect;
            for (int i = 0; i < o.Children.Count; i++) Walk(o.Children[i], path + "/" + i + ":" + o.Children[i].Name);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void A_window_of_full_HDs_shape_from_1280x720_up_lays_every_screen_out_as_full_HD(int width, int height)
    {
        var moved = new List<string>();
        foreach (var (name, scene, open) in Screens)
        {
            var hd = Places(1920, 1080, scene, open);
            var here = Places(width, height, scene, open);
            Assert.Equal(hd.Count, here.Count);
            foreach (var (path, r) in hd)
            {
                var s = here[path];
                if (MathF.Abs(r.X - s.X) > 0.01f || MathF.Abs(r.Y - s.Y) > 0.01f || MathF.Abs(r.Width - s.Width) > 0.01f || MathF.Abs(r.Height - s.Height) > 0.01f)
                    moved.Add($"{name}: {path} is {s} at {width}x{height}, {r} at 1920x1080");
            }
        }
        Assert.True(moved.Count == 0, string.Join("\n", moved));
    }

    [Fact]
    public void On_the_smallest_window_the_records_show_the_table_and_a_levels_page_one_at_a_time()
    {
        using var m = new MenuHost(p => StoredKeys.PlayCounts.Set(p, 1));
        m.Host.History.Record(new RunRecord { Id = m.Host.History.NewRunId(), Level = 3, Gun = 1, Result = RunResult.Completed, Points = 40, Accuracy = 0.8, Stars = 2, Shots = 10, Hits = 8, Version = "t" });
        m.Host.Input.WindowSize = new Vector2(640, 360);
        m.Load("Menu", 3);
        // Pressed as a player would, wherever the small window has put them.
        void Press(string name)
        {
            m.Obj(name).Get<Button>()!.Click();
            m.Frames();
        }
        Press("RecordsBtn");
        var screen = m.Find<RecordsScreen>();
        var (table, page) = (m.Obj("LevelTable"), m.Obj("LevelDetail"));
        Assert.True(screen.Paged);
        Assert.Equal((true, false), (table.ActiveInScene, page.ActiveInScene));
        // The table has the whole width to itself.
        Assert.True(table.Rect!.WorldRect.Width > 1700, $"the table is {table.Rect.WorldRect}");

        Press("RecordRow_L3");
        Assert.Equal((false, true), (table.ActiveInScene, page.ActiveInScene));
        Assert.Equal(3, screen.Chosen);
        Assert.StartsWith("#1", screen.Recent[0].Text!.Text);

        // BACK goes back to the table, and from there out of the records; Escape the same way.
        Press("Records_Back");
        Assert.Equal((true, false, true), (table.ActiveInScene, page.ActiveInScene, screen.Owner.ActiveSelf));
        Press("RecordRow_L3");
        m.Key(Key.Escape);
        Assert.Equal((true, false, true), (table.ActiveInScene, page.ActiveInScene, screen.Owner.ActiveSelf));
        m.Key(Key.Escape);
        Assert.False(screen.Owner.ActiveSelf);

        // Made larger, the window has room for both side by side, the chosen level shown beside the table.
        Press("RecordsBtn");
        Press("RecordRow_L3");
        m.Host.Input.WindowSize = new Vector2(1920, 1080);
        m.Frames(2);
        Assert.False(screen.Paged);
        Assert.Equal((true, true), (table.ActiveInScene, page.ActiveInScene));
        Press("RecordRow_L1");
        Assert.Equal((true, true, 1), (table.ActiveInScene, page.ActiveInScene, screen.Chosen));
    }
}
