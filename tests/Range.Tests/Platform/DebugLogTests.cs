/*
 * Checks DebugLog, which writes entries to debug.log and keeps the latest ones in memory for
 * Snapshot and Contains. Covered are the line format, the roll-over to debug.log.1 at a byte
 * limit, the escaping and cutting of text, and writing from several threads. When the file cannot
 * be opened or moved, FileProblem tells why and the lines stay in memory. Tests work in a
 * temporary folder, and several dispose the log before reading the file back.
 */
using System.Text.RegularExpressions;
using Range.Platform;
using Xunit;

namespace Range.Tests.Platform;

public partial class DebugLogTests
{
    /// <summary>
    /// The time takes 24 characters and the level five, INFO being padded with a space, so the text
    /// starts at the same column in each line. The l[24..] slices in later tests rely on that width
    /// of the time.
    /// </summary>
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
            // The break is written as a backslash and an n, so three entries still make three
            // lines.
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
        // The log is closed at the end of this statement, so the next one opens a file that
        // already has a line in it.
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
            // Each line takes 82 bytes: 31 for time and level, 50 for the text and 1 for the
            // break. So 49 lines fit in 4096 bytes, and 400 lines roll over several times, yet
            // only two files may remain.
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
        // With the error below, 26 entries go into a ring of 10: n0 to n15 drop out, and n16 to
        // n24 and bad remain. The totals still count the dropped ones.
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
            // Eight runs of 250 make 2000 entries. The counter and the number of lines in the file
            // must both reach that, and the pattern must hold for each line, which a lost or
            // broken write would upset.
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
        // A file stands where the parent folder would have to be, so the log folder cannot be
        // made.
        File.WriteAllText(dir.File("blocker"), "");
        using var log = new DebugLog(Path.Combine(dir.File("blocker"), "sub"));
        log.Error("still kept");
        Assert.NotNull(log.FileProblem);
        Assert.True(log.Contains("still kept"));
    }
    // Text from outside (remote strings, file names, the player's name) had gone in whole: a break forged a
    // line of its own and escape sequences reached a terminal showing the log.
    [Fact]
    public void Control_characters_in_the_text_are_written_as_escapes_and_ordinary_text_as_it_is()
    {
        (string Text, string Written)[] cases =
        [
            ("remote \n2026-01-01T00:00:00.000Z ERROR fake line", @"remote \n2026-01-01T00:00:00.000Z ERROR fake line"),
            ("a\r\nb\tc\rd", @"a\r\nb\tc\rd"),
            ("\u001b[2J\u001b]0;title\u0007", @"\u001b[2J\u001b]0;title\u0007"),
            ("nul\0 del\u007f c1\u0085\u009b\u0080\u009f", @"nul\u0000 del\u007f c1\u0085\u009b\u0080\u009f"),
            ("line\u2028paragraph\u2029", @"line\u2028paragraph\u2029"),
            (@"C:\games\new\t.txt: é 日本 🎯 \u00a0 ~", @"C:\games\new\t.txt: é 日本 🎯 \u00a0 ~"),
        ];
        using var dir = new TempFolder();
        using (var log = new DebugLog(dir.Path))
        {
            // A backslash already in the text is not doubled, which keeps paths readable. It also
            // means that a written \n may stand for a break or for those two characters.
            foreach (var (text, _) in cases) log.Error(text);
            Assert.Equal(cases.Select(c => c.Written), log.Snapshot().Select(l => l.Text));
            // Contains finds an entry by the raw text although the ring holds the escaped form, so
            // callers can search for just what they logged.
            Assert.All(cases, c => Assert.True(log.Contains(c.Text)));
        }
        var written = File.ReadAllText(dir.File(DebugLog.FileName));
        // Splitting leaves an empty piece after the last break, which [..^1] drops. A raw break
        // inside an entry would give an extra piece and fail the comparison.
        Assert.Equal(cases.Select(c => " ERROR " + c.Written), written.Split('\n')[..^1].Select(l => l[24..]));
        Assert.DoesNotContain(written.Replace("\n", "", StringComparison.Ordinal), c => c is < ' ' or (>= '\u007f' and <= '\u009f') or '\u2028' or '\u2029');
    }

    // A 1 MiB remote string went into the file (and the ring) whole, every time it was logged.
    [Fact]
    public void A_long_text_is_cut_with_a_note_of_how_much_and_never_inside_an_escape_or_a_pair()
    {
        const int max = DebugLog.MaxTextChars;
        // One short of the limit, so whatever follows straddles the cut. An escaped break needs
        // two places and is left out whole, and the note then counts 5: the break and the four
        // letters of tail. The emoji is a pair of two chars, hence 2. The limit applies to the
        // written form but the note counts raw characters: an escape takes six places, so max / 6
        // of them fit and the rest of the 1000 are counted as cut.
        var x = new string('x', max - 1);
        (string Text, string Written)[] cases =
        [
            (new string('y', max), new string('y', max)),
            (new string('z', 1 << 20), new string('z', max) + $" [... {(1 << 20) - max} more characters cut]"),
            (x + "\n" + "tail", x + " [... 5 more characters cut]"),
            (x + "🎯", x + " [... 2 more characters cut]"),
            (string.Concat(Enumerable.Repeat("\u001b", 1000)), string.Concat(Enumerable.Repeat(@"\u001b", max / 6)) + $" [... {1000 - max / 6} more characters cut]"),
        ];
        using var dir = new TempFolder();
        using (var log = new DebugLog(dir.Path))
        {
            foreach (var (text, _) in cases) log.Info(text);
            Assert.Equal(cases.Select(c => c.Written), log.Snapshot().Select(l => l.Text));
        }
        var lines = File.ReadAllLines(dir.File(DebugLog.FileName));
        Assert.Equal(cases.Select(c => " INFO  " + c.Written), lines.Select(l => l[24..]));
    }

    // Opening a pipe at debug.log to append waited for a reader for good, at the game's start; a link to
    // /dev/null took every line, and a link to nothing made a file wherever it pointed.
    [Theory]
    [MemberData(nameof(OddFiles.KindsAndLinks), MemberType = typeof(OddFiles))]
    public void Something_at_debug_log_that_is_not_a_file_is_left_as_it_is_and_the_lines_stay_in_memory(string kind)
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        var path = dir.File(DebugLog.FileName);
        // When an object of this kind cannot be made here, the case ends without checking
        // anything.
        if (!OddFiles.Make(kind, path)) return;

        // The constructor itself opens the file, so it is the call that could block on a pipe and
        // the one that needs the time limit.
        using var log = OddFiles.WithinTime(path, () => new DebugLog(dir.Path));
        log.Info("kept in memory");

        // The reason starts with the file's name, which tells trouble at debug.log from trouble at
        // debug.log.1.
        Assert.StartsWith(DebugLog.FileName + ": ", log.FileProblem);
        Assert.True(log.Contains("kept in memory"));
        OddFiles.AssertUnchanged(kind, path);
    }

    /// <summary>
    /// Pairs both file names with each odd kind, so that the source and the target of the
    /// roll-over's rename are each tried.
    /// </summary>
    public static TheoryData<string, string> RollOverCases
    {
        get
        {
            var cases = new TheoryData<string, string>();
            foreach (var name in new[] { DebugLog.FileName, DebugLog.FileName + ".1" })
                foreach (var kind in OddFiles.KindsAndLinks) cases.Add(name, kind);
            return cases;
        }
    }

    // A roll-over renamed debug.log to debug.log.1 whatever either was: a pipe or a device put at debug.log
    // was moved, and one at debug.log.1 (or a folder's place, a link) was replaced and gone.
    [Theory]
    [MemberData(nameof(RollOverCases))]
    public void A_roll_over_moves_and_replaces_only_files(string name, string kind)
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        var odd = dir.File(name);
        bool atOlder = name != DebugLog.FileName;
        // An object at debug.log.1 can be there from the start. One at debug.log has to wait until
        // the log has opened a real file, since otherwise no file would be open to roll over.
        if (atOlder && !OddFiles.Make(kind, odd)) return;
        using var log = new DebugLog(dir.Path, rollOverBytes: 4096);
        log.Info("before");
        if (!atOlder)
        {
            // Put there while the game writes to the file it opened.
            File.Delete(odd);
            if (!OddFiles.Make(kind, odd)) return;
        }

        OddFiles.WithinTime(odd, () =>
        {
            // 200 lines of 82 bytes are about 16,400 bytes, four times the limit, so a roll-over
            // is bound to be tried.
            for (int i = 0; i < 200; i++) log.Info($"line {i:D4} " + new string('x', 40));
            return 0;
        });

        Assert.StartsWith(name + ": ", log.FileProblem);
        Assert.True(log.Contains("line 0199 " + new string('x', 40)));
        OddFiles.AssertUnchanged(kind, odd);
        if (atOlder)
        {
            // The newest file stops at its size and holds whole lines.
            Assert.True(new FileInfo(dir.File(DebugLog.FileName)).Length <= 4096);
            Assert.All(File.ReadAllLines(dir.File(DebugLog.FileName)), l => Assert.Matches(LinePattern(), l));
        }
    }

    // Each try to open the file again wrote its note of the missing lines first; when that note could not be
    // written either (the roll-over still refused) the count started again from one.
    [Fact]
    public void Lines_held_back_while_the_roll_over_is_refused_are_all_counted_once_it_is_done()
    {
        using var dir = new TempFolder();
        // A folder in the older file's place makes the roll-over fail until it is deleted below.
        Directory.CreateDirectory(dir.File(DebugLog.FileName + ".1"));
        using var log = new DebugLog(dir.Path, rollOverBytes: 4096);
        for (int i = 0; i < 100; i++) log.Info($"line {i:D4} " + new string('x', 40));
        // This wait leads to a try that is refused again, which must not restart the count. The
        // second wait comes after the folder has gone, so that try succeeds.
        Thread.Sleep(1100);
        log.Info("a second later, still refused");
        Directory.Delete(dir.File(DebugLog.FileName + ".1"));
        Thread.Sleep(1100);
        log.Info("rolled over");

        Assert.Null(log.FileProblem);
        int rolled = File.ReadAllLines(dir.File(DebugLog.FileName + ".1")).Length;
        var newest = File.ReadAllLines(dir.File(DebugLog.FileName));
        Assert.Equal(2, newest.Length);
        // 101 lines came before the roll-over: the 100 of the loop and the one a second later.
        // Those that reached the file are now in debug.log.1, so with 49 there the note says 52.
        Assert.EndsWith($" ERROR {101 - rolled} line(s) missing above: the log file could not be written for a while", newest[0]);
        Assert.EndsWith(" INFO  rolled over", newest[1]);
    }

    [Fact]
    public void A_link_to_a_file_is_written_through_and_rolled_over_as_a_file()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("elsewhere.log"), "");
        // The target is relative, so it is looked up in the link's own folder, the temporary one.
        File.CreateSymbolicLink(dir.File(DebugLog.FileName), "elsewhere.log");
        using (var log = new DebugLog(dir.Path, rollOverBytes: 4096))
        {
            log.Info("through the link");
            Assert.Null(log.FileProblem);
            Assert.EndsWith(" INFO  through the link", Assert.Single(File.ReadAllLines(dir.File("elsewhere.log"))));
            for (int i = 0; i < 200; i++) log.Info($"line {i:D4} " + new string('x', 40));
            Assert.Null(log.FileProblem);
        }
        // The last line is looked for under debug.log, the name the log goes by, whatever the
        // roll-overs have done with the link and its target.
        Assert.Contains("line 0199", File.ReadAllLines(dir.File(DebugLog.FileName))[^1]);
    }
}
