/*
 * Starts the built game as a child process through dotnet and judges it from outside, by its exit
 * code, its error text and the files it leaves. Each test makes its own temporary folder, which is
 * both the working directory and the parent of the data folder, and deletes it in a finally block.
 * Run launches the game and waits for it, and AssertPng checks a saved picture.
 */
using System.Diagnostics;
using Range.Game;
using Xunit;

namespace Range.Desktop.Tests;

/// <summary>The real executable in a real window, driven by a play script and the command line.</summary>
public class ScriptedWindowTests
{
    private static (int Code, string Err) Run(string workDir, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workDir };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Range.Desktop.dll"));
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(Path.Combine(workDir, "data"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the game runs; a child that fills an unread pipe would
        // block and never reach its exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the game did not exit");
        _ = stdout.Result;
        return (p.ExitCode, stderr.Result);
    }

    private static void AssertPng(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        // A file shorter than eight bytes throws here, which fails the test as well.
        var head = File.ReadAllBytes(path).AsSpan(0, 8).ToArray();
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }, head);
    }

    [WindowFact]
    public void A_windowed_script_clicks_through_the_window_saves_screenshots_and_names_the_failed_step()
    {
        var dir = Directory.CreateTempSubdirectory("range-window-script-");
        try
        {
            var script = Path.Combine(dir.FullName, "play.script");
            File.WriteAllText(script, string.Join('\n',
                "expect \"SKIP\" 15",
                "click \"SKIP\"",
                "expect \"PLAY\"",
                "screenshot menu.png",
                "click \"No Such Button\"",
                "wait 1"));
            var (code, err) = Run(dir.FullName, "--script", script);
            Assert.True(code == 3, $"exit code {code}: {err}");
            Assert.Contains("line 5: click \"No Such Button\"", err);
            AssertPng(Path.Combine(dir.FullName, "menu.png"));
            // The click on SKIP went through the window's input: the profile dialog is gone and the player counted.
            Assert.Contains($"\"{StoredKeys.PlayCounts.Name}\"", File.ReadAllText(Path.Combine(dir.FullName, "data", "preferences.json")));
        }
        finally { dir.Delete(recursive: true); }
    }

    [WindowFact]
    public void The_frame_limit_ends_a_window_run_with_its_last_frame_saved()
    {
        var dir = Directory.CreateTempSubdirectory("range-window-frames-");
        try
        {
            var shot = Path.Combine(dir.FullName, "last.png");
            var (code, err) = Run(dir.FullName, "--frames", "30", "--level", "1", "--screenshot", shot);
            Assert.True(code == 0, $"exit code {code}: {err}");
            AssertPng(shot);
        }
        finally { dir.Delete(recursive: true); }
    }
}
