/*
 * Checks where the game keeps its data and what happens when that place cannot be used.
 * DefaultPath works out the folder from environment variables, Open creates a folder or returns
 * null with a reason, and OpenStorage turns the result into a preference store and a log, which
 * stay in memory when the folder is null. The last test goes through a whole GameHost and looks at
 * the files it leaves.
 */
using Range.Game;
using Range.Platform;
using Xunit;

namespace Range.Tests.Platform;

public class DataFolderTests
{
    [Theory]
    [InlineData("/home/p", "/data/xdg", "/data/xdg/range")]
    [InlineData("/home/p", null, "/home/p/.local/share/range")]
    [InlineData("/home/p", "", "/home/p/.local/share/range")]
    [InlineData("/home/p", "relative/xdg", "/home/p/.local/share/range")]
    public void The_usual_place_follows_the_data_home_rules(string home, string? xdg, string expected)
    {
        // The expected paths are Linux ones, so on other systems the cases pass without checking
        // anything.
        if (!OperatingSystem.IsLinux()) return;
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = xdg };
        // The variables come in through a function, so the real environment is neither read nor
        // changed. An empty or relative XDG_DATA_HOME counts as not set.
        Assert.Equal(expected, DataFolder.DefaultPath(name => env.GetValueOrDefault(name)));
    }

    [Fact]
    public void An_override_folder_is_created_and_used()
    {
        using var dir = new TempFolder();
        var wanted = Path.Combine(dir.Path, "a", "b");
        var folder = DataFolder.Open(wanted, out var problem);
        Assert.Null(problem);
        Assert.Equal(wanted, folder);
        Assert.True(Directory.Exists(wanted));
        // Open must leave nothing of its own behind in the new folder.
        Assert.Empty(Directory.GetFileSystemEntries(wanted));
    }

    [Fact]
    public void An_unwritable_folder_gives_one_reason_and_in_memory_storage()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("file"), "");
        // This path leads through an ordinary file, so the folder cannot be created whatever
        // rights the user running the test has.
        var wanted = Path.Combine(dir.File("file"), "data");

        var folder = DataFolder.Open(wanted, out var problem);

        Assert.Null(folder);
        Assert.NotNull(problem);
        Assert.Contains(wanted, problem);
        Assert.DoesNotContain('\n', problem);
        var (prefs, log) = DataFolder.OpenStorage(folder);
        using (log)
        {
            prefs.SetInt("A", 1);
            prefs.Flush();
            Assert.Equal(1, prefs.GetInt("A"));
            Assert.Null(prefs.FilePath);
            Assert.Null(log.FilePath);
        }
    }

    [Fact]
    public void A_host_given_a_data_folder_keeps_its_store_and_log_there()
    {
        using var dir = new TempFolder();
        using (var host = new GameHost(new HostOptions { DataFolder = dir.Path }))
        {
            host.Prefs.SetString(StoredKeys.UserName.Name, "charlie");
            host.Log.Info("started");
        }
        Assert.Equal(["debug.log", "preferences.json"], dir.Names());
        // A new store opened on the folder after the host is disposed can know the name only from
        // the disk.
        Assert.Equal("charlie", new PreferenceStore(dir.Path, new DebugLog()).GetString(StoredKeys.UserName.Name));
    }
}
