using System.Diagnostics;
using Range.Game;
using Xunit;

namespace Range.Desktop.Tests;

/// <summary>
/// The play scripts of tests/scripts, each run through the built executable, headless and in a window, with the ad
/// networks filling, as a player's session would go: the flows that pay or charge the player.
/// </summary>
/// <remarks>
/// A script's first comment lines say how it is run: <c># run: ARGS</c> (more command-line options),
/// <c># data: FILE</c> (tests/scripts/data/FILE becomes the data folder's preferences.json) and
/// <c># first: SCRIPT</c> (that script runs first on the same data folder: this one is the next start) and
/// <c># stored-today: KEY ...</c> (after the run, these of "Year", "Month", "Day" hold today's date).
/// </remarks>
public class PlayScriptSuiteTests
{
    internal static string ScriptsFolder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "tests", "scripts");
            if (Directory.Exists(p)) return p;
        }
        throw new DirectoryNotFoundException("tests/scripts");
    }

    /// <summary>Every script that says how it is run.</summary>
    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(ScriptsFolder(), "*.script").Order(StringComparer.Ordinal))
            if (Header(f, "run") != null) data.Add(Path.GetFileName(f));
        return data;
    }

    private static string? Header(string script, string name)
    {
        foreach (var line in File.ReadLines(script))
        {
            if (!line.StartsWith('#')) break;
            var body = line[1..].TrimStart();
            if (body.StartsWith(name + ":", StringComparison.Ordinal)) return body[(name.Length + 1)..].Trim();
        }
        return null;
    }

    private static void RunScript(string name, string dataDir, List<string> transcript, bool window = false)
    {
        var script = Path.Combine(ScriptsFolder(), name);
        if (Header(script, "first") is { } first) RunScript(first, dataDir, transcript, window);
        if (Header(script, "data") is { } fixture)
        {
            Directory.CreateDirectory(dataDir);
            File.Copy(Path.Combine(ScriptsFolder(), "data", fixture), Path.Combine(dataDir, "preferences.json"), overwrite: true);
        }
        var args = new List<string> { "--ads", "on", "--data-dir", dataDir, "--script", script };
        if (!window) args.Insert(0, "--headless");
        args.AddRange(Header(script, "run")!.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        var before = DateTime.Now;
        var (code, output, err) = Executable.Run(Path.GetDirectoryName(dataDir)!, args, timeoutMs: 180_000);
        var after = DateTime.Now;
        transcript.Add($"{name}: exit {code}\n{output}{err}");
        Assert.True(code == 0, string.Join("\n", transcript));
        if (Header(script, "stored-today") is { } keys) AssertStoredToday(dataDir, keys, before, after);
    }

    /// <summary>Each of the named int keys holds that part of the local date, as on a day the run touched.</summary>
    private static void AssertStoredToday(string dataDir, string keys, DateTime before, DateTime after)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "preferences.json")));
        foreach (var key in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Assert.True(doc.RootElement.TryGetProperty(key, out var entry), $"nothing stored under \"{key}\"");
            int stored = entry.GetProperty("int").GetInt32();
            int Part(DateTime d) => key == StoredKeys.Year.Name ? d.Year : key == StoredKeys.Month.Name ? d.Month : key == StoredKeys.Day.Name ? d.Day : throw new ArgumentException(key);
            Assert.True(stored == Part(before) || stored == Part(after), $"\"{key}\" holds {stored}, not today's {Part(after)}");
        }
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void The_script_plays_to_its_end_through_the_executable_with_ads_on(string script)
    {
        var dir = Directory.CreateTempSubdirectory("range-suite-");
        try { RunScript(script, Path.Combine(dir.FullName, "data"), new List<string>()); }
        finally { dir.Delete(recursive: true); }
    }

    // The same flows in the real window, with its own frame loop, threads and input: the headless runner
    // shares the rules but not the way frames are driven, so only this shows a paying flow still pays.
    [WindowTheory]
    [MemberData(nameof(Scripts))]
    public void The_script_plays_to_its_end_in_the_window_with_ads_on(string script)
    {
        var dir = Directory.CreateTempSubdirectory("range-suite-window-");
        try { RunScript(script, Path.Combine(dir.FullName, "data"), new List<string>(), window: true); }
        finally { dir.Delete(recursive: true); }
    }
}

/// <summary>Runs the built executable and collects what it writes.</summary>
internal static class Executable
{
    public static (int Code, string Out, string Err) Run(string workDir, IEnumerable<string> args, int timeoutMs = 120_000)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workDir };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Range.Desktop.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not exit within {timeoutMs / 1000} s: {string.Join(' ', args)}");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
