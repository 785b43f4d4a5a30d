using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Range.Platform;
using Xunit;

namespace Range.Desktop.Tests;

/// <summary>
/// The aim in the real window: with the pointer captured, mouse motion sent to the X server (as a mouse
/// does) turns the view by the stored degrees per count, whatever the frame rate.
/// </summary>
public class AimWindowTests
{
    private static readonly string Game = Path.Combine(AppContext.BaseDirectory, "Range.Desktop.dll");

    private static Process Start(string workDir, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workDir };
        psi.ArgumentList.Add(Game);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(Path.Combine(workDir, "data"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    /// <summary>Degrees per count as the game's own --print-aim reports them for the stored settings.</summary>
    private static double PrintedDegreesPerCount(string workDir)
    {
        using var p = Start(workDir, "--print-aim");
        string line = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(0, p.ExitCode);
        using var doc = JsonDocument.Parse(line);
        return doc.RootElement.GetProperty("deg_per_count").GetDouble();
    }

    [WindowTheory]
    [InlineData(1f, 800, 0)]
    // 30 cm per turn typed in with a 1600 DPI mouse.
    [InlineData(0f, 1600, 30.0)]
    public void Moving_the_mouse_by_the_counts_of_a_60_degree_turn_turns_the_view_60_degrees(float sensitivity, int dpi, double cmPer360)
    {
        var dir = Directory.CreateTempSubdirectory("range-aim-window-");
        try
        {
            var (prefs, log) = DataFolder.OpenStorage(Path.Combine(dir.FullName, "data"));
            prefs.SetInt(Aim.DpiKey, dpi);
            prefs.SetFloat(Aim.SensitivityKey, cmPer360 > 0 ? Aim.SensitivityForCm(cmPer360, dpi)!.Value : sensitivity);
            prefs.Flush();
            log.Dispose();

            double degreesPerCount = PrintedDegreesPerCount(dir.FullName);
            int counts = (int)Math.Round(60.0 / degreesPerCount);
            double turn = counts * degreesPerCount;

            var script = Path.Combine(dir.FullName, "aim.script");
            File.WriteAllText(script, string.Join('\n',
                "expect \"Objective\" 60",
                "click @MissionPlay",
                "expect-view 0 0 0.01 30",
                "expect-pointer captured 30",
                // The mouse moves now (below); the view follows as the window reads it.
                string.Create(CultureInfo.InvariantCulture, $"expect-view {-turn:0.###} 0 0.2 60"),
                "wait 1",
                string.Create(CultureInfo.InvariantCulture, $"expect-view {-turn:0.###} 0 0.2")));

            using var game = Start(dir.FullName, "--level", "1", "--script", script);
            var stderr = game.StandardError.ReadToEndAsync();
            var lines = new List<string>();
            string? line;
            bool moved = false;
            while ((line = game.StandardOutput.ReadLine()) != null)
            {
                lines.Add(line);
                if (moved || !line.Contains("pointer captured", StringComparison.Ordinal)) continue;
                // In uneven steps to the right, as a hand moves.
                int left = counts, step = 0;
                while (left > 0)
                {
                    int n = Math.Min(left, 37 + 61 * (step++ % 5));
                    Xdotool.Run("mousemove_relative", "--", n.ToString(CultureInfo.InvariantCulture), "0");
                    left -= n;
                }
                moved = true;
            }
            Assert.True(game.WaitForExit(120_000), "the game did not exit");
            Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {stderr.Result}\n{string.Join('\n', lines)}");
            Assert.True(moved, "the pointer was never captured");
            var last = lines.Last(l => l.Contains("view at yaw", StringComparison.Ordinal));
            double yaw = double.Parse(last.Split("yaw ")[1].Split(' ')[0], CultureInfo.InvariantCulture);
            Assert.True(Math.Abs(yaw + 60) <= 0.2, $"turned {-yaw:0.000} degrees for {counts} counts");
        }
        finally { dir.Delete(recursive: true); }
    }
}
