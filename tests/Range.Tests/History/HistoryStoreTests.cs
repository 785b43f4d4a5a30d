/*
 * Checks how run history is kept: written to an SQLite file and read back, held in memory when
 * that file cannot be used, turned into bests, and exported as CSV. A typical test builds records
 * with Run, gives them to a HistoryStore on a temporary or size-limited folder, disposes it and
 * opens a second store, because only what the second one reads proves that the data reached the
 * disk. Open, Exec and Scalar go around the store to prepare or inspect the file directly. The
 * error count of the DebugLog shows how often a problem was reported, so one log is often shared
 * by two stores.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Range.Platform;
using Range.Tests.Platform;
using Xunit;

namespace Range.Tests.History;

public class HistoryStoreTests
{
    /// <summary>
    /// Builds a record whose defaults agree with each other: 4 hits of 5 shots give accuracy 0.8,
    /// and 40 points over 5 shots give 8 per bullet. Overriding one value does not adjust the rest,
    /// so accuracy: 0.5 still comes with Hits = 4. StartedAt is noon plus the id in minutes, which
    /// makes it predictable from the id. ShotCount follows the shots passed in, while Shots stays
    /// 5.
    /// </summary>
    internal static RunRecord Run(long id, int level = 1, RunResult result = RunResult.Completed, int points = 40, double accuracy = 0.8,
        int stars = 2, double duration = 20, int gun = 1, params ShotRecord[] shots) => new()
        {
            Id = id, Level = level, Gun = gun, StartedAt = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc).AddMinutes(id),
            DurationS = duration, Result = result, Points = points, Goal = 40, Shots = 5, Hits = 4, HeadHits = 2, BodyHits = 2,
            Accuracy = accuracy, HeadShare = 0.5, PointsPerBullet = points / 5.0, FirstHitS = 0.5, MedianReactionS = 0.7, Seed = 7,
            Version = "1.0.0", Stars = stars, ShotList = shots, ShotCount = shots.Length,
        };

    [Fact]
    public void A_run_and_its_shots_come_back_after_the_game_restarts()
    {
        using var dir = new TempFolder();
        // These times and positions are sums of powers of two (0.5, 1.25, -20.5), so they come
        // back exactly and can be compared without a tolerance. The miss has no position, which
        // covers a shot with X and Y left at their defaults.
        var shots = new[]
        {
            new ShotRecord { Time = 0.5f, Kind = ShotKind.Head, X = -3.5f, Y = 51f, Points = 10 },
            new ShotRecord { Time = 1.25f, Kind = ShotKind.Miss, Points = 0 },
            new ShotRecord { Time = 2f, Kind = ShotKind.Ring8, X = 12f, Y = -20.5f, Points = 8 },
        };
        var log = new DebugLog();
        // There is no Flush here: the run reaches the second store only if Dispose finishes the
        // writing. The block also has to end before the folder is opened again.
        using (var store = new HistoryStore(dir.Path, log))
        {
            var id = store.NewRunId();
            store.Record(Run(id, shots: shots));
        }
        using var again = new HistoryStore(dir.Path, log);
        Assert.Equal(0, log.ErrorCount);
        // An empty history hands out 1 as its first id, so this is the run recorded above, and its
        // start time below is 12:00 plus one minute.
        var back = again.Run(1)!;
        Assert.Equal(RunResult.Completed, back.Result);
        Assert.Equal(new DateTime(2026, 3, 1, 12, 1, 0, DateTimeKind.Utc), back.StartedAt);
        Assert.Equal((40, 40, 5, 4, 0.8, 7, 2), (back.Points, back.Goal, back.Shots, back.Hits, back.Accuracy, back.Seed, back.Stars));
        Assert.Equal(shots, back.ShotList);
        // The next id follows the stored ones.
        Assert.Equal(2, again.NewRunId());
        Assert.Equal(1, again.Level(1)!.Attempts);
    }

    [Fact]
    public void A_new_file_is_made_at_the_current_layout_in_write_ahead_mode()
    {
        using var dir = new TempFolder();
        // Opening and closing with nothing recorded must be enough to create the file and its
        // tables.
        using (new HistoryStore(dir.Path, new DebugLog())) { }
        using var conn = Open(dir.File(HistoryStore.FileName));
        Assert.Equal(HistorySchema.CurrentVersion, HistorySchema.VersionOf(conn));
        // Write-ahead mode is stored in the database file itself, so a fresh connection reports it
        // without setting it.
        Assert.Equal("wal", Scalar(conn, "PRAGMA journal_mode"));
        // SQLite integers arrive as a boxed long. The expected value must be 0L, as a boxed int
        // would not compare equal.
        Assert.Equal(0L, Scalar(conn, "SELECT count(*) FROM runs"));
    }

    [Fact]
    public void A_file_of_the_first_layout_is_brought_up_to_date_with_its_runs_kept()
    {
        using var dir = new TempFolder();
        using (var conn = Open(dir.File(HistoryStore.FileName)))
        {
            // Stops the migration at layout 1, so the rows below go into tables as that layout has
            // them. The insert into shots names no columns and therefore depends on their number
            // and order there. The connection closes before the store opens the same file and
            // migrates the rest of the way.
            HistorySchema.Migrate(conn, target: 1);
            Exec(conn, """
                INSERT INTO runs(id, level, gun, started_at, duration_s, result, points, goal, shots, hits, body_hits, head_hits,
                    hostage_hits, bottle_hits, ring10_hits, ring8_hits, ring6_hits, accuracy, head_share, points_per_bullet, version)
                VALUES (4, 2, 1, '2026-01-02T03:04:05.000Z', 31.5, 'completed', 52, 50, 8, 6, 0, 0, 0, 0, 3, 2, 1, 0.75, 0, 6.5, '0.9.0'),
                       (5, 2, 2, '2026-01-02T03:05:05.000Z', 40, 'failed', 20, 50, 9, 3, 0, 0, 0, 0, 1, 1, 1, 0.33, 0, 2.2, '0.9.0');
                INSERT INTO shots VALUES (4, 0, 1.5, 'ring10', 1, 2, 10);
                """);
        }
        var log = new DebugLog();
        using var store = new HistoryStore(dir.Path, log);
        Assert.Equal(0, log.ErrorCount);
        var level = store.Level(2)!;
        // Two attempts, of which only run 4 was completed, so the points, accuracy and time are
        // that run's: 52, 0.75 and 31.5 s.
        Assert.Equal((2, 1, 52, 0.75, 31.5), (level.Attempts, level.Completed, level.BestPoints, level.BestAccuracy, level.FastestWin));
        // The row was inserted without a star count, and must read as 0 after the migration
        // instead of failing.
        Assert.Equal(0, store.Run(4)!.Stars);
        Assert.Single(store.Run(4)!.ShotList);
        // Ids continue from the highest stored one: 5 is taken, so 6 is next, though ids 1 to 3
        // were not used.
        Assert.Equal(6, store.NewRunId());
        // The store is still open when the second connection looks at the file, so pending work
        // has to be finished first.
        store.Flush();
        using var check = Open(dir.File(HistoryStore.FileName));
        Assert.Equal(HistorySchema.CurrentVersion, HistorySchema.VersionOf(check));
    }

    /// <summary>
    /// Each name picks a case of the switch in the test below. A name without a case would leave no
    /// file at all, and the check for a damaged copy would fail.
    /// </summary>
    public static TheoryData<string> Damage => new() { "garbage", "cut-short", "directory" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_file_that_cannot_be_read_is_moved_aside_with_one_log_line_and_a_new_history_starts(string damage)
    {
        using var dir = new TempFolder();
        var path = dir.File(HistoryStore.FileName);
        switch (damage)
        {
            case "garbage":
                // The cast wraps at 256, so the bytes run 0, 37, 74, 111, 148, 185, 222, 3 and so
                // on. That does not begin with the text an SQLite file starts with, so the file is
                // refused as no database.
                File.WriteAllBytes(path, Enumerable.Range(0, 8192).Select(i => (byte)(i * 37)).ToArray());
                break;
            case "cut-short":
                // 200 runs with 20 shots each store 4000 shots, which makes a file of many pages.
                // The store is disposed when the loop ends, before the file is read. Keeping the
                // first third leaves a valid start whose later pages are gone, unlike the garbage
                // case, which fails at the first bytes.
                using (var store = new HistoryStore(dir.Path, new DebugLog()))
                    for (int i = 0; i < 200; i++) store.Record(Run(store.NewRunId(), shots: new ShotRecord[20]));
                var whole = File.ReadAllBytes(path);
                File.WriteAllBytes(path, whole[..(whole.Length / 3)]);
                break;
            case "directory":
                // A folder under the file's name cannot be opened as a database either. Moving it
                // aside takes a folder move, which is why the check below accepts a file or a
                // directory.
                Directory.CreateDirectory(path);
                break;
        }
        var log = new DebugLog();
        using (var store = new HistoryStore(dir.Path, log))
        {
            // After moving the damaged file away the store must go on with a new file, not fall
            // back to memory.
            Assert.False(store.InMemory);
            Assert.NotNull(store.DamagedCopy);
            Assert.StartsWith(HistoryStore.FileName + ".damaged-", Path.GetFileName(store.DamagedCopy));
            Assert.True(File.Exists(store.DamagedCopy) || Directory.Exists(store.DamagedCopy));
            Assert.Equal(1, log.ErrorCount);
            Assert.Equal(0, store.TotalRuns);
            store.Record(Run(store.NewRunId()));
        }
        // A second start with the same log: one stored run proves the new file was really used,
        // and an error count still at 1 proves this start found nothing to report.
        using var fresh = new HistoryStore(dir.Path, log);
        Assert.Equal(1, fresh.TotalRuns);
        Assert.Equal(1, log.ErrorCount);
    }

    // A sound history on a folder that cannot be written (read-only, or a full disk) is no damaged one: it
    // stays where it is, untouched, its runs show (the records, the end panel's bests), and the runs of
    // this start are kept in memory. Before, it was moved aside, and the player's record looked empty.
    [MountTheory]
    [InlineData("read-only")]
    [InlineData("full")]
    public void A_history_on_a_folder_that_cannot_be_written_is_read_and_left_as_it_is(string trouble)
    {
        static void TwoRuns(string folder)
        {
            using var store = new HistoryStore(folder, new DebugLog());
            store.Record(Run(store.NewRunId(), points: 40));
            store.Record(Run(store.NewRunId(), level: 2, points: 55));
        }
        // The read-only folder must get its runs through the callback, since nothing can be
        // written once it is mounted so. The small disk is writable at first, so its runs are
        // added below and the rest of the space is then filled.
        using var dir = trouble == "read-only" ? MountedFolder.ReadOnly(m => TwoRuns(m.Path)) : MountedFolder.SmallDisk(256);
        string? filler = null;
        if (trouble == "full")
        {
            TwoRuns(dir.Path);
            filler = dir.Fill();
        }
        // Taken after the filler was made, so the filler counts among the names that must still be
        // there at the end.
        var before = dir.Names();
        var bytes = File.ReadAllBytes(dir.File(HistoryStore.FileName));
        var log = new DebugLog();
        using (var store = new HistoryStore(dir.Path, log))
        {
            Assert.True(store.InMemory);
            Assert.Null(store.DamagedCopy);
            // InMemory does not mean empty: the two stored runs were read and are counted, though
            // nothing can be written back.
            Assert.Equal(2, store.TotalRuns);
            Assert.Equal(40, store.Level(1)!.BestPoints);
            Assert.Equal(1, store.Level(2)!.Attempts);
            Assert.Equal(1, log.ErrorCount);
            // This start's runs count on top, in memory.
            Assert.Equal(3, store.NewRunId());
            store.Record(Run(3, points: 60));
            Assert.Equal(60, store.Level(1)!.BestPoints);
        }
        // Nothing moved or added but the database's own empty log and index, which reading may leave.
        Assert.Empty(before.Except(dir.Names()));
        Assert.Empty(dir.Names().Except(before).Except([HistoryStore.FileName + "-wal", HistoryStore.FileName + "-shm"]));
        Assert.Equal(bytes, File.ReadAllBytes(dir.File(HistoryStore.FileName)));
        // The read-only case ends here, as it has no filler to remove.
        if (filler == null) return;
        // Room again: the next start uses the file itself, with its runs.
        File.Delete(filler);
        using var later = new HistoryStore(dir.Path, new DebugLog());
        Assert.False(later.InMemory);
        // Two and not three: the disk was still full when the previous store closed, so the run it
        // held in memory did not reach the file.
        Assert.Equal(2, later.TotalRuns);
    }

    // Runs played while the history could not be written wait in memory, and go into the file once it has
    // room again: at the next run's end, or at the close. Before, they were gone at the close.
    [MountTheory]
    [InlineData("at the next run")]
    [InlineData("at the close")]
    public void Runs_kept_in_memory_on_a_full_disk_are_written_once_it_has_room(string when)
    {
        using var dir = MountedFolder.SmallDisk(256);
        // Disposed at the end of this line, so run 1 is in the file before the disk fills up.
        using (var first = new HistoryStore(dir.Path, new DebugLog())) first.Record(Run(first.NewRunId(), points: 40));
        var filler = dir.Fill();
        var log = new DebugLog();
        using (var store = new HistoryStore(dir.Path, log))
        {
            Assert.True(store.InMemory);
            store.Record(Run(store.NewRunId(), points: 55, shots: new ShotRecord { Time = 1, Kind = ShotKind.Head, X = 1, Y = 2, Points = 10 }));
            store.Flush();
            // The flush met a disk that is still full, so the store must go on reporting that it
            // is in memory.
            Assert.True(store.InMemory);
            File.Delete(filler);
            // In the other case nothing more is called on the store after the filler is deleted,
            // so only Dispose is left to write run 2.
            if (when == "at the next run")
            {
                store.Record(Run(store.NewRunId(), level: 2, points: 70));
                store.Flush();
                Assert.False(store.InMemory);
                // Set after the store has returned to the file, so it must be saved there and not
                // only in memory. The last line of the test reads it back.
                store.SetReplay(3, "r3.replay");
            }
        }
        // Looked up after the store is closed, so that the line is there in both cases: logged at
        // the third run, or during Dispose.
        Assert.Contains(log.Snapshot(), l => l.Text.Contains("can be written again", StringComparison.Ordinal));
        using var later = new HistoryStore(dir.Path, new DebugLog());
        Assert.False(later.InMemory);
        // Runs 1, 2 and 3 when a third was played, otherwise run 1 and the one that had waited.
        Assert.Equal(when == "at the next run" ? 3 : 2, later.TotalRuns);
        Assert.Equal(55, later.Level(1)!.BestPoints);
        // The waiting run must bring its shots along, not just its totals.
        Assert.Single(later.Run(2)!.ShotList);
        if (when == "at the next run") Assert.Equal("r3.replay", later.Run(3)!.Replay);
    }

    // The disk fills while the game runs: the run that could not be written still shows on the records
    // screen, and is written with the next once there is room. Before, it was missing from both for good.
    [MountFact]
    public void A_run_that_meets_a_full_disk_waits_in_memory_and_is_written_with_the_next()
    {
        using var dir = MountedFolder.SmallDisk(256);
        var log = new DebugLog();
        // Enough shots that the run cannot fit in what the log file already holds.
        var many = Enumerable.Range(0, 3000).Select(i => new ShotRecord { Time = i, Kind = ShotKind.Body, X = i, Y = -i, Points = 5 }).ToArray();
        using (var store = new HistoryStore(dir.Path, log))
        {
            store.Record(Run(store.NewRunId(), points: 40));
            // Gets run 1 into the file while there is room, so that only run 2 meets the full
            // disk.
            store.Flush();
            var filler = dir.Fill();
            store.Record(Run(store.NewRunId(), points: 50, shots: many));
            store.Flush();
            Assert.True(store.InMemory);
            // The list joins the run from the file with the one waiting in memory, oldest first,
            // as the player should see no difference.
            Assert.Equal([40, 50], store.RunsOfLevel(1, 10).Select(r => r.Points));
            Assert.Equal(3000, store.Run(2)!.ShotCount);
            File.Delete(filler);
            // Recording the third run is what makes the store try the file again. Run 2 has to be
            // written along with it.
            store.Record(Run(store.NewRunId(), points: 60));
            store.Flush();
            Assert.False(store.InMemory);
        }
        using var later = new HistoryStore(dir.Path, new DebugLog());
        Assert.Equal([40, 50, 60], later.RunsOfLevel(1, 10).Select(r => r.Points));
        // Compares 3000 shots in order. Their values are whole numbers small enough for a float to
        // hold exactly, so nothing is lost on the way.
        Assert.Equal(many, later.Run(2)!.ShotList);
    }

    // Runs another program put in the file meanwhile would share ids with the ones waiting: the file is
    // then left as it is and this start's runs stay in memory.
    [MountFact]
    public void A_file_that_gained_runs_meanwhile_is_not_written_over()
    {
        using var dir = MountedFolder.SmallDisk(256);
        using (var first = new HistoryStore(dir.Path, new DebugLog())) first.Record(Run(first.NewRunId(), points: 40));
        var filler = dir.Fill();
        var log = new DebugLog();
        using (var store = new HistoryStore(dir.Path, log))
        {
            store.Record(Run(store.NewRunId(), points: 55));
            store.Flush();
            File.Delete(filler);
            // Plays the other program: it writes a run straight into the file under id 2, which
            // the waiting run with 55 points already has. Level 5 and 99 points tell the two
            // apart.
            using (var other = Open(dir.File(HistoryStore.FileName)))
                HistoryStore.WriteRun(other, Run(2, level: 5, points: 99));
            // Makes the store try the file again now that there is room. It must notice the
            // foreign run and stay in memory.
            store.Record(Run(store.NewRunId(), points: 60));
            store.Flush();
            Assert.True(store.InMemory);
            // The store's own view keeps its own run 2. The foreign one is on level 5 and would
            // not be listed here in any case.
            Assert.Equal([40, 55, 60], store.RunsOfLevel(1, 10).Select(r => r.Points));
        }
        Assert.Contains(log.Snapshot(), l => l.Text.Contains("not written again", StringComparison.Ordinal));
        using var later = new HistoryStore(dir.Path, new DebugLog());
        // The file holds run 1 and the foreign run 2. The runs with 55 and 60 points lived only in
        // the closed store.
        Assert.Equal(2, later.TotalRuns);
        Assert.Equal(99, later.Run(2)!.Points);
    }

    [Fact]
    public void A_file_from_a_newer_game_is_left_alone_and_this_run_is_kept_in_memory()
    {
        using var dir = new TempFolder();
        var path = dir.File(HistoryStore.FileName);
        // Layout number 99 is above the current one, so the store cannot know what the tables
        // mean. The connection closes here, before the bytes are taken for comparison.
        using (var conn = Open(path)) Exec(conn, "CREATE TABLE future(x); PRAGMA user_version = 99;");
        var before = File.ReadAllBytes(path);
        var log = new DebugLog();
        using (var store = new HistoryStore(dir.Path, log))
        {
            Assert.True(store.InMemory);
            Assert.Null(store.DamagedCopy);
            store.Record(Run(store.NewRunId()));
            Assert.Single(store.RunsOfLevel(1, 10));
        }
        Assert.Equal(1, log.ErrorCount);
        // Byte for byte the same: even switching the file to write-ahead mode would change its
        // header, so the layout has to be checked before anything is set.
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.DoesNotContain(dir.Names(), n => n.Contains("damaged", StringComparison.Ordinal));
    }

    // The player's runs are in a file this build cannot read: an export of none of them is no success.
    [Fact]
    public void Exporting_a_history_of_a_newer_game_writes_nothing_and_says_why()
    {
        using var dir = new TempFolder();
        using (var conn = Open(dir.File(HistoryStore.FileName))) Exec(conn, "CREATE TABLE future(x); PRAGMA user_version = 99;");
        var csv = dir.File("out.csv");
        var output = new StringWriter();
        var err = new StringWriter();
        // Goes through the real command line, so the exit code, the message and the missing file
        // are checked together. Both writers are handed to the runner too, which lets the test
        // read what it prints.
        int code = Range.Headless.CommandLine.GameCommandLine.Run(["--data-dir", dir.Path, "--export-history", csv],
            o => new Range.Headless.CommandLine.GameRunner(o, output, err, null).Run(), output, err);
        Assert.Equal(Range.Headless.CommandLine.ExitCodes.Failed, code);
        Assert.Contains("could not be read", err.ToString());
        Assert.False(File.Exists(csv));
        // An export that gives up must not leave a half-written temporary file behind either.
        Assert.DoesNotContain(dir.Names(), n => n.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_data_folder_the_history_lives_in_memory_with_everything_working()
    {
        var log = new DebugLog();
        // A null folder means that no file is wanted. That is no failure, so the log must stay
        // without errors at the end.
        using var store = new HistoryStore(null, log);
        Assert.True(store.InMemory);
        store.Record(Run(store.NewRunId(), points: 44));
        store.Record(Run(store.NewRunId(), result: RunResult.Failed, points: 12));
        // Runs come back in the order they were recorded, and failed ones are listed too.
        Assert.Equal(new[] { 44, 12 }, store.RunsOfLevel(1, 10).Select(r => r.Points));
        Assert.Equal(2, store.Level(1)!.Attempts);
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_keeps_the_history_in_memory_with_one_log_line()
    {
        using var dir = new TempFolder();
        // An ordinary file stands where the parent folder would have to be, so creating the data
        // folder fails whatever rights the user has.
        File.WriteAllText(dir.File("a-file"), "");
        var log = new DebugLog();
        using var store = new HistoryStore(Path.Combine(dir.File("a-file"), "data"), log);
        Assert.True(store.InMemory);
        store.Record(Run(store.NewRunId()));
        Assert.Single(store.RunsOfLevel(1, 5));
        Assert.Equal(1, log.ErrorCount);
    }

    [Fact]
    public void A_folder_that_goes_away_mid_run_costs_one_log_line_and_keeps_the_records_in_memory()
    {
        using var dir = new TempFolder();
        var log = new DebugLog();
        using var store = new HistoryStore(dir.Path, log);
        store.Record(Run(store.NewRunId()));
        store.Flush();
        // Run 1 is flushed and on disk by now. The folder then goes while the store still has its
        // file open.
        Directory.Delete(dir.Path, recursive: true);
        for (int i = 0; i < 3; i++) store.Record(Run(store.NewRunId()));
        store.Flush();
        // None is accepted as well as one: on Unix a deleted file stays usable through a handle
        // that is already open, so the writes may simply succeed. Three failing runs must still
        // not give three lines.
        Assert.True(log.ErrorCount <= 1);
        Assert.Equal(4, store.Level(1)!.Attempts);
    }

    [Fact]
    public void Bests_come_from_completed_runs_and_a_run_recorded_again_counts_once()
    {
        using var store = new HistoryStore(null, new DebugLog());
        // The first two runs split the bests between them: this one has the most points, the next
        // the better accuracy, time and stars. The failed third beats both on points, accuracy and
        // time, and must count only as an attempt.
        store.Record(Run(store.NewRunId(), points: 60, accuracy: 0.5, stars: 1, duration: 30));
        store.Record(Run(store.NewRunId(), points: 45, accuracy: 0.9, stars: 3, duration: 25, gun: 2));
        store.Record(Run(store.NewRunId(), result: RunResult.Failed, points: 99, accuracy: 1, stars: 0, duration: 5, gun: 2));
        var s = store.Level(1)!;
        Assert.Equal((3, 2, 60, 0.9, 25.0, 3), (s.Attempts, s.Completed, s.BestPoints, s.BestAccuracy, s.FastestWin, s.BestStars));
        // Gun 2 was used in two runs and gun 1 in one, so failed runs count for the gun.
        Assert.Equal(2, store.MostUsedGun);

        // Play went on after that failure and the run was then won: still three attempts.
        store.Record(Run(3, points: 70, accuracy: 0.7, stars: 2, duration: 40, gun: 2));
        // Id 3 was recorded twice and the later record replaced the earlier, so the attempts stay
        // at 3 while the completed runs rise to 3 and 70 points beat 60.
        s = store.Level(1)!;
        Assert.Equal((3, 3, 70), (s.Attempts, s.Completed, s.BestPoints));
        var stored = store.RunsOfLevel(1, 10);
        Assert.Equal(new[] { RunResult.Completed, RunResult.Completed, RunResult.Completed }, stored.Select(r => r.Result));
        // The three runs have 1, 3 and 2 stars, but a level adds only its best to the total: 3,
        // not 6.
        Assert.Equal(3, store.TotalStars);
    }

    // Every win of a goal level ends on the goal's points, so ties are the rule: each best is held by the
    // first run to reach it, and a later run that only equals it holds nothing.
    [Fact]
    public void Each_best_of_a_level_is_held_by_the_first_run_to_reach_it()
    {
        using var store = new HistoryStore(null, new DebugLog());
        (int Level, RunResult Result, int Points, double Accuracy, double Seconds, string? Replay)[] runs =
        {
            (1, RunResult.Completed, 40, 0.5, 30, "r1"), // most points (every win has 40)
            (1, RunResult.Completed, 40, 0.8, 30, "r2"), // best accuracy
            (1, RunResult.Completed, 40, 0.8, 12, "r3"), // fastest win; equals the best accuracy
            (1, RunResult.Completed, 40, 0.6, 12, "r4"), // equals the fastest win
            (1, RunResult.Failed, 60, 0.9, 10, "r5"), // better at everything, but not won
            (1, RunResult.Completed, 40, 0.5, 30, "r6"),
            (2, RunResult.Completed, 20, 0.3, 40, "r7"), // a level's own bests, however low
            (3, RunResult.Completed, 50, 0.9, 10, null), // from before replays were kept
            (3, RunResult.Completed, 50, 0.9, 10, "r9"),
        };
        foreach (var r in runs)
        {
            // Run has no parameter for the replay, so it is set afterwards, before the store gets
            // the record.
            var run = Run(store.NewRunId(), level: r.Level, result: r.Result, points: r.Points, accuracy: r.Accuracy, duration: r.Seconds);
            run.Replay = r.Replay;
            store.Record(run);
        }
        store.Flush();
        // Run 8 holds the bests of level 3 but has no replay, so r9, which only equals it, must
        // not appear in its place. Sorting the names keeps the check independent of the order they
        // are returned in.
        Assert.Equal(new[] { "r1", "r2", "r3", "r7" }, store.ReplaysHoldingBests()!.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_export_is_rfc4180_with_a_header_and_one_row_per_run_in_the_invariant_culture()
    {
        using var store = new HistoryStore(null, new DebugLog());
        // The version below has a comma, quotes and a line break, the characters that force a
        // field into quotes. 0.8125 is exact in binary and would show a decimal comma if the
        // culture leaked into the export.
        var odd = Run(store.NewRunId(), accuracy: 0.8125);
        odd.Version = "1,0 \"beta\"\nsecond line";
        odd.Replay = "replays/1.rpl";
        store.Record(odd);
        var plain = Run(store.NewRunId(), result: RunResult.Left);
        plain.FirstHitS = null;
        plain.Seed = null;
        store.Record(plain);
        // The culture belongs to the thread, which other tests may use next, so it is put back
        // even when the export throws.
        var prior = CultureInfo.CurrentCulture;
        string csv;
        try
        {
            // A culture that writes decimal commas, as many players' machines do.
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            comma.NumberFormat.NumberGroupSeparator = ".";
            CultureInfo.CurrentCulture = comma;
            var w = new StringWriter();
            // The returned count is of runs, without the header. The parsed text therefore has
            // three rows.
            Assert.Equal(2, store.ExportCsv(w));
            csv = w.ToString();
        }
        finally { CultureInfo.CurrentCulture = prior; }

        var rows = ParseCsv(csv);
        Assert.Equal(3, rows.Count);
        Assert.Equal(HistoryStore.CsvColumns, rows[0]);
        // A comma or line break left unquoted would split a field and change the number of fields
        // in its row.
        Assert.All(rows, r => Assert.Equal(rows[0].Count, r.Count));
        var head = rows[0].ToList();
        // Columns are looked up by their header, so these checks survive a change in column order.
        Assert.Equal("1,0 \"beta\"\nsecond line", rows[1][head.IndexOf("version")]);
        Assert.Equal("0.8125", rows[1][head.IndexOf("accuracy")]);
        Assert.Equal("2026-03-01T12:01:00.000Z", rows[1][head.IndexOf("started_at")]);
        Assert.Equal("left", rows[2][head.IndexOf("result")]);
        Assert.Equal("", rows[2][head.IndexOf("first_hit_s")]);
        // Checked on the raw text, since the parser has already undone the quoting: each inner
        // quote is doubled and the whole field is wrapped.
        Assert.Contains("\"1,0 \"\"beta\"\"\nsecond line\"", csv);
        Assert.EndsWith("\r\n", csv);
    }

    /// <summary>A strict reader of RFC 4180 text (quoted fields may hold commas, doubled quotes and line breaks).</summary>
    internal static List<List<string>> ParseCsv(string text)
    {
        var rows = new List<List<string>>();
        var row = new List<string>();
        var field = new System.Text.StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '"')
            {
                i++;
                while (true)
                {
                    // Without this check a missing closing quote would end in an index error
                    // instead of a clear message.
                    Assert.True(i < text.Length, "a quoted field runs to the end");
                    // The doubled quote must be tested before the single one, or the first half of
                    // a pair would end the field. The field "a""b" gives a"b.
                    if (text[i] == '"' && i + 1 < text.Length && text[i + 1] == '"') { field.Append('"'); i += 2; }
                    else if (text[i] == '"') { i++; break; }
                    else field.Append(text[i++]);
                }
            }
            else if (text[i] == ',') { row.Add(field.ToString()); field.Clear(); i++; }
            else if (text[i] == '\r')
            {
                // Outside quotes a carriage return counts only as part of a full line break, so
                // one followed by anything else fails the test.
                Assert.Equal('\n', text[i + 1]);
                row.Add(field.ToString());
                field.Clear();
                rows.Add(row);
                // The finished list now belongs to rows, so a new one is needed. Clearing the old
                // one would empty the stored row.
                row = new List<string>();
                i += 2;
            }
            else
            {
                Assert.NotEqual('\n', text[i]);
                field.Append(text[i++]);
            }
        }
        // A last line cut off after a comma leaves its fields here, as only a line break moves
        // them into rows.
        Assert.Empty(row);
        return rows;
    }

    internal static SqliteConnection Open(string path)
    {
        // With pooling, a disposed connection could keep the file open in the background. Turning
        // it off means that disposing really lets go, so a test can then compare the file's bytes
        // or hand it to a store. The caller owns the connection.
        var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        return c;
    }

    /// <summary>
    /// The text may hold several statements separated by semicolons, and they run in order.
    /// </summary>
    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Returns the first column of the first row, or null when there is no row. Integers come as
    /// long and text as string.
    /// </summary>
    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}
