using Range.Headless.CommandLine;
using Range.Platform;
using Range.Tests.Platform;
using Xunit;

namespace Range.Tests.History;

/// <summary>
/// <c>--export-history</c> aimed at what is not a plain file: pipes, devices, folders and links, the data
/// folder reached through a link, a full disk. Whatever is not a file is never replaced, a link to a file
/// stays a link, and the game's own files are never written over.
/// </summary>
public sealed class HistoryExportTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly string _data, _outside;

    public HistoryExportTests()
    {
        _data = _dir.File("data");
        _outside = _dir.File("outside");
        Directory.CreateDirectory(_outside);
        Directory.CreateDirectory(_data);
        using var log = new DebugLog();
        using var history = new HistoryStore(_data, log);
        history.Record(HistoryStoreTests.Run(history.NewRunId()));
        File.WriteAllText(Path.Combine(_data, "preferences.json"), StoredJson.Of(StoredJson.At(Range.Game.StoredKeys.Unlock("L2"), 1)));
    }

    public void Dispose() => _dir.Dispose();

    private static (int Code, string Out, string[] Err) Export(params string[] args)
    {
        var output = new StringWriter();
        var err = new StringWriter();
        int code = GameCommandLine.Run(args, o => new GameRunner(o, output, err, null).Run(), output, err);
        return (code, output.ToString(), err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    private Dictionary<string, byte[]> GameFiles() => new[] { "preferences.json", HistoryStore.FileName }.ToDictionary(n => n, n => File.ReadAllBytes(Path.Combine(_data, n)));

    private void AssertNoHiddenFileLeft()
    {
        foreach (var folder in new[] { _data, _outside })
            Assert.DoesNotContain(Directory.GetFileSystemEntries(folder), e => e.EndsWith(".tmp", StringComparison.Ordinal));
    }

    public static TheoryData<string> Refused()
    {
        var kinds = OddFiles.Kinds;
        kinds.Add("a link that loops");
        kinds.Add("a link into a folder that is not there");
        return kinds;
    }

    // Before, the CSV was renamed over whatever was there: a pipe, a device node (as root, the real
    // /dev/null would have become a plain file), or the link itself.
    [Theory]
    [MemberData(nameof(Refused))]
    public void A_target_that_is_not_a_file_is_refused_in_one_line_and_left_as_it_was(string kind)
    {
        if (OperatingSystem.IsWindows()) return;
        var target = Path.Combine(_outside, "runs.csv");
        bool made = false;
        switch (kind)
        {
            case "a link that loops":
                File.CreateSymbolicLink(target, "loop.csv");
                File.CreateSymbolicLink(Path.Combine(_outside, "loop.csv"), "runs.csv");
                break;
            case "a link into a folder that is not there": File.CreateSymbolicLink(target, Path.Combine("gone", "runs.csv")); break;
            default:
                if (!OddFiles.Make(kind, target)) return;
                made = true;
                break;
        }

        var (code, stdout, err) = OddFiles.WithinTime(target, () => Export("--data-dir", _data, "--export-history", target));

        Assert.Equal(ExitCodes.BadUsage, code);
        Assert.Equal("", stdout);
        Assert.Contains(target, Assert.Single(err));
        if (kind.StartsWith("a link", StringComparison.Ordinal)) Assert.NotNull(new FileInfo(target).LinkTarget);
        if (made) OddFiles.AssertUnchanged(kind, target);
        AssertNoHiddenFileLeft();
    }

    // Before, the rename put a plain file in the link's place and the file it pointed to was never written.
    [Theory]
    [InlineData("a file")]
    [InlineData("a file not made yet")]
    public void A_target_that_is_a_link_stays_one_and_the_export_lands_in_its_file(string to)
    {
        if (OperatingSystem.IsWindows()) return;
        var real = Path.Combine(_dir.File("elsewhere"), "real.csv");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        if (to == "a file") File.WriteAllText(real, "old");
        var link = Path.Combine(_outside, "link.csv");
        File.CreateSymbolicLink(link, Path.Combine("..", "elsewhere", "real.csv"));

        var (code, stdout, err) = Export("--data-dir", _data, "--export-history", link);

        Assert.True(code == 0, string.Join('\n', err));
        Assert.Contains("Wrote 1 run(s)", stdout);
        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.StartsWith("id,level,", File.ReadAllText(real));
        Assert.Equal(2, File.ReadAllText(real).Split("\r\n", StringSplitOptions.RemoveEmptyEntries).Length);
        AssertNoHiddenFileLeft();
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(real)!, "*.tmp"));
    }

    // The data folder's files were kept from the export by comparing names as text: a link to the folder,
    // or a link in the target's place, led past it and the CSV replaced the player's progress.
    [Theory]
    [InlineData("data", "datalink/preferences.json", 2)]
    [InlineData("datalink", "data/history.db", 2)]
    [InlineData("data", "outside/link-to-preferences.csv", 2)]
    [InlineData("data", "datalink/mine.csv", 0)]
    public void The_data_folders_own_files_are_refused_also_when_reached_through_links(string dataDir, string target, int expected)
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateSymbolicLink(_dir.File("datalink"), "data");
        File.CreateSymbolicLink(Path.Combine(_outside, "link-to-preferences.csv"), Path.Combine(_data, "preferences.json"));
        var before = GameFiles();

        var (code, _, err) = Export("--data-dir", _dir.File(dataDir), "--export-history", _dir.File(target));

        Assert.True(code == expected, string.Join('\n', err));
        if (expected == 2) Assert.Contains("only a .csv file", Assert.Single(err));
        else Assert.StartsWith("id,level,", File.ReadAllText(Path.Combine(_data, "mine.csv")));
        Assert.Equal(before, GameFiles());
        AssertNoHiddenFileLeft();
    }

    // The error named the hidden file the export was writing, which the player never asked for.
    [MountFact]
    public void On_a_full_disk_the_export_fails_naming_its_target_and_the_old_file_stays_whole()
    {
        using var disk = MountedFolder.SmallDisk();
        var target = disk.File("runs.csv");
        File.WriteAllText(target, "old");
        disk.Fill();

        var (code, stdout, err) = Export("--data-dir", _data, "--export-history", target);

        Assert.Equal(ExitCodes.Failed, code);
        Assert.Equal("", stdout);
        var line = Assert.Single(err);
        Assert.Contains(target, line);
        Assert.DoesNotContain(".tmp", line);
        Assert.Equal("old", File.ReadAllText(target));
        Assert.DoesNotContain(disk.Names(), n => n.EndsWith(".tmp", StringComparison.Ordinal));
    }
}
