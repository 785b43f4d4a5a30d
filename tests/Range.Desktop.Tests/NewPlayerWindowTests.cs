/*
 * Plays new-player.script through the built executable in a real window and checks the twelve PNG
 * screenshots it leaves in its working directory. That directory is temporary and deleted at the
 * end, so the pictures survive only if RANGE_KEEP_SCREENSHOTS names a folder to copy them to.
 */
using System.Diagnostics;
using Xunit;

namespace Range.Desktop.Tests;

/// <summary>The new player's script in the real window, with a screenshot of every screen on the way.</summary>
public class NewPlayerWindowTests
{
    private static string ScriptPath()
    {
        // Climbs from the test binaries' folder until an ancestor holds the script; Parent is null
        // at the root, which ends the search.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "tests", "scripts", "new-player.script");
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException("new-player.script");
    }

    [WindowFact]
    public void A_new_player_plays_the_whole_road_in_the_window_and_every_screen_is_saved()
    {
        var dir = Directory.CreateTempSubdirectory("range-new-player-");
        try
        {
            // The working directory is set because the screenshots are looked for there.
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = dir.FullName };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Range.Desktop.dll"));
            foreach (var a in new[] { "--data-dir", Path.Combine(dir.FullName, "data"), "--script", ScriptPath() }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(600_000), "the game did not exit");
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stderr.Result}\n{stdout.Result}");

            // Looks at the top folder only, so nothing under data is counted.
            var shots = Directory.GetFiles(dir.FullName, "*.png").Select(Path.GetFileName).Order().ToArray();
            Assert.Equal(12, shots.Length);
            foreach (var shot in shots)
            {
                var bytes = File.ReadAllBytes(Path.Combine(dir.FullName, shot!));
                // A PNG file starts with byte 0x89; the size check after it catches a blank
                // screen, which compresses to very little.
                Assert.Equal(0x89, bytes[0]);
                Assert.True(bytes.Length > 20_000, $"{shot} is nearly empty ({bytes.Length} bytes)");
            }
            var keep = Environment.GetEnvironmentVariable("RANGE_KEEP_SCREENSHOTS");
            // Reached only when every check has passed, and it must come before the finally block
            // deletes the folder.
            if (!string.IsNullOrEmpty(keep))
            {
                Directory.CreateDirectory(keep);
                foreach (var shot in shots) File.Copy(Path.Combine(dir.FullName, shot!), Path.Combine(keep, shot!), overwrite: true);
            }
        }
        finally { dir.Delete(recursive: true); }
    }
}
