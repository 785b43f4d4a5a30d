/*
 * Drives the records screen and the target sheet in a game hosted without a window, and reads back
 * the texts, chart points and rectangles the player would see. The menu tests seed a history
 * through Menu before its scene loads, then mostly click real buttons and step a frame. The sheet
 * tests either show a fixed run from SheetRun or play a level in a LevelRig, fire at known points
 * and compare them with the drawn holes. Shots are measured from the centre of their paper with Y
 * upwards, while the sheet's Y runs downwards, so expected positions have the sign of Y turned.
 */
using System.Numerics;
using Range.Game;
using Range.Platform;
using Range.Tests.Game;
using Range.Tests.Menu;
using Range.Tests.Platform;
using Xunit;

namespace Range.Tests.History;

/// <summary>The records screen and the target sheet as the player sees them.</summary>
public class RecordsAndSheetTests
{
    /// <summary>
    /// Records a completed run of ten shots with gun 1. Hits is cut down to a whole number, so
    /// accuracy 0.8 gives 8 hits and 0.58 gives 5. The id is taken from the same store, so runs are
    /// numbered in the order of the calls.
    /// </summary>
    private static void Won(HistoryStore h, int level, int points, double accuracy, int stars, double seconds = 20) =>
        h.Record(new RunRecord { Id = h.NewRunId(), Level = level, Gun = 1, Result = RunResult.Completed, Points = points, Accuracy = accuracy, Stars = stars, DurationS = seconds, Shots = 10, Hits = (int)(accuracy * 10), Version = "t" });

    /// <summary>
    /// Starts a host on the menu. The preference and the history are set before the scene loads, so
    /// the menu finds them from its first frame. With the default options an error in the game is
    /// thrown and fails the test. The caller disposes the host.
    /// </summary>
    private static GameHost Menu(HostOptions? options = null, Action<HistoryStore>? fill = null)
    {
        var host = RangeGame.CreateHost(options ?? new HostOptions { Seed = 1, ThrowOnError = true });
        StoredKeys.PlayCounts.Set(host.Prefs, 1);
        fill?.Invoke(host.History);
        host.Scenes.LoadNow("Menu");
        host.Frame(1f / 30);
        return host;
    }

    /// <summary>
    /// Looks among inactive objects too, because panels such as the target sheet are closed when
    /// the menu starts. A wrong name ends in a null reference here rather than in a later check.
    /// </summary>
    private static T Get<T>(GameHost host, string name) where T : Component => host.Objects.FindByNameIncludingInactive(name)!.Get<T>()!;

    /// <summary>
    /// Opens the screen as the player does, through its button, then runs a frame before handing it
    /// back.
    /// </summary>
    private static RecordsScreen Open(GameHost host)
    {
        Get<Button>(host, "RecordsBtn").Click();
        host.Frame(1f / 30);
        return Get<RecordsScreen>(host, "RecordsPanel");
    }

