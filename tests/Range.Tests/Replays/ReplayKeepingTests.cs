/*
 * Checks which files pruning leaves in a replay folder. Each test fills a temporary folder with
 * tiny files whose names carry a start time, prunes it and compares the sorted names that remain.
 * The tests about bests use a full game host, whose KeepAlways draws on the recorded history; the
 * tests about name order and leftovers need only a bare GameHost.
 */
using Range.Game;
using Range.Platform;
using Range.Tests.History;
using Range.Tests.Platform;
using Xunit;

namespace Range.Tests.Replays;

public class ReplayKeepingTests
{
    /// <summary>
    /// Files share this write time unless a test says otherwise, so the order has to come from
    /// their names.
    /// </summary>
    private static readonly DateTime Written = new(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc);

    private static string ReplaysOf(TempFolder dir)
    {
        // The folder is made here because the tests put files in it before any run has been
        // recorded.
        var folder = Path.Combine(dir.Path, RunReplays.FolderName);
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static void Put(string folder, string name, DateTime written)
    {
        var path = Path.Combine(folder, name);
        // One byte is enough content, as these tests depend on names and write times only.
        File.WriteAllBytes(path, [1]);
        File.SetLastWriteTimeUtc(path, written);
    }

    /// <summary>
    /// Directory.GetFiles promises no order, so the names are sorted before they are compared.
    /// </summary>
    private static string[] Left(string folder) =>
        Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void Pruning_keeps_the_newest_and_the_replay_of_each_run_holding_a_best()
    {
        using var dir = new TempFolder();
        var folder = ReplaysOf(dir);
        using var host = RangeGame.CreateHost(new HostOptions { DataFolder = dir.Path });
        // Runs of level 1 (a goal of 40: every win ends on 40 points), oldest first.
        (int Points, double Seconds, double Accuracy, RunResult Result)[] runs =
        {
            (40, 30, 0.5, RunResult.Completed), // the first to the most points
            (40, 30, 0.8, RunResult.Completed), // the first to the best accuracy
            (40, 12, 0.8, RunResult.Completed), // the first to the fastest win
            (40, 12, 0.6, RunResult.Completed),
            (60, 10, 0.9, RunResult.Failed),
            (40, 30, 0.5, RunResult.Completed),
            (40, 30, 0.5, RunResult.Completed),
            (40, 30, 0.5, RunResult.Completed),
        };
        for (int i = 0; i < runs.Length; i++)
        {
            // Index 0 becomes 20260301 and index 7 becomes 20260308. The day has a single digit
            // here, so the table can hold at most nine runs.
            string name = $"2026030{i + 1}-120000-L1.replay";
            Put(folder, name, Written);
            var run = HistoryStoreTests.Run(host.History.NewRunId(), points: runs[i].Points, duration: runs[i].Seconds, result: runs[i].Result, accuracy: runs[i].Accuracy);
            // The history row names its replay as folder, forward slash, file name. This is the
            // link by which a run with a best protects its file.
            run.Replay = RunReplays.FolderName + "/" + name;
            host.History.Record(run);
        }
        // The rows must be in the database before pruning asks which runs hold a best.
        host.History.Flush();

        host.Replays.KeepNewest = 2;
        var fromHistory = host.Replays.KeepAlways!;
        int asked = 0;
        // Wraps the history's own callback to count the calls: one prune asks once, not once for
        // each file.
        host.Replays.KeepAlways = () =>
        {
            asked++;
            return fromHistory();
        };
        host.Replays.Prune(folder);

        // Runs 7 and 8 stay as the two newest, and runs 1, 2 and 3 as the first to reach a best.
        // Runs 4 and 6 only equal those figures. Run 5 has the highest points, the shortest time
        // and the best accuracy, but it failed, so its file goes.
        Assert.Equal(new[] { "20260301-120000-L1.replay", "20260302-120000-L1.replay", "20260303-120000-L1.replay", "20260307-120000-L1.replay", "20260308-120000-L1.replay" }, Left(folder));
        Assert.Equal(1, asked);
    }

    [Fact]
    public void A_history_that_cannot_be_read_keeps_every_replay()
    {
        using var dir = new TempFolder();
        var folder = ReplaysOf(dir);
        using var host = RangeGame.CreateHost(new HostOptions { DataFolder = dir.Path });
        host.History.Record(HistoryStoreTests.Run(host.History.NewRunId()));
        host.History.Flush();
        using (var other = HistoryStoreTests.Open(Path.Combine(dir.Path, HistoryStore.FileName)))
        using (var drop = other.CreateCommand())
        {
            // Dropping the tables through a second connection makes the host's later query for
            // bests fail.
            drop.CommandText = "DROP TABLE shots; DROP TABLE runs;";
            drop.ExecuteNonQuery();
        }
        string[] names = { "20260301-120000-L1.replay", "20260302-120000-L1.replay", "20260303-120000-L1.replay" };
        foreach (var name in names) Put(folder, name, Written);

        // With one file to keep, two of the three would go if a failed query counted as no bests.
        // A failed query has to stop the removal altogether.
        host.Replays.KeepNewest = 1;
        host.Replays.Prune(folder);

        Assert.Equal(names, Left(folder));
    }

    // Oldest first. Runs started in one second share the time and are numbered from the second on; the
    // write time only decides between names that say nothing more.
    public static TheoryData<string[], int, bool> SameSecond => new()
    {
        { new[] { "20260301-120000-L14.replay", "20260301-120000-L14-2.replay", "20260301-120000-L14-9.replay", "20260301-120000-L14-10.replay", "20260301-120000-L14-11.replay" }, 2, false },
        { new[] { "20260301-120000.replay", "20260301-120000-2.replay", "20260301-120000-10.replay" }, 1, false },
        { new[] { "20260301-115959-L1-12.replay", "20260301-120000-L2.replay" }, 1, false },
        { new[] { "20260301-120000-L2.replay", "20260301-120000-L1.replay" }, 1, true },
    };

    /// <summary>
    /// In the first row 9, 10 and 11 must compare as numbers, since as text 10 sorts before 9;
    /// keeping two leaves 10 and 11. A name without a number is the first of its second. The third
    /// row shows that the start time outranks the number, and the fourth that the write time
    /// decides between two levels started together.
    /// </summary>
    [Theory]
    [MemberData(nameof(SameSecond))]
    public void Pruning_orders_runs_by_start_time_then_by_their_number_in_that_second(string[] oldestFirst, int keep, bool writtenInOrder)
    {
        using var dir = new TempFolder();
        var folder = ReplaysOf(dir);
        for (int i = 0; i < oldestFirst.Length; i++) Put(folder, oldestFirst[i], writtenInOrder ? Written.AddSeconds(i) : Written);
        using var host = new GameHost(new HostOptions());
        host.Replays.KeepNewest = keep;
        host.Replays.Prune(folder);
        // The last keep entries of an oldest-first list are the newest, sorted here only to match
        // Left.
        Assert.Equal(oldestFirst[^keep..].Order(StringComparer.Ordinal), Left(folder));
    }

    [Fact]
    public void Pruning_removes_what_writes_cut_off_left_behind()
    {
        using var dir = new TempFolder();
        var folder = ReplaysOf(dir);
        Put(folder, "20260301-120000-L1.replay", Written);
        Put(folder, "20260301-120000-L1-2.replay.tmp", Written);
        // This leftover has a later start time than the finished replay, so being the newest does
        // not save a .tmp file.
        Put(folder, "20260302-080000-L3.replay.tmp", Written);
        using var host = new GameHost(new HostOptions());
        host.Replays.Prune(folder);
        Assert.Equal(new[] { "20260301-120000-L1.replay" }, Left(folder));
    }
}
