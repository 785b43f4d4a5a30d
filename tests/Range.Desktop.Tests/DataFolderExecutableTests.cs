using System.Diagnostics;
using System.Runtime.InteropServices;
using Range.Game;
using Range.Platform;
using Range.Tests.Platform;
using Xunit;

namespace Range.Desktop.Tests;

/// <summary>The real executable on a data folder another copy holds (headless and in a window), a read-only folder and a full disk.</summary>
public class DataFolderExecutableTests
{
    private static readonly string Saved = StoredJson.Of(StoredJson.At(StoredKeys.Unlock("L2"), 1), StoredJson.At(StoredKeys.Unlock("L3"), 1), StoredJson.At(StoredKeys.HightScore, 4200),
        StoredJson.At(StoredKeys.PlayCounts, 1), StoredJson.At(StoredKeys.UserName, """{"string": "charlie"}"""));

    private static Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Range.Desktop.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    private static (int Code, string Out, string[] Err) Run(params string[] args)
    {
        using var p = Start(args);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the game did not exit");
        return (p.ExitCode, stdout.Result, stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>Every entry of a folder with its bytes (files) or a mark (anything else).</summary>
    private static Dictionary<string, string> Contents(string folder) =>
        Directory.GetFileSystemEntries(folder).ToDictionary(e => Path.GetFileName(e), e => File.Exists(e) ? Convert.ToBase64String(File.ReadAllBytes(e)) : "(folder)");

    private static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output.Trim();
    }

    private static string Finished(Task<string> read) => read.GetAwaiter().GetResult();

    /// <summary>
    /// Starts a first copy that plays on (headless) until it is told to stop; <paramref name="playing"/> is
    /// set once it runs its frames, past its start-up.
    /// </summary>
    private static Process StartPlaying(string folder, out ManualResetEventSlim playing)
    {
        // Beside the data, so it goes with the folder.
        var script = Path.Combine(folder, "first-copy.script");
        File.WriteAllText(script, "screenshot first-copy-playing\nwait 80000\n");
        var p = Start("--headless", "--data-dir", folder, "--script", script);
        var ready = new ManualResetEventSlim();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.Contains("first-copy-playing", StringComparison.Ordinal) == true) ready.Set();
        };
        p.BeginOutputReadLine();
        playing = ready;
        return p;
    }

    private const int Stop = 19, Continue = 18;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    [Fact]
    public void A_second_copy_on_the_same_folder_says_so_in_one_line_exits_5_and_changes_nothing()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("preferences.json"), Saved);
        // The first copy plays on until it is told to stop.
        using var first = StartPlaying(dir.Path, out var playing);
        var firstErr = first.StandardError.ReadToEndAsync();
        try
        {
            Assert.True(playing.Wait(TimeSpan.FromSeconds(60)), "the first copy did not start");
            // Held still (it keeps the folder's lock), so whatever changes in the folder now is the second copy's doing.
            Assert.Equal(0, Kill(first.Id, Stop));
            var before = Contents(dir.Path);

            var (code, stdout, err) = Run("--headless", "--data-dir", dir.Path, "--level", "2", "--autoplay", "--frames", "600");
            var after = Contents(dir.Path);
            Assert.Equal(0, Kill(first.Id, Continue));

            Assert.Equal(5, code);
            Assert.Single(err);
            Assert.Contains("already running", err[0]);
            Assert.Contains(dir.Path, err[0]);
            Assert.Equal("", stdout);
            Assert.Equal(before, after);
        }
        finally
        {
            _ = Kill(first.Id, Continue);
            Assert.Equal(0, Kill(first.Id, 15));
            Assert.True(first.WaitForExit(60_000), "the first copy did not end on SIGTERM");
        }
        Assert.True(first.ExitCode == 0, $"the first copy exited with {first.ExitCode}: {Finished(firstErr)}");
        // The first copy's progress is whole and its own.
        Assert.Contains($"\"{StoredKeys.Unlock("L3").Name}\"", File.ReadAllText(dir.File("preferences.json")));

        // Once the first has gone, the folder serves the next copy.
        var (code2, _, err2) = Run("--headless", "--data-dir", dir.Path, "--frames", "30");
        Assert.True(code2 == 0, string.Join('\n', err2));
    }

    // Opening a pipe at analytics.jsonl to append waited for a reader on the frame thread: the level never
    // started and SIGTERM was never acted on. The pipe is now passed over with one line in debug.log.
    [Fact]
    public void A_pipe_at_the_event_file_does_not_hold_up_the_level_and_is_reported_once()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        var pipe = dir.File("analytics.jsonl");
        OddFiles.Pipe(pipe);

        using var p = Start("--headless", "--data-dir", dir.Path, "--level", "1", "--frames", "600");
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        bool ended = p.WaitForExit(120_000);
        // Stuck in the open it would not even take SIGTERM.
        if (!ended) p.Kill();
        Assert.True(ended, "the game did not get past the level's start");

        Assert.True(p.ExitCode == 0, Finished(stderr));
        var lines = File.ReadAllLines(dir.File("debug.log"));
        Assert.Contains(lines, l => l.Contains("Level Started...", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains("Analytics: could not write analytics.jsonl", StringComparison.Ordinal));
        Assert.Equal(DataFileKind.Other, DataFiles.KindOf(pipe));
    }

    [Fact]
    public void The_history_exports_while_a_copy_plays_on_the_folder_and_the_export_writes_nothing_of_the_games()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("preferences.json"), Saved);
        var (played, _, playErr) = Run("--headless", "--data-dir", dir.Path, "--level", "1", "--autoplay", "--frames", "900");
        Assert.True(played == 0, string.Join('\n', playErr));
        using var outside = new TempFolder();
        using var first = StartPlaying(dir.Path, out var playing);
        var firstErr = first.StandardError.ReadToEndAsync();
        try
        {
            Assert.True(playing.Wait(TimeSpan.FromSeconds(60)), "the first copy did not start");
            // Held still with the folder's lock and its history open: what changes now is the export's doing.
            Assert.Equal(0, Kill(first.Id, Stop));
            // The history's shared-memory index is SQLite's own meeting place for readers and the writer.
            static Dictionary<string, string> Kept(string folder) => Contents(folder).Where(e => !e.Key.EndsWith("-shm", StringComparison.Ordinal)).ToDictionary();
            var before = Kept(dir.Path);

            var csv = Path.Combine(outside.Path, "runs.csv");
            var (code, stdout, err) = Run("--data-dir", dir.Path, "--export-history", csv);
            Assert.True(code == 0, string.Join('\n', err));
            Assert.Contains("1 run(s)", stdout);
            var lines = File.ReadAllText(csv).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(2, lines.Length);
            Assert.StartsWith("id,level,", lines[0]);
            Assert.StartsWith("1,1,", lines[1]);
            Assert.Equal(new[] { "runs.csv" }, Directory.GetFileSystemEntries(outside.Path).Select(Path.GetFileName));

            // The game's own files are never a target, whatever name they are given by.
            foreach (var own in new[] { "preferences.json", "history.db", "debug.log", Path.Combine("replays", "x.replay") })
            {
                var (refused, _, why) = Run("--data-dir", dir.Path, "--export-history", Path.Combine(dir.Path, own));
                Assert.Equal(2, refused);
                Assert.Contains("only a .csv file", Assert.Single(why));
            }
            Assert.Equal(before, Kept(dir.Path));

            // A .csv in the data folder is the export's own file, whole once it has its name.
            (code, stdout, err) = Run("--data-dir", dir.Path, "--export-history", dir.File("mine.csv"));
            Assert.True(code == 0, string.Join('\n', err));
            Assert.Equal(lines, File.ReadAllText(dir.File("mine.csv")).Split("\r\n", StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal(before.Keys.Append("mine.csv").Order(), Kept(dir.Path).Keys.Order());
            Assert.Equal(0, Kill(first.Id, Continue));
        }
        finally
        {
            _ = Kill(first.Id, Continue);
            Assert.Equal(0, Kill(first.Id, 15));
            Assert.True(first.WaitForExit(60_000), "the first copy did not end on SIGTERM");
        }
        Assert.True(first.ExitCode == 0, $"the first copy exited with {first.ExitCode}: {Finished(firstErr)}");
        // The playing copy's history is whole: the next start opens it and moves nothing aside.
        var (next, _, nextErr) = Run("--headless", "--data-dir", dir.Path, "--frames", "30");
        Assert.True(next == 0, string.Join('\n', nextErr));
        Assert.DoesNotContain("damaged", File.ReadAllText(dir.File("debug.log")));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }

    [WindowFact]
    public void The_second_copy_says_on_screen_that_the_game_is_running_and_its_button_closes_it_with_code_5()
    {
        var dir = Directory.CreateTempSubdirectory("range-second-copy-");
        using var first = StartPlaying(dir.FullName, out var playing);
        _ = first.StandardError.ReadToEndAsync();
        Process? second = null;
        try
        {
            Assert.True(playing.Wait(TimeSpan.FromSeconds(60)), "the first copy did not start");
            var shot = Path.Combine(Path.GetTempPath(), $"range-second-copy-{Guid.NewGuid():N}.png");
            // Held still (it keeps the folder's lock), so whatever changes in the folder now is the second copy's doing.
            Assert.Equal(0, Kill(first.Id, Stop));
            var before = Contents(dir.FullName);

            second = Start("--data-dir", dir.FullName, "--screenshot", shot);
            var stdout = second.StandardOutput.ReadToEndAsync();
            var stderr = second.StandardError.ReadToEndAsync();
            // Its window, found by its process; then a click on the button as a player would.
            string window = "";
            Assert.True(SpinWait.SpinUntil(() => second.HasExited || (window = Xdotool("search", "--onlyvisible", "--pid", second.Id.ToString())).Length > 0, TimeSpan.FromSeconds(60)),
                "no window of the second copy");
            if (second.HasExited) Assert.Fail("the second copy ended without its window: " + Finished(stderr));
            window = window.Split('\n')[0];
            Thread.Sleep(1500);
            var geometry = Xdotool("getwindowgeometry", "--shell", window).Split('\n').Select(l => l.Split('=')).ToDictionary(p => p[0], p => p[1]);
            int w = int.Parse(geometry["WIDTH"]), h = int.Parse(geometry["HEIGHT"]);
            // The button sits at the foot of the centred panel: 710 of the interface's 1080 units down.
            Xdotool("mousemove", "--window", window, (w / 2).ToString(), (h * 710 / 1080).ToString(), "click", "1");

            Assert.True(second.WaitForExit(60_000), "the button did not close the second copy");
            Assert.Equal(5, second.ExitCode);
            var lines = Finished(stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            Assert.Contains("already running", lines[0]);
            Assert.Contains("Saved " + shot, Finished(stdout));
            Assert.True(new FileInfo(shot).Length > 1000);
            File.Delete(shot);
            Assert.Equal(before, Contents(dir.FullName));
        }
        finally
        {
            _ = Kill(first.Id, Continue);
            if (second is { HasExited: false }) second.Kill();
            second?.Dispose();
            first.Kill();
            first.WaitForExit();
            dir.Delete(recursive: true);
        }
    }

    [MountFact]
    public void On_a_read_only_folder_the_saved_progress_is_played_and_the_run_ends_with_code_5_and_one_line()
    {
        using var dir = MountedFolder.ReadOnly(m => File.WriteAllText(m.File("preferences.json"), Saved));

        // Starting level 3 (open on this file) counts a game: a change that cannot be saved.
        var (code, _, err) = Run("--headless", "--data-dir", dir.Path, "--level", "3", "--frames", "120");

        Assert.True(code == 5, string.Join('\n', err));
        Assert.Contains(err, l => l.Contains("cannot be written", StringComparison.Ordinal));
        Assert.Single(err, l => l.StartsWith("The game ended with progress it could not save", StringComparison.Ordinal));
        Assert.Equal(["preferences.json"], dir.Names());
        Assert.Equal(Saved, File.ReadAllText(dir.File("preferences.json")));
    }

    [MountFact]
    public void A_script_on_a_full_disk_sees_the_saved_progress_and_the_run_ends_with_code_5()
    {
        using var disk = MountedFolder.SmallDisk();
        File.WriteAllText(disk.File("preferences.json"), Saved);
        var script = Path.Combine(Path.GetTempPath(), $"range-full-{Guid.NewGuid():N}.script");
        // The saved player goes straight to the menu (no first-run profile), with the saved earnings.
        File.WriteAllText(script, $"expect-stored {StoredKeys.Unlock("L3").Name} 1\nexpect-stored {StoredKeys.HightScore.Name} 4200\nexpect \"PLAY\" 15\nexpect \"PROGRESS NOT SAVED\"\n");
        disk.Fill();
        try
        {
            var (code, _, err) = Run("--headless", "--data-dir", disk.Path, "--script", script, "--frames", "3000");
            Assert.True(code == 5, string.Join('\n', err));
            Assert.Single(err, l => l.StartsWith("The game ended with progress it could not save", StringComparison.Ordinal));
            Assert.DoesNotContain(disk.Names(), n => n.StartsWith(".write-check", StringComparison.Ordinal) || n.EndsWith(".tmp", StringComparison.Ordinal));
            Assert.Equal(Saved, File.ReadAllText(disk.File("preferences.json")));
        }
        finally { File.Delete(script); }
    }
}
