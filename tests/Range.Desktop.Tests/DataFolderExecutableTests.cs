using System.Diagnostics;
using System.Runtime.InteropServices;
using Range.Tests.Platform;
using Xunit;

namespace Range.Desktop.Tests;

/// <summary>The real executable on a data folder another copy holds, a read-only folder and a full disk.</summary>
public class DataFolderExecutableTests
{
    private const string Saved = """{"UnlockL2": {"int": 1}, "UnlockL3": {"int": 1}, "HightScore": {"int": 4200}, "PlayCounts": {"int": 1}, "UserName": {"string": "charlie"}}""";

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

    private static string Finished(Task<string> read) => read.GetAwaiter().GetResult();

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    [Fact]
    public void A_second_copy_on_the_same_folder_says_so_in_one_line_exits_5_and_changes_nothing()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("preferences.json"), Saved);
        // The first copy plays on until it is told to stop.
        using var first = Start("--headless", "--data-dir", dir.Path);
        var firstErr = first.StandardError.ReadToEndAsync();
        _ = first.StandardOutput.ReadToEndAsync();
        try
        {
            // Running once its log has its first lines (the folder is held before the log is opened).
            Assert.True(SpinWait.SpinUntil(() => File.Exists(dir.File("debug.log")) && new FileInfo(dir.File("debug.log")).Length > 0, TimeSpan.FromSeconds(60)), "the first copy did not start");
            var before = Contents(dir.Path);

            var (code, stdout, err) = Run("--headless", "--data-dir", dir.Path, "--level", "2", "--autoplay", "--frames", "600");

            Assert.Equal(5, code);
            Assert.Single(err);
            Assert.Contains("already running", err[0]);
            Assert.Contains(dir.Path, err[0]);
            Assert.Equal("", stdout);
            var after = Contents(dir.Path);
            Assert.Equal(before.Keys.Order(), after.Keys.Order());
            Assert.Equal(before["preferences.json"], after["preferences.json"]);
        }
        finally
        {
            Assert.Equal(0, Kill(first.Id, 15));
            Assert.True(first.WaitForExit(60_000), "the first copy did not end on SIGTERM");
        }
        Assert.True(first.ExitCode == 0, Finished(firstErr));
        // The first copy's progress is whole and its own.
        Assert.Contains("\"UnlockL3\"", File.ReadAllText(dir.File("preferences.json")));

        // Once the first has gone, the folder serves the next copy.
        var (code2, _, err2) = Run("--headless", "--data-dir", dir.Path, "--frames", "30");
        Assert.True(code2 == 0, string.Join('\n', err2));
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
        File.WriteAllText(script, "expect-stored UnlockL3 1\nexpect-stored HightScore 4200\nexpect \"PLAY\" 15\nexpect \"PROGRESS NOT SAVED\"\n");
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
