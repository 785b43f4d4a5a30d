/*
 * Launches the built Range.Desktop.dll under dotnet on a temporary data folder and checks the
 * history database and CSV export it leaves there. Game builds the command line; Run starts it and
 * waits for the exit, while the kill test starts the process itself so that it can end it midway.
 * Runs reads the database back through its own read-only connection, so the checks rest on the
 * file and not on the game's store. Launches within a test or lane share one folder, so later ones
 * build on the rows of earlier ones.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Range.Platform;
using Xunit;

namespace Range.Desktop.Tests;

/// <summary>The run history as the built executable leaves it in the data folder.</summary>
public partial class HistoryExecutableTests
{
    private static ProcessStartInfo Game(string folder, params string[] args)
    {
        // Both streams are redirected, so whoever starts this must keep reading them, or the game
        // blocks once a pipe is full.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Range.Desktop.dll"));
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(folder);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    private static (int Code, string Out, string Err) Run(string folder, params string[] args)
    {
        using var p = Process.Start(Game(folder, args))!;
        // Both reads start before the wait: waiting first could hang on a game that has filled a
        // pipe and cannot exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the game did not exit");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    private static List<(long Id, int Level, string Result, int Shots, int Hits, double Accuracy, long ShotRows)> Runs(string folder)
    {
        var list = new List<(long, int, string, int, int, double, long)>();
        // ReadOnly makes a missing database an error instead of creating an empty one, and without
        // pooling the file is closed on dispose, before the folder is deleted.
        using var c = new SqliteConnection($"Data Source={Path.Combine(folder, HistoryStore.FileName)};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // The subquery counts the rows really present in shots, to set against the run's own shots
        // column; a run without any is still listed, with 0.
        cmd.CommandText = "SELECT id, level, result, shots, hits, accuracy, (SELECT count(*) FROM shots WHERE run_id = runs.id) FROM runs ORDER BY id";
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add((r.GetInt64(0), r.GetInt32(1), r.GetString(2), r.GetInt32(3), r.GetInt32(4), r.GetDouble(5), r.GetInt64(6)));
        return list;
    }

    // A run cut off by the game's end (the frame limit here; quit, the window closed and SIGTERM alike) pays
    // the credits its last second's hits were still waiting for, so the earnings agree with the points of
    // the run's record. Before, those credits were lost.
    [Theory]
    [InlineData(60)]
    [InlineData(90)]
    public void A_run_cut_off_by_the_games_end_pays_its_last_hits(int frames)
    {
        var dir = Directory.CreateTempSubdirectory("range-history-");
        try
        {
            var (code, _, err) = Run(dir.FullName, "--headless", "--level", "2", "--autoplay", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(code == 0, err);
            long points;
            using (var c = new SqliteConnection($"Data Source={Path.Combine(dir.FullName, HistoryStore.FileName)};Mode=ReadOnly;Pooling=False"))
            {
                c.Open();
                using var cmd = c.CreateCommand();
                cmd.CommandText = "SELECT points FROM runs";
                points = (long)cmd.ExecuteScalar()!;
            }
            // Without this, a run that scored nothing would pass the next check as 0 equal to 0.
            Assert.True(points > 0);
            // A fresh store reads the preferences back from disk; the folder was new, so this one
            // run's points are all the value should hold.
            Assert.Equal(points, Range.Game.StoredKeys.HightScore.Get(new PreferenceStore(dir.FullName, new DebugLog())));
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void A_completed_a_failed_and_a_restarted_run_each_leave_their_row_and_the_export_lists_them()
    {
        var dir = Directory.CreateTempSubdirectory("range-history-");
        try
        {
            var (code, _, err) = Run(dir.FullName, "--headless", "--level", "1", "--autoplay", "--frames", "900");
            Assert.True(code == 0, err);
            var won = Assert.Single(Runs(dir.FullName));
            Assert.Equal("completed", won.Result);
            Assert.True(won.Shots > 0 && won.Hits > 0 && won.Accuracy > 0);
            Assert.Equal(won.Shots, won.ShotRows);

            var script = Path.Combine(dir.FullName, "fail.txt");
            // Escape and RESTART end the first run of this launch as restarted; the second is left
            // alone, with no autoplay to shoot, until it fails.
            File.WriteAllText(script, """
                expect "PLAY" 10
                click "PLAY"
                wait 1
                key Escape
                click "RESTART"
                expect "PLAY" 10
                click "PLAY"
                expect "MISSION FAILED" 40
                """);
            (code, _, err) = Run(dir.FullName, "--headless", "--level", "13", "--script", script);
            Assert.True(code == 0, err);
            var runs = Runs(dir.FullName);
            // Ids carry on across launches: 1 comes from the autoplay launch, 2 and 3 from the
            // script.
            Assert.Equal(new[] { (1L, "completed"), (2L, "restarted"), (3L, "failed") }, runs.Select(r => (r.Id, r.Result)));
            Assert.All(runs.Skip(1), r => Assert.Equal(13, r.Level));

            var csv = Path.Combine(dir.FullName, "out.csv");
            string stdout;
            (code, stdout, err) = Run(dir.FullName, "--export-history", csv);
            Assert.True(code == 0, err);
            Assert.Contains("3 run(s)", stdout);
            // A header and three runs make four lines, so lines[3] is run 3, the failed one; the
            // empty piece after a final line break is dropped.
            var lines = File.ReadAllText(csv).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(4, lines.Length);
            Assert.StartsWith("id,level,gun,started_at,duration_s,result,points,goal,shots,hits,", lines[0]);
            Assert.Contains(",failed,", lines[3]);
        }
        finally { dir.Delete(recursive: true); }
    }

    [GeneratedRegex(@"Run (\d+) recorded")]
    private static partial Regex RecordedLine();

    /// <summary>
    /// Kills the game (SIGKILL) at random moments while it plays level 1 again and again, then checks the
    /// history opens clean with every run the game had reported written. RANGE_HISTORY_KILLS sets how
    /// many kills (12 by default; the README gives the long run).
    /// </summary>
    [Fact]
    public void Killing_the_game_mid_play_leaves_a_history_that_opens_with_every_ended_run()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Unset, unreadable, zero or negative values all fall back to 12.
        int kills = int.TryParse(Environment.GetEnvironmentVariable("RANGE_HISTORY_KILLS"), out var k) && k > 0 ? k : 12;
        const int lanes = 3;
        // The seed is printed with each failure, so the same sleep lengths can be drawn again.
        int seed = Environment.TickCount;
        // Lanes collect failures here under a lock, and the test asserts on them only after all
        // lanes have ended.
        var failures = new List<string>();
        int recordedTotal = 0;
        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
        {
            var dir = Directory.CreateTempSubdirectory("range-kill-");
            try
            {
                var script = Path.Combine(dir.FullName, "again.txt");
                // Far more restarts than fit in the longest sleep of 2.5 seconds, so the script
                // does not run out before the kill.
                File.WriteAllText(script, string.Concat(Enumerable.Repeat("expect \"LEVEL COMPLETE\" 30\nclick \"RESTART\"\n", 200)));
                var rng = new Random(seed + lane);
                // Kept across the lane's rounds, so a run reported before an earlier kill must
                // still be there after later ones.
                var recorded = new HashSet<long>();
                // Lanes share out the rounds: with 12 kills, lane 0 takes 0, 3, 6 and 9, lane 1
                // takes 1, 4, 7 and 10, and lane 2 the rest.
                for (int round = lane; round < kills; round += lanes)
                {
                    using (var p = Process.Start(Game(dir.FullName, "--headless", "--level", "1", "--autoplay", "--script", script))!)
                    {
                        // Empty handlers only drain the pipes, so the game never stalls on its
                        // output.
                        p.OutputDataReceived += (_, _) => { };
                        p.ErrorDataReceived += (_, _) => { };
                        p.BeginOutputReadLine();
                        p.BeginErrorReadLine();
                        Thread.Sleep(rng.Next(300, 2500));
                        // A game that has already ended is no failure here; the wait after it
                        // makes sure the process is gone before its files are read.
                        try { p.Kill(); } catch (InvalidOperationException) { }
                        p.WaitForExit();
                    }
                    foreach (var line in File.ReadLines(Path.Combine(dir.FullName, DebugLog.FileName)))
                        if (RecordedLine().Match(line) is { Success: true } m) recorded.Add(long.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
                    var log = new DebugLog();
                    // Opened as the game would open it after the kill; a damaged copy set aside, a
                    // fall back to memory or any logged error fails the round.
                    using (var store = new HistoryStore(dir.FullName, log))
                    {
                        if (store.DamagedCopy != null || store.InMemory || log.ErrorCount > 0)
                        {
                            lock (failures) failures.Add($"lane {lane} round {round} (seed {seed}): did not open clean: " + string.Join(" / ", log.Snapshot().Select(l => l.Text)));
                            return;
                        }
                    }
                    var stored = Runs(dir.FullName).ToDictionary(r => r.Id);
                    foreach (var id in recorded)
                    {
                        // Checked one way only: a stored run the log does not mention is allowed,
                        // since the kill may fall between the write and its log line. A reported
                        // run must have all its shot rows.
                        if (!stored.TryGetValue(id, out var run) || run.ShotRows != run.Shots)
                        {
                            lock (failures) failures.Add($"lane {lane} round {round} (seed {seed}): run {id} was reported written but is {(stored.ContainsKey(id) ? "missing shots" : "missing")}");
                            return;
                        }
                    }
                }
                // Lanes finish in parallel, so the sum needs an atomic add.
                Interlocked.Add(ref recordedTotal, recorded.Count);
            }
            finally { dir.Delete(recursive: true); }
        });
        Assert.Empty(failures);
        // The kills must have come among written runs, not all during start-up.
        Assert.True(recordedTotal >= kills, $"only {recordedTotal} runs were written over {kills} kills");
    }
}
