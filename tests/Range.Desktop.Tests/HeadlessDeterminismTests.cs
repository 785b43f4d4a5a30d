/*
 * Runs one script with one seed several times against a loopback server and requires the same exit
 * code and output from each run. Every run is a separate process with its own data folder, filled
 * from the same preferences file, so nothing carries over. CoreLoad can occupy the processors
 * meanwhile, to bring out results that depend on timing.
 */
using Range.Tests.Services;
using Xunit;

namespace Range.Desktop.Tests;

/// <summary>
/// A headless run waits, frame by frame, for the background work it depends on, so the same script
/// gives the same run on a loaded machine as on an idle one. RANGE_DETERMINISM_RUNS sets how many runs
/// (3 by default; .ci/run asks for 20) and RANGE_DETERMINISM_LOAD=1 keeps every core busy meanwhile.
/// </summary>
public class HeadlessDeterminismTests
{
    private const string Served = "{\"admobAds\": true, \"SimpleBanner\": false}";

    [Fact]
    public void Remote_configuration_over_loopback_and_a_rewarded_video_give_the_same_run_every_time()
    {
        // A value that is missing, not a number, zero or negative falls back to 3.
        int runs = int.TryParse(Environment.GetEnvironmentVariable("RANGE_DETERMINISM_RUNS"), out var n) && n > 0 ? n : 3;
        bool loaded = Environment.GetEnvironmentVariable("RANGE_DETERMINISM_LOAD") == "1";
        using var server = LoopbackServer.Answering(200, Served, "Content-Type: application/json");
        // A using variable may be null, in which case nothing is disposed at the end.
        using var load = loaded ? new CoreLoad(TimeSpan.FromMinutes(10)) : null;
        var scripts = PlayScriptSuiteTests.ScriptsFolder();
        var seen = new List<string>();
        for (int i = 0; i < runs; i++)
        {
            // With a shared folder, preferences saved by one run would become the input of the
            // next.
            var dir = Directory.CreateTempSubdirectory("range-steady-");
            try
            {
                var data = Path.Combine(dir.FullName, "data");
                Directory.CreateDirectory(data);
                File.Copy(Path.Combine(scripts, "data", "earnings-100.json"), Path.Combine(data, "preferences.json"));
                var (code, output, err) = Executable.Run(dir.FullName, new[]
                {
                    "--headless", "--ads", "on", "--seed", "1", "--data-dir", data, "--remote-config", server.Address.ToString(),
                    "--script", Path.Combine(scripts, "remote-config-rewarded.script"),
                });
                // The text is compared exactly, so output that names the temporary folder or a
                // time would count as a difference.
                seen.Add($"exit {code}\n{output}{err}");
            }
            finally { dir.Delete(recursive: true); }
        }
        var distinct = seen.Distinct().ToList();
        // Agreement alone is not enough: runs that all fail in the same way give one result too,
        // but it does not start with exit 0.
        Assert.True(distinct.Count == 1 && distinct[0].StartsWith("exit 0\n", StringComparison.Ordinal),
            $"{runs} runs{(loaded ? " under load" : "")} gave {distinct.Count} different results:\n" +
            string.Join("\n---\n", distinct.Select(d => $"{seen.Count(s => s == d)}×: {d}")));
        // Without this, runs that never fetched the configuration could agree and pass.
        Assert.True(server.RequestCount >= runs, $"{server.RequestCount} fetches for {runs} runs");
    }
}

/// <summary>Keeps every core busy until disposed, and never longer than a limit.</summary>
internal sealed class CoreLoad : IDisposable
{
    private readonly CancellationTokenSource _stop;
    private readonly Thread[] _threads;

    public CoreLoad(TimeSpan limit)
    {
        // The source cancels itself after the limit, which ends the threads even if Dispose is not
        // called.
        _stop = new CancellationTokenSource(limit);
        var token = _stop.Token;
        _threads = new Thread[Environment.ProcessorCount];
        for (int i = 0; i < _threads.Length; i++)
        {
            // Background threads, so they cannot hold the test process open.
            _threads[i] = new Thread(() =>
            {
                double x = 1;
                // The token is looked at once per 100,000 square roots, so nearly all the time
                // goes into computing.
                while (!token.IsCancellationRequested)
                    for (int k = 0; k < 100_000; k++) x = Math.Sqrt(x + k);
                // Uses the result, so the loop cannot be optimised away as work without effect.
                GC.KeepAlive(x);
            })
            { IsBackground = true, Priority = ThreadPriority.Normal };
            _threads[i].Start();
        }
    }

    public void Dispose()
    {
        // Cancel comes first, or Join would wait out the limit; the source is disposed only when
        // no thread reads its token any more.
        _stop.Cancel();
        foreach (var t in _threads) t.Join();
        _stop.Dispose();
    }
}
