using System.Numerics;
using Range.Desktop.Window;
using Range.Game;
using Range.Platform;
using Xunit;

namespace Range.Desktop.Tests;

/// <summary>
/// On the smallest windows, in the four languages and with the longest figures a player can have (the
/// earnings at the top of their range, a data folder deep in the disk, runs in the records), no text on
/// the screens is cut short with dots: the amounts, the notes of where a file was saved (their folders
/// may give way in the middle, the file name never), the records table's headers, the buttons' captions.
/// </summary>
public sealed class WholeTextWindowTests
{
    private static readonly (int W, int H)[] Sizes = { (640, 360), (800, 450) };

    private sealed class Rig(GameHost host, DesktopWindow window)
    {
        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) { host.Frame(1 / 60f); window.DrawFrame(host); }
        }

        public void Click(string name) => host.Objects.FindByName(name)!.Get<Button>()!.Click();

        public void Show(string name) => host.Objects.FindByNameIncludingInactive(name)!.SetActive(true);

        public RecordsScreen Records() => host.Objects.FindFirst<RecordsScreen>()!;

        // The completion card with all three figures marked as new bests.
        public void NewBests()
        {
            Click(GameplayScene.BriefingPlayButtonName);
            host.Objects.FindFirst<GameManager>()!.BullEyeScore = 60;
            Frames(110);
            // The rate prompt, over the figures, closed.
            host.Objects.FindFirst<GameManager>()!.RatesUs!.SetActive(false);
            var views = new List<RunResultView>();
            host.Objects.FindAll(views);
            var shown = views.Where(v => v.Owner.ActiveInScene).ToList();
            Assert.Single(shown);
            foreach (var v in shown)
                foreach (var best in new[] { v.PointsBest, v.AccuracyBest, v.TimeBest }) best!.SetActive(true);
        }

        // A run played to its end panel (the scene loaded in a frame, so the run is recorded), then SAVE REPLAY.
        public void SavedReplayOn(Action<GameManager> end)
        {
            MenuManager.LevelNo = 2;
            host.Scenes.Load("Classic");
            Frames(5);
            Click(GameplayScene.BriefingPlayButtonName);
            end(host.Objects.FindFirst<GameManager>()!);
            Frames(110);
            Click("ReplaySave");
            for (int i = 0; i < 300 && host.Objects.FindByName("ReplayNotice")!.Get<TextLabel>()!.Text.Length == 0; i++)
            {
                host.Replays.WaitForWrites();
                Frames(1);
            }
        }
    }

    private static readonly (string Name, string Scene, Action<Rig> Open)[] Screens =
    {
        ("menu", "Menu", _ => { }),
        ("controls", "Menu", r => r.Show("ControlsPanel")),
        ("records", "Menu", r => r.Click("RecordsBtn")),
        ("a level's records", "Menu", r => { r.Click("RecordsBtn"); r.Frames(2); r.Records().Choose(1); r.Records().Export(); }),
        ("target sheet", "Menu", r => { r.Click("RecordsBtn"); r.Frames(2); r.Records().Choose(1); r.Records().OpenSheet(0); r.Records().Sheet!.Save(); }),
        ("gun shop", "Guns", _ => { }),
        ("play", "Classic", r => r.Click(GameplayScene.BriefingPlayButtonName)),
        ("completion with the replay saved", "Classic", r => r.SavedReplayOn(gm => gm.BullEyeScore = 60)),
        ("completion with three new bests", "Classic", r => r.NewBests()),
        ("failure with the replay saved", "Classic", r => r.SavedReplayOn(gm => { gm.BullEyeScore = 34; gm.totalTime = 0.3f; })),
    };

    [WindowFact]
    public void No_text_a_player_needs_is_cut_short_on_the_smallest_windows()
    {
        var root = Directory.CreateTempSubdirectory("range-whole-text-").FullName;
        var data = Path.Combine(root, "home", "a-player-with-a-long-name", ".local", "share", "range");
        Directory.CreateDirectory(data);
        try
        {
            var settings = new Dictionary<string, string>(StringComparer.Ordinal) { [SettingKeys.Ads] = "off" };
            using var host = RangeGame.CreateHost(new HostOptions { Seed = 5, DataFolder = data, Settings = settings, Clock = new ManualClock(new DateTime(2026, 12, 24, 20, 43, 0)) });
            using var window = new DesktopWindow(new WindowOptions { Width = 640, Height = 360, FrameCap = -1, Audio = false, Title = $"Range whole text {Environment.ProcessId}-{Guid.NewGuid():N}" });
            window.Attach(host);
            var rig = new Rig(host, window);
            StoredKeys.PlayCounts.Set(host.Prefs, 1);
            StoredKeys.HightScore.Set(host.Prefs, int.MaxValue);
            for (int level = 1; level <= 3; level++)
                host.History.Record(new RunRecord
                {
                    Id = host.History.NewRunId(), Level = level, Gun = 1, Result = RunResult.Completed, Points = 1234, Accuracy = 0.875, Stars = 3,
                    DurationS = 75, Shots = 10, Hits = 8, Version = "t", StartedAt = new DateTime(2026, 5, 6, 10, 0, 0, DateTimeKind.Utc),
                });
            var id = Xdotool.Run("search", "--sync", "--name", window.Options.Title).Split('\n')[0];
            var problems = new List<string>();
            var paths = new HashSet<string>(StringComparer.Ordinal);
            foreach (var (w, h) in Sizes)
            {
                Xdotool.Run("windowsize", "--sync", id, w.ToString(), h.ToString());
                for (int i = 0; i < 120 && host.Input.WindowSize != new Vector2(w, h); i++) rig.Frames(1);
                for (int lang = 0; lang < LanguageIndex.Count; lang++)
                {
                    StoredKeys.Langauge.Set(host.Prefs, lang);
                    foreach (var (name, scene, open) in Screens)
                    {
                        host.Scenes.LoadNow(scene);
                        rig.Frames(3);
                        open(rig);
                        rig.Frames(4);
                        foreach (var (label, _, over, cut, shown) in window.DrawnLabels())
                        {
                            string what = $"{LanguageIndex.DisplayNames[lang]} {name} at {w}x{h}: {label.Owner.Parent?.Name}/{label.Owner.Name} \"{label.Text}\" drawn as \"{shown}\"";
                            if (cut || over) problems.Add(what);
                            if (label.PathFrom >= 0) paths.Add(label.Owner.Name);
                            // A path gives up folders, never its file name or what is said before it.
                            if (label.PathFrom >= 0 && !(shown.StartsWith(label.Text[..label.PathFrom].TrimEnd(), StringComparison.Ordinal)
                                && shown.Replace('\n', ' ').EndsWith(Path.GetFileName(label.Text), StringComparison.Ordinal)))
                                problems.Add(what + ": not its file name whole");
                        }
                    }
                }
            }
            Assert.True(problems.Count == 0, "cut short:\n" + string.Join("\n", problems.Distinct()));
            // The notes of where a replay, the export and a sheet were saved were all on screen.
            Assert.Equal(new[] { "Records_ExportNote", "ReplayNotice", "Sheet_SaveNote" }, paths.Order(StringComparer.Ordinal));
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
