using System.Text.RegularExpressions;
using Range.Platform;
using Xunit;

namespace Range.Tests.Platform;

public partial class DebugLogTests
{
    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z (INFO |ERROR) .*$")]
    private static partial Regex LinePattern();

    [Fact]
    public void Each_entry_is_one_line_with_time_level_and_text()
    {
        using var dir = new TempFolder();
        using (var log = new DebugLog(dir.Path))
        {
            log.Info("No Slider Dectected");
            log.Error("Admob Interstitial ID Cannot Be Empty...");
            log.Info("two\nlines");
        }
        var lines = File.ReadAllLines(dir.File("debug.log"));
        Assert.Equal(3, lines.Length);
        Assert.All(lines, l => Assert.Matches(LinePattern(), l));
        Assert.EndsWith(" INFO  No Slider Dectected", lines[0]);
        Assert.EndsWith(" ERROR Admob Interstitial ID Cannot Be Empty...", lines[1]);
        Assert.EndsWith(@" INFO  two\nlines", lines[2]);
    }

    [Fact]
    public void A_reopened_log_appends()
    {
        using var dir = new TempFolder();
        using (var log = new DebugLog(dir.Path)) log.Info("first run");
        using (var log = new DebugLog(dir.Path)) log.Info("second run");
        var lines = File.ReadAllLines(dir.File("debug.log"));
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("second run", lines[1]);
    }

    [Fact]
    public void The_file_rolls_over_keeping_one_older_file()
    {
        using var dir = new TempFolder();
        using (var log = new DebugLog(dir.Path, rollOverBytes: 4096))
        {
            for (int i = 0; i < 400; i++) log.Info($"line {i:D4} " + new string('x', 40));
        }
        Assert.Equal(["debug.log", "debug.log.1"], dir.Names());
        Assert.True(new FileInfo(dir.File("debug.log")).Length <= 4096);
        Assert.True(new FileInfo(dir.File("debug.log.1")).Length <= 4096);
        var newest = File.ReadAllLines(dir.File("debug.log"));
        Assert.Contains("line 0399", newest[^1]);
        // No line is cut in two at a roll-over.
        Assert.All(newest.Concat(File.ReadAllLines(dir.File("debug.log.1"))), l => Assert.Matches(LinePattern(), l));
    }

    [Fact]
    public void The_memory_ring_keeps_the_latest_lines_and_the_totals_count_all()
    {
        var log = new DebugLog(null, recentCapacity: 10);
        for (int i = 0; i < 25; i++) log.Info("n" + i);
        log.Error("bad");
        var recent = log.Snapshot();
        Assert.Equal(10, recent.Count);
        Assert.Equal("n16", recent[0].Text);
        Assert.Equal("bad", recent[^1].Text);
        Assert.False(log.Contains("n3"));
        Assert.True(log.Contains("n20"));
        Assert.Equal(25, log.InfoCount);
        Assert.Equal(1, log.ErrorCount);
    }

    [Fact]
    public void Lines_from_many_threads_are_all_written_whole()
    {
        using var dir = new TempFolder();
        using (var log = new DebugLog(dir.Path))
        {
            Parallel.For(0, 8, t =>
            {
                for (int i = 0; i < 250; i++) log.Info($"thread {t} line {i}");
            });
            Assert.Equal(2000, log.InfoCount);
        }
        var lines = File.ReadAllLines(dir.File("debug.log"));
        Assert.Equal(2000, lines.Length);
        Assert.All(lines, l => Assert.Matches(LinePattern(), l));
        Assert.Equal(2000, lines.Distinct().Count(l => l.Contains(" line ")));
    }

    [Fact]
    public void A_log_whose_folder_cannot_be_made_keeps_lines_in_memory()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("blocker"), "");
        using var log = new DebugLog(Path.Combine(dir.File("blocker"), "sub"));
        log.Error("still kept");
        Assert.NotNull(log.FileProblem);
        Assert.True(log.Contains("still kept"));
    }
}