    [Fact]
    public void The_table_shows_each_levels_stars_bests_attempts_and_share_completed()
    {
        using var host = Menu(fill: h =>
        {
            // Two wins and a failed run with more points, 90. The failed one may raise the
            // attempts but none of the bests.
            Won(h, 1, 40, 0.8, 2);
            Won(h, 1, 44, 1.0, 2);
            h.Record(new RunRecord { Id = h.NewRunId(), Level = 1, Result = RunResult.Failed, Points = 90, Accuracy = 1, Version = "t" });
        });
        var screen = Open(host);
        var row = screen.Rows[0];
        // The best points are 44 and not 90, and two of three attempts completed is 66.7 %, shown
        // as 67%.
        Assert.Equal(("★★☆", "44", "100%", "3", "67%"), (row.Stars!.Text, row.BestPoints!.Text, row.BestAccuracy!.Text, row.Attempts!.Text, row.Completed!.Text));
        // A level without runs shows a dash for its best points, so that it does not look like a
        // result of 0, while its attempts are a true 0.
        var untried = screen.Rows[1];
        Assert.Equal(("☆☆☆", "-", "0"), (untried.Stars!.Text, untried.BestPoints!.Text, untried.Attempts!.Text));
        // The shots are the ten of each win. The failed run gives no shot count and adds none.
        Assert.StartsWith("RUNS 3   ·   SHOTS 20", screen.Totals!.Text);
        Assert.Contains("MOST USED GUN Pistol", screen.Totals.Text, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void The_points_chart_draws_the_last_twenty_attempts_oldest_first_with_the_goal_across_it()
    {
        // Points go from 40 to 64 over 25 wins. The chart has room for 20, so the first five, 40
        // to 44, must drop out.
        using var host = Menu(fill: h => { for (int i = 0; i < 25; i++) Won(h, 1, 40 + i, 0.5 + i / 50.0, 1); });
        var screen = Open(host);
        var chart = screen.PointsChart!;
        Assert.Equal(20, chart.Series!.Count);
        // The labels count the attempts shown, 1 to 20, and not the ids of the runs, which are 6
        // to 25.
        Assert.Equal(("1", "20"), (chart.XFirst!.Text, chart.XLast!.Text));
        // Points 45 to 64 on an axis to 80: the first attempt lowest, the last highest, from left to right.
        Assert.Equal("80", chart.YTop!.Text);
        // Chart positions are shares of its area with 0 at the top, hence the 1 minus: 45 of 80
        // lies at 0.4375 and 64 of 80 at 0.2.
        Assert.Equal(new Vector2(0, 1 - 45 / 80f), chart.Series.Points[0]);
        Assert.Equal(new Vector2(1, 1 - 64 / 80f), chart.Series.Points[19]);
        Assert.True(chart.GoalLine!.Owner.ActiveSelf);
        // The goal of 40 is half of the axis, so the line lies at 0.5. Won gives its records no
        // goal, so the line does not rest on a value set by this test.
        Assert.Equal(1 - 40 / 80f, chart.GoalLine.Points[0].Y, 5);
        Assert.False(screen.AccuracyChart!.GoalLine!.Owner.ActiveSelf);
        Assert.Equal("100%", screen.AccuracyChart.YTop!.Text);
        // The recent runs, newest first.
        Assert.StartsWith("#25   completed   64", screen.Recent[0].Text!.Text);
    }

    /// <summary>
    /// Holds the recorded replay once it has been made, so the cases that need one share a single
    /// recording. The array is shared: cut a copy from it, as the range in the test below does, and
    /// do not change it in place.
    /// </summary>
    private static byte[]? _replay;
    private static byte[] SomeReplay() => _replay ??= Replays.ReplayRig.Record(1, "perfect", 3).Bytes;

    // ▶ opens the replay's own window, which would only close again on a file that is gone or damaged:
    // then the screen says why instead, and opens nothing.
    [Theory]
    [InlineData("whole", null)]
    [InlineData("missing", "This run's replay cannot be played: it is no longer in the data folder")]
    [InlineData("cut short", "This run's replay cannot be played: the file is damaged")]
    [InlineData("too many frames", "This run's replay cannot be played: the file is damaged")]
    public void A_recent_run_with_a_replay_offers_to_watch_it_and_one_without_does_not(string file, string? said)
    {
        using var dir = new TempFolder();
        // Stored relative to the data folder and with forward slashes. The shell must get it
        // joined to that folder.
        const string replay = "replays/20260506-100000-L1.replay";
        if (file != "missing")
        {
            Directory.CreateDirectory(dir.File("replays"));
            var bytes = SomeReplay();
            // The last arm is the cut short case, which keeps the first 100 bytes. The missing
            // case does not come this far, as the block above skips it.
            File.WriteAllBytes(dir.File(replay), file switch { "whole" => bytes, "too many frames" => Replays.ReplayFileTests.TooLong.Value, _ => bytes[..100] });
        }
        var shell = new RecordingShell();
        using var host = Menu(new HostOptions { Seed = 1, ThrowOnError = true, DataFolder = dir.Path, Shell = shell }, h =>
        {
            // Won sets no replay. This older run becomes the second row of the recent ones, and
            // the run with the replay, recorded after it, the first.
            Won(h, 1, 40, 0.8, 2);
            h.Record(new RunRecord { Id = h.NewRunId(), Level = 1, Result = RunResult.Completed, Points = 44, Accuracy = 1, Stars = 2, Version = "t", Replay = replay });
        });
        var screen = Open(host);
        // The button shows in each of the four cases, even when the file is gone: the record
        // decides about it, and the file matters only on the click.
        Assert.True(screen.Recent[0].Watch!.Owner.ActiveSelf);
        Assert.False(screen.Recent[1].Watch!.Owner.ActiveSelf);
        screen.Recent[0].Watch!.Click();
        // No expected message means that the replay must open: exactly one path reaches the shell
        // and the note stays empty.
        if (said == null)
        {
            Assert.Equal(Path.Combine(dir.Path, replay), Assert.Single(shell.WatchedReplays));
            Assert.Equal("", screen.ExportNote!.Text);
        }
        else
        {
            Assert.Empty(shell.WatchedReplays);
            Assert.Equal(said, screen.ExportNote!.Text);
        }
    }

    [Fact]
    public void Export_writes_the_days_csv_into_the_data_folder_and_says_where()
    {
        using var dir = new TempFolder();
        // The fixed clock gives the export its name, so the test can say which file to expect.
        using var host = Menu(new HostOptions { Seed = 1, ThrowOnError = true, DataFolder = dir.Path, Clock = new ManualClock(new DateTime(2026, 5, 6, 10, 0, 0)) },
            h => { Won(h, 1, 40, 0.8, 2); Won(h, 2, 50, 0.9, 3); });
        var screen = Open(host);
        Get<Button>(host, "Records_Export").Click();
        var file = dir.File("history-2026-05-06.csv");
        // A header and two runs. The text ends with a line break, and dropping empty entries keeps
        // the piece after it from being counted.
        Assert.Equal(3, File.ReadAllText(file).Split("\r\n", StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Equal("Saved to " + file, screen.ExportNote!.Text);
        // The note was for that visit: back on the screen later, it is gone.
        Get<Button>(host, "Records_Back").Click();
        host.Frame(1f / 30);
        Assert.Equal("", Open(host).ExportNote!.Text);
    }

    /// <summary>
    /// Adds two kinds of link to the shared list of odd files. The test has its own cases for these
    /// two names and leaves the others to OddFiles.Make, so the wording must match in both places.
    /// </summary>
    public static TheoryData<string> InTheExportsPlace()
    {
        var kinds = OddFiles.Kinds;
        kinds.Add("a link to preferences.json");
        kinds.Add("a link to a file elsewhere");
        return kinds;
    }

    // EXPORT opened the day's file straight: a pipe there froze the window for good, and a link was written
    // through, onto the player's progress too. Now the export is written beside the file and renamed over
    // it; what is not a file, or a link to the game's own file, is refused in the player's language.
    [Theory]
    [MemberData(nameof(InTheExportsPlace))]
    public void Export_never_replaces_what_is_not_a_file_and_follows_a_link_to_one(string kind)
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        using var elsewhere = new TempFolder();
        var file = dir.File("history-2026-05-06.csv");
        var real = elsewhere.File("mine.csv");
        switch (kind)
        {
            // The target is a bare file name, which a link resolves from its own folder, so it
            // points at the preferences in this data folder.
            case "a link to preferences.json": File.CreateSymbolicLink(file, PreferenceStore.FileName); break;
            case "a link to a file elsewhere":
                File.WriteAllText(real, "old");
                File.CreateSymbolicLink(file, real);
                break;
            default:
                // Some kinds cannot be made on each system. The test then ends without checking
                // anything.
                if (!OddFiles.Make(kind, file)) return;
                break;
        }
        using var host = Menu(new HostOptions { Seed = 1, ThrowOnError = true, DataFolder = dir.Path, Clock = new ManualClock(new DateTime(2026, 5, 6, 10, 0, 0)) },
            h => Won(h, 1, 40, 0.8, 2));
        // Switches the game to Spanish, so the notes compared below show that the messages follow
        // the player's language.
        StoredKeys.Langauge.Set(host.Prefs, 2);
        // Puts the preferences on disk before their bytes are taken. Otherwise a later save could
        // change the file and look like damage done by the export.
        host.Prefs.Flush();
        var progress = File.ReadAllBytes(dir.File(PreferenceStore.FileName));
        var screen = Open(host);

        // Opening a pipe can block without end, so the click runs under a limit and a hang becomes
        // a failed test.
        OddFiles.WithinTime(file, () =>
        {
            Get<Button>(host, "Records_Export").Click();
            return 0;
        });

        if (kind == "a link to a file elsewhere")
        {
            // The note names the link in the data folder, where the player will look, and not the
            // file it leads to.
            Assert.Equal(HistoryTexts.SavedTo.Spanish + file, screen.ExportNote!.Text);
            // The export has to land in the target while the link stays a link. Renaming over the
            // link itself would have replaced it. The next line counts a header and one run, so
            // the old content is gone.
            Assert.Equal(real, new FileInfo(file).LinkTarget);
            Assert.Equal(2, File.ReadAllText(real).Split("\r\n", StringSplitOptions.RemoveEmptyEntries).Length);
        }
        else
        {
            // Both the refusal and its reason are shown, and what stood in the way must still be
            // there as it was.
            Assert.Equal(HistoryTexts.NotSaved.Spanish + HistoryTexts.ExportNameTaken.Spanish, screen.ExportNote!.Text);
            if (kind == "a link to preferences.json") Assert.NotNull(new FileInfo(file).LinkTarget);
            else OddFiles.AssertUnchanged(kind, file);
        }
        // Checked for each kind, but it matters most for the link that leads to this very file.
        Assert.Equal(progress, File.ReadAllBytes(dir.File(PreferenceStore.FileName)));
        Assert.DoesNotContain(dir.Names().Concat(elsewhere.Names()), n => n.EndsWith(".tmp", StringComparison.Ordinal));
    }

    /// <summary>
    /// One shot for each way a sheet treats them: a head and a body hit on the man, a ring and a
    /// board hit on the bullseye, and a miss with no hole. The board hit leaves a hole but scores
    /// nothing, so Hits is 3 of 5 and accuracy 0.6. The points add up as 10 + 8 + 10 = 28.
    /// </summary>
    private static RunRecord SheetRun() => new()
    {
        Id = 7, Level = 9, Points = 28, Shots = 5, Hits = 3, HeadHits = 1, BodyHits = 1, Accuracy = 0.6, Version = "t",
        ShotList =
        [
            new ShotRecord { Kind = ShotKind.Head, X = 2, Y = 51, Points = 10 },
            new ShotRecord { Kind = ShotKind.Body, X = -5, Y = -20, Points = 8 },
            new ShotRecord { Kind = ShotKind.Miss },
            new ShotRecord { Kind = ShotKind.Ring10, X = 1, Y = 1, Points = 10 },
            new ShotRecord { Kind = ShotKind.Board, X = 58, Y = -40 },
        ],
        ShotCount = 5,
    };

    [Fact]
    public void A_sheet_puts_every_hole_on_its_paper_to_scale_with_the_group_size_and_the_misses()
    {
        using var host = Menu();
        var sheet = Get<TargetSheetView>(host, "TargetSheet");
        sheet.Show(SheetRun());
        Assert.Equal(new[] { "man", "bullseye" }, sheet.Shown);
        // The view keeps more hole objects than it needs and switches on those in use, so only
        // active ones are read.
        var manHoles = sheet.Man.Holes.Where(h => h.ActiveSelf).Select(h => h.Rect!.AnchoredPosition).ToArray();
        Assert.Equal(new[] { new Vector2(2, -51) * TargetSheetView.Scale, new Vector2(-5, 20) * TargetSheetView.Scale }, manHoles);
        // The ring hit and the board hit: a shot beside the rings still leaves a hole in the
        // paper.
        Assert.Equal(2, sheet.Bullseye.Holes.Count(h => h.ActiveSelf));
        // Head and body hole 7 cm across and 71 cm apart: spread √(49 + 5041) = 71.3, each 35.7 from their middle.
        Assert.Equal("HITS 2\nEXTREME SPREAD 71.3 cm\nMEAN RADIUS 35.7 cm", sheet.Man.Figures!.Text);
        Assert.Contains("MISSES 1", sheet.Numbers!.Text);
        // Nothing in this run touched a hostage or a bottle, so their parts of the sheet must stay
        // hidden.
        Assert.False(sheet.Hostage.Root!.ActiveSelf);
        Assert.False(sheet.BottleTally!.ActiveSelf);
    }

    /// <summary>
    /// Strict comparisons mean that rectangles which only share an edge do not meet: one from 10 to
    /// 20 and one from 20 to 30 are apart.
    /// </summary>
    private static bool Meets(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    // 16:9 from the least window up, 21:9, a tall one and two low or narrow ones.
    [Theory]
    [InlineData(640, 360)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(1080, 1350)]
    [InlineData(800, 600)]
    [InlineData(1600, 500)]
    public void The_sheet_its_buttons_and_its_note_keep_out_of_the_banners_strip_and_of_each_other(int width, int height)
    {
        using var host = Menu();
        host.Input.WindowSize = new Vector2(width, height);
        var sheet = Get<TargetSheetView>(host, "TargetSheet");
        sheet.Show(SheetRun());
        // Written by hand to give the note a realistic length without saving anything. An empty
        // note would take no real part in the check.
        sheet.SaveNote!.Text = "Saved to /somewhere/sheets/sheet-7-L9.png";
        // The window size and the note have just changed, so the layout gets two frames to follow
        // before rectangles are read.
        host.Frame(1f / 30);
        host.Frame(1f / 30);
        var canvas = BannerZone.Canvas(host);
        var banner = BannerZone.On(canvas);
        var screen = new UiRect(0, 0, canvas.X, canvas.Y);
        // The order matters: the last loop starts at index 2 and tests the note and the two
        // buttons against the sheet's area. The area itself and the title come first because they
        // are not meant to be clear of it.
        var parts = new[] { sheet.Area!, sheet.Title!.Owner, sheet.SaveNote.Owner, host.Objects.FindByNameIncludingInactive("Sheet_Back")!, host.Objects.FindByNameIncludingInactive("Sheet_Save")! };
        foreach (var p in parts)
        {
            var r = p.Rect!.WorldRect;
            Assert.False(Meets(r, banner), $"{p.Name} {r} meets the banner {banner} at {width}x{height}");
            // Half a unit of slack on each side, so that rounding in the layout does not fail a
            // part lying right on the edge.
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.Right <= screen.Right + 0.5f && r.Bottom <= screen.Bottom + 0.5f, $"{p.Name} {r} leaves the {canvas} screen");
        }
        // The buttons stand clear of the sheet (SAVE must not draw over what it saves), and the note under it.
        for (int i = 2; i < parts.Length; i++)
            Assert.False(Meets(parts[i].Rect!.WorldRect, sheet.Area!.Rect!.WorldRect), $"{parts[i].Name} meets the sheet at {width}x{height}");
    }

    /// <summary>
    /// Stands in for the window's capture: it remembers the path and reports at once with null,
    /// which means no error. Nothing is written, and because the answer comes within the call, the
    /// note can be checked right after Save.
    /// </summary>
    private sealed class FakeCapture : IFrameCapture
    {
        public string? Path;
        public void SaveRegion(SceneObject region, string path, Action<string?> done)
        {
            Path = path;
            done(null);
        }
    }

    [Fact]
    public void Save_writes_the_sheet_into_the_sheets_folder_and_without_a_window_says_why_not()
    {
        using var dir = new TempFolder();
        using var host = Menu(new HostOptions { Seed = 1, ThrowOnError = true, DataFolder = dir.Path });
        var sheet = Get<TargetSheetView>(host, "TargetSheet");
        sheet.Show(SheetRun());
        // The host has no capture yet, so saving has to end in a message instead of an exception.
        sheet.Save();
        Assert.Equal("Could not save: nothing is drawn without a window", sheet.SaveNote!.Text);

        var capture = new FakeCapture();
        host.Capture = capture;
        sheet.Save();
        Assert.Equal(Path.Combine(dir.Path, "sheets"), Path.GetDirectoryName(capture.Path));
        // Run 7 on level 9, from SheetRun. What follows the last dash is left open here.
        Assert.StartsWith("sheet-7-L9-", Path.GetFileName(capture.Path));
        Assert.Equal("Saved to " + capture.Path, sheet.SaveNote.Text);
    }

    [Fact]
    public void Escape_closes_the_sheet_over_the_records_first_and_then_the_records()
    {
        using var m = new MenuHost(p => StoredKeys.PlayCounts.Set(p, 1));
        // Recorded before the menu loads, so that the records have a recent run whose sheet can be
        // opened.
        Won(m.Host.History, 1, 40, 0.8, 2);
        m.Load("Menu");
        m.Click("RecordsBtn");
        var records = m.Obj("RecordsPanel");
        Assert.True(records.ActiveSelf);
        m.Click(m.Find<RecordsScreen>().Recent[0].Sheet!.Owner);
        var sheet = m.Obj("TargetSheet");
        Assert.True(sheet.ActiveSelf);

        m.Key(Key.Escape);
        // Both checks are needed: one key press must close the sheet and must not go on to the
        // records under it.
        Assert.False(sheet.ActiveSelf);
        Assert.True(records.ActiveSelf);

        m.Key(Key.Escape);
        Assert.False(records.ActiveSelf);
        Assert.True(m.Obj("MainPanel").ActiveInScene);

        // Opened again, the first Escape leaves at once.
        m.Click("RecordsBtn");
        Assert.True(records.ActiveSelf);
        m.Key(Key.Escape);
        Assert.False(records.ActiveSelf);
    }

    // Where a hole is on the sheet, as a share of the drawn part it is on: 0,0 its top-left corner.
    private static Vector2 OnPart(SceneObject hole, SceneObject part)
    {
        // Takes the middle of the hole, so its size does not matter, and divides by the part's
        // size, so neither does the scale of the screen. A hole 10 wide at 245 on a part 100 wide
        // at 200 gives (245 + 5 - 200) / 100 = 0.5.
        var h = hole.Rect!.WorldRect;
        var p = part.Rect!.WorldRect;
        return new Vector2((h.X + h.Width / 2 - p.X) / p.Width, (h.Y + h.Height / 2 - p.Y) / p.Height);
    }

    // The way the look turns when the mouse moves right: the shooter's right, on the range.
    private static Vector3 ShootersRight(LevelRig rig)
    {
        // Subtracting the two look directions leaves the sideways change. Dropping Y keeps it
        // level and normalizing makes it one metre long, so offsets in metres can be multiplied
        // with it. The rig is left looking at the turned angle.
        rig.Weapons.SetLook(0, 0);
        var ahead = rig.Weapons.LookDirection();
        rig.Weapons.SetLook(-10, 0);
        var turned = rig.Weapons.LookDirection();
        return Vector3.Normalize((turned - ahead) with { Y = 0 });
    }

    // Fires at a point of a man's part given in metres to the shooter's right and up from its centre.
    private static void ShootPart(LevelRig rig, SceneObject part, Vector3 right, float across, float up)
    {
        // The point is built in the world along the shooter's right, then brought into the part's
        // own space. The part's X axis need not point the shooter's way, so an offset given
        // directly in its space could land mirrored.
        var world = part.Transform.Position + right * across + Vector3.UnitY * up;
        Assert.True(Matrix4x4.Invert(part.Transform.WorldMatrix, out var toPart));
        var box = part.Get<Collider>()!;
        // Aimed at the face the shooter sees, where the shot goes in, so a target off to the side is hit
        // just there and not a little beside it.
        var local = (Vector3.Transform(world, toPart) - box.Center) with { Z = -box.Size.Z / 2 };
        Assert.True(rig.ShootAt(part, local));
    }

    [Fact]
    public void Known_hits_on_the_men_land_on_the_same_spot_of_the_sheets_head_and_body()
    {
        using var rig = new LevelRig(1);
        rig.Play();
        rig.Run(0.5f);
        var right = ShootersRight(rig);
        // Listed before the first shot, because men that are hit go away. The comparison after the
        // shots still needs their parts and sizes, in this same order.
        var men = rig.All<Target>().Select(t => t.Owner).ToList();
        Assert.Equal(5, men.Count);
        // One hit on each man (a hit man goes): centres, the card's corners and the head's top-left corner.
        (bool Head, float Across, float Up)[] hits =
        {
            (true, 0, 0), (false, 0, 0), (false, 0.28f, 0.46f), (false, -0.28f, -0.46f), (true, -0.12f, 0.14f),
        };
        for (int i = 0; i < hits.Length; i++)
        {
            // The head is a child object with its own collider, while the body is the man's object
            // itself.
            var part = hits[i].Head ? men[i].Child("Head")! : men[i];
            ShootPart(rig, part, right, hits[i].Across, hits[i].Up);
            rig.Run(0.1f);
        }
        var run = rig.Manager.Recorder!.Current.Snapshot();
        // Confirms that each shot hit the part it was meant for and that the order was kept. The
        // loop below relies on it, as it takes hole i to belong to hit i.
        Assert.Equal(hits.Select(h => h.Head ? ShotKind.Head : ShotKind.Body), run.ShotList.Select(s => s.Kind));
        var sheet = rig.Obj("TargetSheet").Get<TargetSheetView>()!;
        sheet.Show(run);
        rig.Run(0.1f);
        for (int i = 0; i < hits.Length; i++)
        {
            var (head, across, up) = hits[i];
            var part = head ? men[i].Child("Head")! : men[i];
            var size = part.Get<Collider>()!.Size;
            var drawn = sheet.Man.Face!.Child(head ? "Head" : "Body")!;
            var at = OnPart(sheet.Man.Holes[i], drawn);
            // The expected place as a share of the part, with up turned into down. For the head's
            // corner hit on a head of 0.28 by 0.32 m: 0.5 - 0.12 / 0.28 = 0.07 across and 0.5 -
            // 0.14 / 0.32 = 0.06 down, close to the top-left corner.
            var want = new Vector2(0.5f + across / size.X, 0.5f - up / size.Y);
            // Turns both shares back into metres on the part and then into centimetres, so the
            // limit means 3 mm on the real target whatever the size of the part.
            float offCm = Vector2.Distance(at * new Vector2(size.X, size.Y), want * new Vector2(size.X, size.Y)) * 100;
            Assert.True(offCm < 0.3f, $"hit {i} ({(head ? "head" : "body")} {across}, {up}) drawn at {at} of its part, not {want}");
        }
    }

    [Fact]
    public void A_head_shot_while_the_hit_body_tips_over_lands_on_the_heads_print()
    {
        using var rig = new LevelRig(1);
        rig.Play();
        rig.Run(0.5f);
        var man = rig.All<Target>()[2].Owner;
        var head = man.Child("Head")!;
        // Noted before the body is hit, as the place to measure the tipping from.
        var standing = head.Transform.Position;
        Assert.True(rig.ShootAt(man));
        rig.Run(0.3f);
        // Guards the test itself: if the head had not moved by more than 10 cm, the check below
        // would pass without showing anything about a tilted man.
        Assert.True(Vector3.Distance(standing, head.Transform.Position) > 0.1f, "the body did not tip");
        Assert.True(rig.ShootAt(head));
        var run = rig.Manager.Recorder!.Current.Snapshot();
        Assert.Equal(new[] { ShotKind.Body, ShotKind.Head }, run.ShotList.Select(s => s.Kind));
        var sheet = rig.Obj("TargetSheet").Get<TargetSheetView>()!;
        sheet.Show(run);
        rig.Run(0.1f);
        var at = OnPart(sheet.Man.Holes[1], sheet.Man.Face!.Child("Head")!);
        // The head is 28 by 32 cm, so its middle is at 14 and 16 cm. A hole worked out from where
        // the head stood before would be off by far more than the 1.5 cm allowed, as the head has
        // moved over 10 cm.
        float offCm = Vector2.Distance(at * new Vector2(0.28f, 0.32f), new Vector2(0.14f, 0.16f)) * 100;
        Assert.True(offCm < 1.5f, $"the head shot is drawn at {at} of the head");
    }

    [Fact]
    public void Sheet_on_the_completion_panel_opens_the_runs_own_holes()
    {
        using var rig = new LevelRig(1, autoplay: "perfect");
        // The level plays itself. The limit of 60 keeps a run that does not finish from going on
        // without end.
        Assert.True(rig.RunUntil(() => rig.Manager.LevelComplet!.ActiveInScene, 60));
        rig.Run(0.2f);
        rig.Button("LevelComplet_Sheet").Click();
        var sheet = rig.Obj("TargetSheet").Get<TargetSheetView>()!;
        Assert.True(sheet.Owner.ActiveSelf);
        Assert.Equal(new[] { "man" }, sheet.Shown);
        // Holds because the perfect player misses nothing: a miss would count as a shot but leave
        // no hole.
        Assert.Equal(rig.Manager.Recorder!.Current.Shots, sheet.Man.Holes.Count(h => h.ActiveSelf));
    }
}
