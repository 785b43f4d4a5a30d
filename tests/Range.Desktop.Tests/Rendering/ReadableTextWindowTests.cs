/*
 * Runs the game in a real window through each combination of language, screen and window size, and
 * inspects the labels that were drawn. The language is stored before a scene is loaded, a screen
 * is a scene with some panels switched off and others on, and xdotool resizes the window from
 * outside. Offending labels are gathered in two lists and judged only at the end, so a single run
 * reports them all.
 */
using System.Diagnostics;
using Range.Desktop.Rendering;
using Range.Desktop.Window;
using Range.Game;
using Range.Platform;
using Xunit;

namespace Range.Desktop.Tests;

/// <summary>
/// Every screen's texts in the real window, in the four languages, from the smallest window up: none is
/// drawn smaller than reads on the window, and none runs out of its box (what cannot fit at the least size
/// goes onto two lines or is cut short with dots).
/// </summary>
public sealed class ReadableTextWindowTests
{
    private static readonly string[] None = Array.Empty<string>();
    private static readonly (int W, int H)[] Sizes = { (640, 360), (1280, 720), (1920, 1080) };

    // Each screen: the scene, then the panels shown over what the scene opens on.
    private static readonly (string Name, string Scene, string[] Shown, string[] Hidden)[] Screens =
    {
        ("menu", "Menu", None, None),
        ("level strip", "Menu", new[] { "LevelPanel" }, new[] { "MainPanel" }),
        ("settings", "Menu", new[] { "SettingsPanel" }, None),
        ("records", "Menu", new[] { "RecordsPanel" }, None),
        ("gun shop", "Guns", None, None),
        ("briefing", "Classic", None, None),
        ("pause", "Classic", new[] { "GamePaused" }, new[] { "Briefing" }),
        ("failure", "Classic", new[] { "GameOver" }, new[] { "Briefing" }),
        ("completion", "Classic", new[] { "LevelComplet", "RatesUs" }, new[] { "Briefing" }),
        ("last level", "Classic", new[] { "FinalLevel" }, new[] { "Briefing" }),
    };

    [WindowFact]
    public void Every_text_reads_at_every_window_size_and_none_runs_out_of_its_box()
    {
        // The process id and a GUID make the title unique, so the search by name below finds this
        // window and not one from another run.
        string title = $"Range readable text {Environment.ProcessId}-{Guid.NewGuid():N}";
        using var host = RangeGame.CreateHost(new HostOptions { Seed = 5 });
        using var window = new DesktopWindow(new WindowOptions { Width = 1280, Height = 720, FrameCap = -1, Audio = false, Title = title });
        window.Attach(host);
        StoredKeys.PlayCounts.Set(host.Prefs, 1);
        // Steps the game by a sixtieth of a second and then draws it, n times over.
        void Frames(int n)
        {
            for (int i = 0; i < n; i++) { host.Frame(1 / 60f); window.DrawFrame(host); }
        }
        Frames(2);
        var id = Xdotool.Run("search", "--sync", "--name", title).Split('\n')[0];
        var small = new List<string>();
        var overflowing = new List<string>();
        for (int lang = 0; lang < LanguageIndex.Count; lang++)
        {
            StoredKeys.Langauge.Set(host.Prefs, lang);
            foreach (var (name, scene, shown, hidden) in Screens)
            {
                MenuManager.LevelNo = 2;
                // Several screens share a scene, so it is loaded again for each one; the panels
                // switched for the screen before must not carry over.
                host.Scenes.LoadNow(scene);
                Frames(3);
                // The lookup has to include inactive objects, since a panel to be shown may still
                // be switched off. A name that is not found ends the test here.
                foreach (var o in hidden) host.Objects.FindByNameIncludingInactive(o)!.SetActive(false);
                foreach (var o in shown) host.Objects.FindByNameIncludingInactive(o)!.SetActive(true);
                foreach (var (w, h) in Sizes)
                {
                    Xdotool.Run("windowsize", "--sync", id, w.ToString(), h.ToString());
                    // The game hears of the new size some frames after the resize, so up to 120
                    // frames are run until it does. The two frames that follow draw the labels at
                    // that size before they are read.
                    for (int i = 0; i < 120 && host.Input.WindowSize != new System.Numerics.Vector2(w, h); i++) Frames(1);
                    Frames(2);
                    foreach (var (label, px, over, _, _) in window.DrawnLabels())
                    {
                        string what = $"{LanguageIndex.DisplayNames[lang]} {name} at {w}x{h}: {label.Owner.Parent?.Name}/{label.Owner.Name} \"{label.Text}\" {px:0.#} px";
                        // The hundredth of a pixel forgives float rounding in a label drawn at
                        // exactly the least size.
                        if (px < InterfaceRenderer.LeastTextPixels - 0.01f) small.Add(what);
                        if (over) overflowing.Add(what);
                    }
                }
            }
        }
        Assert.True(small.Count == 0, "too small to read:\n" + string.Join("\n", small));
        Assert.True(overflowing.Count == 0, "out of its box:\n" + string.Join("\n", overflowing.Distinct()));
    }
}
