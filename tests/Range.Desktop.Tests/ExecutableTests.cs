/*
 * Starts Range.Desktop.dll under the dotnet host as a child process and checks what a caller can
 * see: the exit code, standard error and the files left in a data folder. Run waits for the
 * process to end and returns both streams as text. Tests that must end a running game take the
 * Process from Start instead and pass it to TerminateOnce, which waits for a file as its cue
 * before it sends the signal. A test that names a data folder makes a temporary one and deletes it
 * in its finally block.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Range.Game;
using Xunit;

namespace Range.Desktop.Tests;

/// <summary>The real executable, run headless as a tester would.</summary>
public class ExecutableTests
{
    private static Process Start(params string[] args) => Start(null, args);

    private static Process Start(Action<ProcessStartInfo>? tune, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Range.Desktop.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Runs before the dll is added, so an argument put in by tune would land ahead of the dll
        // and be read by dotnet, not by the game. Changes to psi.Environment reach the child only.
        tune?.Invoke(psi);
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    private static (int Code, string Out, string Err) Run(params string[] args) => Run(null, args);

    private static (int Code, string Out, string Err) Run(Action<ProcessStartInfo>? tune, params string[] args)
    {
        using var p = Start(tune, args);
        // Both reads start before the wait. A child that fills a pipe nobody empties blocks on its
        // next write, and the wait below would then run out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the game did not exit");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void A_script_that_clicks_a_control_that_does_not_exist_exits_3_and_names_the_step()
    {
        var dir = Directory.CreateTempSubdirectory("range-cli-");
        try
        {
            var script = Path.Combine(dir.FullName, "play.txt");
            File.WriteAllText(script, "# nothing on the loading screen reads this\nwait 0.2\nclick \"No Such Button\"\n");
            var (code, _, err) = Run("--headless", "--data-dir", dir.FullName, "--script", script);
            Assert.Equal(3, code);
            Assert.Contains("line 3: click \"No Such Button\"", err);
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void A_level_without_a_scene_exits_2_with_one_line()
    {
        var (code, _, err) = Run("--headless", "--level", "16");
        Assert.Equal(2, code);
        // The newline that ends the message leaves an empty last piece, which RemoveEmptyEntries
        // drops; one line of text therefore counts as one.
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_headless_run_of_a_level_exits_0_after_its_frames()
    {
        var dir = Directory.CreateTempSubdirectory("range-cli-");
        try
        {
            var (code, _, err) = Run("--headless", "--data-dir", dir.FullName, "--level", "3", "--gun", "2", "--frames", "30");
            // Passes standard error as the failure message, which Assert.Equal on the code would
            // not show.
            Assert.True(code == 0, err);
        }
        finally { dir.Delete(recursive: true); }
    }

    /// <summary>
    /// Called directly because Process.Kill sends SIGKILL on Linux, which a process cannot handle.
    /// Returns 0 when the signal was sent.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    // Waits for the game to write the file, then sends SIGTERM: the game must end at once, with exit 0.
    private static void TerminateOnce(Process p, string file, int seconds, string never)
    {
        // Stops on the file, the deadline or an early exit of the game; the check after it turns
        // the last two into a failure with the caller's message.
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!File.Exists(file) && DateTime.UtcNow < until && !p.HasExited) Thread.Sleep(20);
        Assert.True(File.Exists(file), never);
        Assert.Equal(0, kill(p.Id, 15));
        Assert.True(p.WaitForExit(20_000), "SIGTERM did not end the game");
        // A process killed by an unhandled SIGTERM would report 128 + 15 = 143, so 0 shows that
        // the game handled the signal and ended by itself.
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public void SIGTERM_ends_an_endless_run_cleanly_with_the_data_saved()
    {
        // Elsewhere the test returns at once and counts as passed, since it needs kill from libc.
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("range-cli-");
        try
        {
            using var p = Start("--headless", "--data-dir", dir.FullName, "--gun", "3");
            var prefs = Path.Combine(dir.FullName, "preferences.json");
            TerminateOnce(p, prefs, 30, "the game never saved");
            // Read only after TerminateOnce has seen the exit, so the game can no longer be
            // writing the file.
            Assert.Contains($"\"{StoredKeys.CurrentGun.Name}\"", File.ReadAllText(prefs));
        }
        finally { dir.Delete(recursive: true); }
    }

    [WindowFact]
    public void A_day_without_ads_watched_to_its_end_is_kept_when_the_game_is_ended_over_the_ad()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("range-cli-");
        try
        {
            // The player watches the whole video and the game is ended (SIGTERM) before the ad's X is pressed.
            var earned = Path.Combine(dir.FullName, "earned.png");
            var script = Path.Combine(dir.FullName, "watch.txt");
            // The closing quotes set the indentation that is cut from each line. The screenshot
            // comes after "Reward earned" and is the cue for the signal; the long wait keeps the
            // script from ending before the signal arrives.
            File.WriteAllText(script, $"""
                expect "SKIP" 30
                click "SKIP"
                expect "NO ADS FOR A DAY"
                wait 6
                click @NoAdsBtn
                expect "Reward earned" 40
                screenshot {earned}
                wait 120
                """);
            using var p = Start("--ads", "on", "--seed", "1", "--data-dir", dir.FullName, "--script", script);
            TerminateOnce(p, earned, 90, "the video never ran to its end");
            var prefs = File.ReadAllText(Path.Combine(dir.FullName, "preferences.json"));
            foreach (var key in new[] { StoredKeys.Year, StoredKeys.Month, StoredKeys.Day })
                Assert.Contains($"\"{key.Name}\"", prefs);
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void A_window_run_without_a_display_says_so_in_one_line_instead_of_crashing()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("range-cli-");
        try
        {
            // Both variables must go: with either one left, the child could still find a display
            // on a desktop machine.
            var (code, _, err) = Run(psi => { psi.Environment.Remove("DISPLAY"); psi.Environment.Remove("WAYLAND_DISPLAY"); },
                "--data-dir", dir.FullName, "--frames", "3");
            Assert.Equal(1, code);
            // Assert.Single returns the one line it found, and Contains then searches that line.
            Assert.Contains("display", Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        }
        finally { dir.Delete(recursive: true); }
    }
}
