using System.Diagnostics;
using Range.Platform;
using Xunit;

namespace Range.Tests.Platform;

/// <summary>
/// A writer process flushes generation after generation of values and is killed (SIGKILL) at random
/// moments. After every kill the store must open clean and hold a whole generation at least as new as
/// the last one the writer reported flushed. In some rounds a second copy starts on the same folder while
/// the writer runs (another writer, now and then the game itself): it must say the game is already running
/// there and exit with code 5 without touching the folder, and the writer goes on undisturbed.
/// </summary>
public class PreferenceCrashTests
{
    private const int Lanes = 4;
    // 200 kills in all; RANGE_CRASH_KILLS sets another total (at least one a lane).
    private static readonly int KillsPerLane = Math.Max(1, (int.TryParse(Environment.GetEnvironmentVariable("RANGE_CRASH_KILLS"), out var k) ? k : 200) / Lanes);
    private const int Slots = Range.StoreWriter.Program.Slots;
    private static readonly string WriterPath = Path.Combine(AppContext.BaseDirectory, "Range.StoreWriter.dll");

    [Fact]
    public void Killing_a_writer_at_random_moments_never_loses_a_flushed_value_nor_damages_the_file()
    {
        if (OperatingSystem.IsWindows()) return;
        var writer = WriterPath;
        Assert.True(File.Exists(writer), writer);
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        int seed = Environment.TickCount;
        var failures = new List<string>();
        int roundsAmongFlushes = 0, secondCopies = 0;
        // The game's own headless run, through the writer's --game.
        const string game = "--game";

        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
        {
            using var dir = new TempFolder();
            var rng = new Random(seed + lane);
            int lastFlushed = 0;
            for (int round = 0; round < KillsPerLane; round++)
            {
                // Every fourth round or so a second copy tries to start; one in five of those is the game.
                string? second = rng.Next(4) != 0 ? null : rng.Next(5) == 0 ? game : writer;
                int seen = RunAndKill(dotnet, writer, dir.Path, rng, second, out var secondProblem);
                if (second != null) Interlocked.Increment(ref secondCopies);
                if (secondProblem != null)
                {
                    lock (failures) failures.Add($"lane {lane} round {round} (seed {seed}): the second copy {secondProblem}");
                    return;
                }
                if (seen > lastFlushed) Interlocked.Increment(ref roundsAmongFlushes);
                lastFlushed = Math.Max(lastFlushed, seen);
                var problem = Check(dir, lastFlushed);
                if (problem != null)
                {
                    lock (failures) failures.Add($"lane {lane} round {round} (seed {seed}): {problem}");
                    return;
                }
            }
        });

        Assert.Empty(failures);
        // Most kills must have landed among real flushes, not during start-up.
        Assert.True(roundsAmongFlushes > Lanes * KillsPerLane / 2, $"only {roundsAmongFlushes} kills came after a flush");
        Assert.True(KillsPerLane < 10 || secondCopies > 0, "no second copy was started");
    }

    /// <summary>
    /// Starts the writer, kills it at a random moment, returns the last generation it reported flushed (0: none).
    /// With <paramref name="second"/>, that program is started on the same folder once the writer has
    /// flushed, and must be turned away; <paramref name="secondProblem"/> says how it was not.
    /// </summary>
    private static int RunAndKill(string dotnet, string writer, string folder, Random rng, string? second, out string? secondProblem)
    {
        secondProblem = null;
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(folder);
        using var p = new Process { StartInfo = start };
        int last = 0;
        using var opened = new ManualResetEventSlim();
        using var flushing = new ManualResetEventSlim();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            if (e.Data.StartsWith("open ", StringComparison.Ordinal)) opened.Set();
            else if (e.Data.StartsWith("flushed ", StringComparison.Ordinal))
            {
                Volatile.Write(ref last, int.Parse(e.Data.AsSpan(8)));
                flushing.Set();
            }
        };
        p.ErrorDataReceived += (_, _) => { };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (second != null)
        {
            flushing.Wait(TimeSpan.FromSeconds(20));
            int before = Volatile.Read(ref last);
            secondProblem = TurnedAway(dotnet, second, folder);
            // The writer kept its folder and went on flushing while the second copy came and went.
            if (secondProblem == null && !SpinWait.SpinUntil(() => Volatile.Read(ref last) > before || p.HasExited, TimeSpan.FromSeconds(20)))
                secondProblem = "stopped the writer's flushes";
            if (secondProblem == null && p.HasExited) secondProblem = $"came with the writer's own exit (code {p.ExitCode})";
        }
        // Mostly among the flushes; now and then while the store opens or makes its first flush.
        switch (rng.Next(8))
        {
            case 0:
                Thread.Sleep(rng.Next(20, 120));
                break;
            case 1:
                opened.Wait(TimeSpan.FromSeconds(20));
                Thread.Sleep(rng.Next(0, 40));
                break;
            default:
                flushing.Wait(TimeSpan.FromSeconds(20));
                Thread.Sleep(rng.Next(0, 30));
                break;
        }
        try { p.Kill(); } catch (InvalidOperationException) { }
        p.WaitForExit();
        return Volatile.Read(ref last);
    }

    /// <summary>Runs a second copy on a held folder; null when it exits 5 with one line and never opened the store.</summary>
    private static string? TurnedAway(string dotnet, string program, string folder)
    {
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (program == "--game")
            foreach (var a in new[] { WriterPath, "--game", "--headless", "--frames", "600", "--data-dir" }) start.ArgumentList.Add(a);
        else start.ArgumentList.Add(program);
        start.ArgumentList.Add(folder);
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill();
            return "did not exit";
        }
        var lines = stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (p.ExitCode != 5) return $"exited with {p.ExitCode}: {stderr.Result}{stdout.Result}";
        if (lines.Length != 1 || !lines[0].Contains("already running", StringComparison.Ordinal)) return $"said \"{stderr.Result}\"";
        if (stdout.Result.Contains("open ", StringComparison.Ordinal)) return "opened the store";
        return null;
    }

    private static string? Check(TempFolder dir, int lastFlushed)
    {
        var log = new DebugLog();
        var store = new PreferenceStore(dir.Path, log);
        if (store.DamagedCopy != null || log.ErrorCount > 0)
            return "the store did not open clean: " + string.Join(" / ", log.Snapshot().Select(l => l.Text));
        if (dir.Names().Any(n => n.Contains("damaged", StringComparison.Ordinal))) return "a damaged copy exists";
        int n = store.GetInt("N");
        if (n < lastFlushed) return $"generation {n} on disk, but {lastFlushed} was flushed";
        if (n == 0) return store.Count == 0 ? null : "keys without a generation";
        if (store.GetFloat("F") != n * 0.5f) return $"F torn at generation {n}";
        if (store.GetString("S") != "s" + n + new string('x', n % 97)) return $"S torn at generation {n}";
        if (store.HasKey("Odd") != (n % 7 != 0) || (n % 7 != 0 && store.GetInt("Odd") != n)) return $"Odd torn at generation {n}";
        for (int k = 0; k < Slots; k++)
        {
            // The newest generation at or below n that wrote this slot.
            int expected = n - ((n - k) % Slots + Slots) % Slots;
            if (expected <= 0 ? store.HasKey("K" + k) : store.GetInt("K" + k, -1) != expected)
                return $"K{k} is {store.GetInt("K" + k, -1)}, expected {expected} at generation {n}";
        }
        return null;
    }
}
