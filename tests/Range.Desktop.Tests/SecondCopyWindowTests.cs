/*
 * Runs two copies of the game on one temporary data folder: a headless one that holds the folder,
 * then one in a window that must refuse to play. The second is started only after the first has
 * written to its log, so it is certain which copy came first. The test finds the second window
 * through xdotool, clicks its button by position, and then checks the exit code, the error line,
 * the screenshot and what is left in the folder.
 */
using System.Diagnostics;
using Xunit;

namespace Range.Desktop.Tests;

/// <summary>A player starts the game a second time on the same data folder, in a window.</summary>
public class SecondCopyWindowTests
{
    private static Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Range.Desktop.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    /// <summary>
    /// The exit code is not checked, so a search that finds no window simply gives an empty string,
    /// which the polling caller takes as "not yet".
    /// </summary>
    private static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output.Trim();
    }

    /// <summary>
    /// Blocks until the process has closed the pipe, so it is called only once that process has
    /// ended.
    /// </summary>
    private static string Finished(Task<string> read) => read.GetAwaiter().GetResult();

    [WindowFact]
    public void The_second_copy_says_on_screen_that_the_game_is_running_and_its_button_closes_it_with_code_5()
    {
        var dir = Directory.CreateTempSubdirectory("range-second-copy-");
        using var first = Start("--headless", "--data-dir", dir.FullName);
        // The results are dropped, but the reads keep the first copy from blocking on a full pipe.
        _ = first.StandardOutput.ReadToEndAsync();
        _ = first.StandardError.ReadToEndAsync();
        Process? second = null;
        try
        {
            var log = Path.Combine(dir.FullName, "debug.log");
            Assert.True(SpinWait.SpinUntil(() => File.Exists(log) && new FileInfo(log).Length > 0, TimeSpan.FromSeconds(60)), "the first copy did not start");
            // The picture goes outside the data folder, so it cannot appear in the folder listing
            // checked at the end.
            var shot = Path.Combine(Path.GetTempPath(), $"range-second-copy-{Guid.NewGuid():N}.png");

            second = Start("--data-dir", dir.FullName, "--screenshot", shot);
            var stdout = second.StandardOutput.ReadToEndAsync();
            var stderr = second.StandardError.ReadToEndAsync();
            // Its window, found by its process; then a click on the button as a player would.
            string window = "";
            // The wait ends on a window or on an early exit, so a crash is reported at once with
            // its error text instead of after the full minute.
            Assert.True(SpinWait.SpinUntil(() => second.HasExited || (window = Xdotool("search", "--onlyvisible", "--pid", second.Id.ToString())).Length > 0, TimeSpan.FromSeconds(60)),
                "no window of the second copy");
            if (second.HasExited) Assert.Fail("the second copy ended without its window: " + Finished(stderr));
            // The search prints one window per line when it finds several; the first is used.
            window = window.Split('\n')[0];
            Thread.Sleep(1500);
            var geometry = Xdotool("getwindowgeometry", "--shell", window).Split('\n').Select(l => l.Split('=')).ToDictionary(p => p[0], p => p[1]);
            // In a 1280 by 720 window the click lands at 640, 473. Multiplying before dividing
            // matters, as 710 / 1080 alone is 0 in whole numbers.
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
            // Apart from two files that may or may not exist, only the log is allowed, so the
            // refused copy must leave nothing else behind.
            Assert.Equal(["debug.log"], Directory.GetFileSystemEntries(dir.FullName).Select(e => Path.GetFileName(e)!).Where(n => n != "preferences.json" && n != "analytics.jsonl").ToArray());
        }
        finally
        {
            if (second is { HasExited: false }) second.Kill();
            second?.Dispose();
            first.Kill();
            // The first copy must be gone before its folder is deleted, as it may still hold files
            // there.
            first.WaitForExit();
            dir.Delete(recursive: true);
        }
    }
}
