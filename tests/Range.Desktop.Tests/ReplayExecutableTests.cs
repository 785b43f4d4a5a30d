/*
 * Starts the built game as a child process through dotnet, records runs into throwaway data
 * folders and plays them back, judging by exit code, stdout, stderr and the JSON that a headless
 * replay prints. Run records, OnlyReplay finds the one file under the replays folder, and Replay
 * plays it headless and hands back the parsed result where a test needs it. The tests for odd
 * paths and for the window's size start the replay process themselves, since they must cut it off
 * or measure it while it runs. Folders are deleted in finally, so a failed assertion does not skip
 * the clean-up.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Range.Game;
using Xunit;

namespace Range.Desktop.Tests;

/// <summary>Replays through the built executable: recorded by real runs, played back headless as a tester would.</summary>
public class ReplayExecutableTests
{
    /// <summary>
    /// The game's assembly is looked for beside the test assembly, so it has to be in the test
    /// output folder before these tests run.
    /// </summary>
    private static readonly string Game = Path.Combine(AppContext.BaseDirectory, "Range.Desktop.dll");

    /// <summary>
    /// Blocks until the game closes stdout, passing each line to onLine as it is read, on the
    /// caller's thread; onLine can therefore act on the game while it is still running. Out is the
    /// same lines joined with a newline, without one at the end.
    /// </summary>
    private static (int Code, string Out, string Err, List<string> Lines) Run(Action<string>? onLine, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Game);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Stderr is drained in the background while the loop below reads stdout. Read one after
        // the other, a full stderr pipe would stall the game, and the loop with it.
        var stderr = p.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            lines.Add(line);
            onLine?.Invoke(line);
        }
        Assert.True(p.WaitForExit(180_000), "the game did not exit");
        return (p.ExitCode, string.Join('\n', lines), stderr.Result, lines);
    }

    /// <summary>
    /// All of stdout is parsed, so it must be exactly one JSON document. The exit code is asserted
    /// first, so a failed run shows its stderr rather than a parsing error.
    /// </summary>
    private static JsonElement Replay(string file, int expectedCode = 0)
    {
        var (code, output, err, _) = Run(null, "--replay", file, "--headless");
        Assert.True(code == expectedCode, $"exit {code}: {err}\n{output}");
        using var doc = JsonDocument.Parse(output.Trim());
        // Clone detaches the element from doc, which is disposed on return and would leave the
        // plain RootElement unusable.
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// Fails on no replay and on more than one, so a data folder passed here must hold the
    /// recording of a single run.
    /// </summary>
    private static string OnlyReplay(string dataDir) => Assert.Single(Directory.GetFiles(Path.Combine(dataDir, "replays"), "*.replay"));

    [Fact]
    public void Headless_runs_on_a_machine_busy_on_every_core_replay_with_every_hash_matching()
    {
        var dir = Directory.CreateTempSubdirectory("range-replay-cli-");
        using var stop = new CancellationTokenSource();
        // Every core kept busy while the game records and plays back.
        var burners = Enumerable.Range(0, Environment.ProcessorCount).Select(_ =>
        {
            var t = new Thread(() =>
            {
                ulong x = 1;
                while (!stop.IsCancellationRequested) x = x * 6364136223846793005UL + 1;
                // Using x after the loop keeps the arithmetic from being dropped as dead work.
                GC.KeepAlive(x);
            })
            { IsBackground = true };
            t.Start();
            return t;
        }).ToArray();
        try
        {
            foreach (var (level, seed) in new[] { (12, "4"), (Levels.Bonus3, "9") })
            {
                // Each level records into its own folder, L12 for level 12, because OnlyReplay
                // accepts just one recording.
                var data = Path.Combine(dir.FullName, $"L{level}");
                var (code, _, err, _) = Run(null, "--headless", "--data-dir", data, "--level", level.ToString(CultureInfo.InvariantCulture), "--autoplay", "human", "--seed", seed, "--frames", "2400");
                Assert.True(code == 0, err);
                var result = Replay(OnlyReplay(data));
                Assert.True(result.GetProperty("matches").GetBoolean());
                Assert.Equal(level, result.GetProperty("level").GetInt32());
                Assert.True(result.GetProperty("shots").GetInt32() > 0);
                // Exactly 16 lowercase hex digits, so a hash with leading zeros must be printed
                // with them.
                Assert.Matches("^[0-9a-f]{16}$", result.GetProperty("hash").GetString());
            }
        }
        finally
        {
            // The threads spin until cancelled, so the cancel has to come before the joins.
            // Joining keeps their load out of whatever runs next.
            stop.Cancel();
            foreach (var t in burners) t.Join();
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_file_that_is_not_a_whole_replay_exits_2_with_one_line_saying_why()
    {
        var dir = Directory.CreateTempSubdirectory("range-replay-cli-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            Assert.Equal(0, Run(null, "--headless", "--data-dir", data, "--level", "2", "--autoplay", "--frames", "900").Code);
            // One good recording is the base for the cut, flipped and newer cases; each works on a
            // copy, so the order of the cases does not matter.
            var good = File.ReadAllBytes(OnlyReplay(data));
            // Line is text that stderr must contain. "damaged at byte " stops before the offset,
            // so the number itself is not checked.
            var cases = new (string Name, byte[] Bytes, string Line)[]
            {
                ("empty", Array.Empty<byte>(), "not a replay"),
                ("other", "{\"runs\": []}"u8.ToArray(), "not a replay"),
                ("cut", good[..(good.Length / 2)], "damaged at byte "),
                ("flipped", Flip(good, good.Length - 30), "damaged at byte "),
                ("newer", Version(good, 7), "made by a newer version"),
            };
            foreach (var (name, bytes, line) in cases)
            {
                var path = Path.Combine(dir.FullName, name + ".replay");
                File.WriteAllBytes(path, bytes);
                var (code, output, err, _) = Run(null, "--replay", path, "--headless");
                Assert.True(code == 2, $"{name}: exit {code}");
                Assert.Equal("", output);
                // Splitting drops the empty piece after the final newline, so Single counts real
                // lines and a stack trace would fail here.
                var errLine = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.Contains(line, errLine);
            }
        }
        finally { dir.Delete(recursive: true); }
    }

    // A pipe waited for a writer for ever, and a device filled memory for 15 s until the game fell over
    // with a stack trace: neither is opened now, in the window or headless.
    [Fact]
    public async Task A_path_that_is_not_a_regular_file_exits_2_with_one_line_without_reading_it()
    {
        // mkfifo and the /dev paths belong to Unix, so on Windows the test returns at once and
        // counts as passed.
        if (OperatingSystem.IsWindows()) return;
        var dir = Directory.CreateTempSubdirectory("range-replay-odd-");
        try
        {
            var pipe = Path.Combine(dir.FullName, "pipe.replay");
            using (var mkfifo = Process.Start("mkfifo", [pipe])) Assert.True(mkfifo.WaitForExit(30_000) && mkfifo.ExitCode == 0, "no pipe made");
            // Nobody writes to the pipe, so opening it to read would block; the two devices never
            // reach an end; the last path is a folder. The pipe is also tried without --headless.
            var cases = new (string Path, bool Headless)[] { (pipe, true), (pipe, false), ("/dev/zero", true), ("/dev/urandom", true), (dir.FullName, true) };
            foreach (var (path, headless) in cases)
            {
                // Run is not used here: its ReadLine loop has no time limit and would hang along
                // with a game stuck on the pipe. Both streams are read in the background instead,
                // and the wait for exit is cut off after 120 s.
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (var a in headless ? new[] { Game, "--replay", path, "--headless" } : new[] { Game, "--replay", path }) psi.ArgumentList.Add(a);
                using var p = Process.Start(psi)!;
                var output = p.StandardOutput.ReadToEndAsync();
                var err = p.StandardError.ReadToEndAsync();
                using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(120));
                try { await p.WaitForExitAsync(limit.Token); }
                catch (OperationCanceledException)
                {
                    // Killed before failing, because disposing p would not end the process.
                    p.Kill(entireProcessTree: true);
                    Assert.Fail($"{path} (headless {headless}): the game did not exit");
                }
                Assert.True(p.ExitCode == 2, $"{path} (headless {headless}): exit {p.ExitCode}: {await err}");
                Assert.Equal("", await output);
                Assert.Contains(path, Assert.Single((await err).Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            }
        }
        finally { dir.Delete(recursive: true); }
    }

    /// <summary>
    /// Toggles one bit in a copy, for example 0x41 becomes 0x01, and keeps the length, so only the
    /// content is wrong.
    /// </summary>
    private static byte[] Flip(byte[] b, int at)
    {
        var c = (byte[])b.Clone();
        c[at] ^= 0x40;
        return c;
    }

    /// <summary>
    /// Overwrites the byte at offset 8, where the "newer" case expects the game to find the
    /// version. Only the low 8 bits of v are kept: 7 is stored as 7, but 256 would become 0.
    /// </summary>
    private static byte[] Version(byte[] b, int v)
    {
        var c = (byte[])b.Clone();
        c[8] = (byte)v;
        return c;
    }

    [WindowFact]
    public void A_run_played_in_the_window_with_the_mouse_replays_headless_with_every_hash_matching()
    {
        var dir = Directory.CreateTempSubdirectory("range-replay-window-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            var script = Path.Combine(dir.FullName, "play.script");
            // The last step leaves the game running after the pointer is captured, which gives the
            // callback below time to move and click.
            File.WriteAllText(script, string.Join('\n', "expect \"Objective\" 60", "click @MissionPlay", "expect-pointer captured 30", "wait 5"));
            bool played = false;
            var (code, output, err, _) = Run(line =>
            {
                // Acts on the first matching line only; without the flag a later one would repeat
                // the sweeps.
                if (played || !line.Contains("pointer captured", StringComparison.Ordinal)) return;
                played = true;
                // A hand on the mouse: sweeps of uneven length, a shot after each.
                for (int i = 0; i < 12; i++)
                {
                    // Even i goes right and odd i left, with lengths 40, 63, 86, 109 and round
                    // again: +40, -63, +86, -109.
                    int dx = (i % 2 == 0 ? 1 : -1) * (40 + 23 * (i % 4));
                    // The "--" ends xdotool's options, so a negative distance is not taken for
                    // one. The vertical step cycles through -1, 0 and 1.
                    Xdotool.Run("mousemove_relative", "--", dx.ToString(CultureInfo.InvariantCulture), ((i % 3) - 1).ToString(CultureInfo.InvariantCulture));
                    Xdotool.Run("click", "1");
                }
            }, "--data-dir", data, "--level", "4", "--script", script);
            Assert.True(code == 0, $"exit {code}: {err}\n{output}");
            Assert.True(played, "the pointer was never captured");
            var result = Replay(OnlyReplay(data));
            Assert.True(result.GetProperty("matches").GetBoolean());
            // Twelve clicks are sent but three shots are enough, so the test does not hang on
            // every click firing.
            Assert.True(result.GetProperty("shots").GetInt32() >= 3, result.ToString());
        }
        finally { dir.Delete(recursive: true); }
    }

    [WindowFact]
    public void A_replay_plays_in_the_window_and_its_last_frame_is_saved()
    {
        var dir = Directory.CreateTempSubdirectory("range-replay-film-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            Assert.Equal(0, Run(null, "--headless", "--data-dir", data, "--level", "9", "--autoplay", "human", "--frames", "900").Code);
            var shot = Path.Combine(dir.FullName, "film.png");
            // Run is called directly because Replay would add --headless, and this film has to be
            // shown in the window.
            var (code, output, err, _) = Run(null, "--replay", OnlyReplay(data), "--frames", "90", "--screenshot", shot);
            Assert.True(code == 0, $"exit {code}: {err}\n{output}");
            Assert.True(new FileInfo(shot).Length > 10_000);
        }
        finally { dir.Delete(recursive: true); }
    }

    // The film's window takes the size the run was played at, and stays on the screen: a run recorded at
    // full HD had its bar below the edge of a full-HD screen.
    [WindowFact]
    public void A_replay_window_as_big_as_the_screen_stays_on_it()
    {
        var dir = Directory.CreateTempSubdirectory("range-replay-size-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            // A headless run is played at 1920x1080, the size of the test's screen.
            Assert.Equal(0, Run(null, "--headless", "--data-dir", data, "--level", "1", "--autoplay", "--frames", "300").Code);
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Game, "--replay", OnlyReplay(data), "--frames", "400" }) psi.ArgumentList.Add(a);
            // Started directly because Run returns only after the game has ended, and the window
            // must be measured while it is open.
            using var p = Process.Start(psi)!;
            // With --sync xdotool waits until a matching window is there; if it lists several, the
            // first id is taken.
            var id = Xdotool.Run("search", "--sync", "--onlyvisible", "--name", "Replay - ").Split('\n')[0];
            // Turns KEY=value lines into a map, so "WIDTH=1920" gives 1920 under WIDTH. Lines
            // whose value is not a whole number are dropped, and a repeated key would throw.
            Dictionary<string, int> Shell(string text) => text.Split('\n').Select(l => l.Split('=', 2)).Where(kv => kv.Length == 2 && int.TryParse(kv[1], out _))
                .ToDictionary(kv => kv[0], kv => int.Parse(kv[1], CultureInfo.InvariantCulture));
            var screen = Shell(Xdotool.Run("getdisplaygeometry", "--shell"));
            Dictionary<string, int> g = new();
            // The window may not have its final size when first found, so it is asked up to 50
            // times, 100 ms apart. If the width never arrives, the last answer goes to the
            // assertion below, which then shows the real size.
            for (int i = 0; i < 50; i++)
            {
                g = Shell(Xdotool.Run("getwindowgeometry", "--shell", id));
                if (g["WIDTH"] == 1920) break;
                Thread.Sleep(100);
            }
            Assert.Equal((1920, 1080), (g["WIDTH"], g["HEIGHT"]));
            // The far edges count too: a window 1920 wide on a screen 1920 wide fits only at X =
            // 0.
            Assert.True(g["X"] >= 0 && g["Y"] >= 0 && g["X"] + g["WIDTH"] <= screen["WIDTH"] && g["Y"] + g["HEIGHT"] <= screen["HEIGHT"],
                $"the window is at {g["X"]},{g["Y"]} {g["WIDTH"]}x{g["HEIGHT"]} on a {screen["WIDTH"]}x{screen["HEIGHT"]} screen");
            Assert.True(p.WaitForExit(60_000), "the film did not end");
        }
        finally { dir.Delete(recursive: true); }
    }
}
