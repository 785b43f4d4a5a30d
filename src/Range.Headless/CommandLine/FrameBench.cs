using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Range.Headless.CommandLine;

/// <summary>Figures of one measured window run.</summary>
public sealed record FrameFigures(
    [property: JsonPropertyName("median_ms")] double MedianMs,
    [property: JsonPropertyName("p95_ms")] double P95Ms,
    [property: JsonPropertyName("p99_ms")] double P99Ms,
    [property: JsonPropertyName("max_ms")] double MaxMs,
    [property: JsonPropertyName("alloc_bytes_per_frame")] double AllocBytesPerFrame,
    [property: JsonPropertyName("gc_gen0")] int GcGen0,
    [property: JsonPropertyName("gc_gen1")] int GcGen1,
    [property: JsonPropertyName("gc_gen2")] int GcGen2,
    [property: JsonPropertyName("peak_rss_mb")] double PeakRssMb);

/// <summary>What the bare-window child process hands back.</summary>
public sealed record BareRun(
    [property: JsonPropertyName("figures")] FrameFigures Figures,
    [property: JsonPropertyName("startup_ms")] double StartupMs);

/// <summary>Each gameplay figure next to the bare window's, from the same run.</summary>
public sealed record BenchRatios(
    [property: JsonPropertyName("median")] double Median,
    [property: JsonPropertyName("p99_over_median")] double P99OverMedian,
    [property: JsonPropertyName("startup")] double Startup,
    [property: JsonPropertyName("rss")] double Rss);

/// <summary>The report --bench writes.</summary>
public sealed record BenchReport(
    [property: JsonPropertyName("size")] string Size,
    [property: JsonPropertyName("gameplay")] FrameFigures Gameplay,
    [property: JsonPropertyName("bare")] FrameFigures Bare,
    [property: JsonPropertyName("startup_ms")] double StartupMs,
    [property: JsonPropertyName("bare_startup_ms")] double BareStartupMs,
    [property: JsonPropertyName("ratios")] BenchRatios Ratios,
    [property: JsonPropertyName("shots")] int Shots,
    [property: JsonPropertyName("shot_us_median")] double ShotUsMedian,
    [property: JsonPropertyName("shot_us_p99")] double ShotUsP99)
{
    /// <summary>Puts the two halves together, with the shots of the game's measured frames (microseconds each, sorted).</summary>
    public static BenchReport From(WindowSize size, FrameFigures gameplay, double startupMs, BareRun bare, double[] shotUs) => new(
        size.ToString(), gameplay, bare.Figures, startupMs, bare.StartupMs,
        new BenchRatios(
            Ratio(gameplay.MedianMs, bare.Figures.MedianMs),
            Ratio(gameplay.P99Ms, gameplay.MedianMs),
            Ratio(startupMs, bare.StartupMs),
            Ratio(gameplay.PeakRssMb, bare.Figures.PeakRssMb)),
        shotUs.Length,
        Math.Round(FrameBench.Percentile(shotUs, 0.50), 2),
        Math.Round(FrameBench.Percentile(shotUs, 0.99), 2));

    private static double Ratio(double a, double b) => b > 0 ? Math.Round(a / b, 3) : 0;
}

/// <summary>
/// Measures the frames of a window run: warm-up frames first (not counted), then the measured ones, each
/// from one frame's start to the next. Also the time from process start to the first drawn frame.
/// </summary>
public sealed class FrameBench
{
    /// <summary>Frames run before measuring (scene loads, first uploads, JIT).</summary>
    public const int WarmupFrames = 120;
    /// <summary>Frames measured.</summary>
    public const int MeasuredFrames = 600;
    /// <summary>The level the benchmark plays: the busiest one.</summary>
    public const int Level = Range.Game.Levels.Busiest;
    /// <summary>The windows' size unless the command line gives one.</summary>
    public static readonly WindowSize DefaultSize = new(1280, 720);
    /// <summary>Shots kept for the report; a run that fires more keeps the first ones.</summary>
    public const int MaxShots = 4096;

    private readonly long[] _shots = new long[MaxShots];
    private int _shotCount;

    private readonly long[] _ticks = new long[MeasuredFrames];
    private readonly Stopwatch _clock = new();
    private int _frame = -1;
    private long _allocStart;
    private int _gc0, _gc1, _gc2;

    /// <summary>Milliseconds from process start to the first drawn frame; NaN before it.</summary>
    public double StartupMs { get; private set; } = double.NaN;

    /// <summary>Frames the whole run takes (the first one only starts the clock).</summary>
    public static int TotalFrames => 1 + WarmupFrames + MeasuredFrames;

    /// <summary>True once every measured frame is in.</summary>
    public bool Done => _frame >= WarmupFrames + MeasuredFrames;

    /// <summary>Call after each drawn frame.</summary>
    public void FrameDrawn()
    {
        if (_frame < 0) StartupMs = SinceProcessStartMs();
        _frame++;
        int measured = _frame - WarmupFrames;
        if (measured == 0)
        {
            _allocStart = GC.GetAllocatedBytesForCurrentThread();
            _gc0 = GC.CollectionCount(0);
            _gc1 = GC.CollectionCount(1);
            _gc2 = GC.CollectionCount(2);
            _clock.Restart();
        }
        else if (measured > 0 && measured <= MeasuredFrames)
        {
            _ticks[measured - 1] = _clock.ElapsedTicks;
            _clock.Restart();
        }
    }

    /// <summary>Call after each shot with its stopwatch ticks: kept when it fell in a measured frame.</summary>
    public void ShotTaken(long ticks)
    {
        bool measuring = _frame >= WarmupFrames && !Done;
        if (measuring && _shotCount < MaxShots) _shots[_shotCount++] = ticks;
    }

    /// <summary>The kept shots in microseconds, sorted.</summary>
    public double[] Shots()
    {
        var us = new double[_shotCount];
        for (int i = 0; i < us.Length; i++) us[i] = _shots[i] * 1e6 / Stopwatch.Frequency;
        Array.Sort(us);
        return us;
    }

    /// <summary>The figures of the measured frames.</summary>
    public FrameFigures Figures()
    {
        long alloc = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
        int n = Math.Clamp(_frame - WarmupFrames, 0, MeasuredFrames);
        var ms = new double[n];
        for (int i = 0; i < n; i++) ms[i] = _ticks[i] * 1000.0 / Stopwatch.Frequency;
        Array.Sort(ms);
        return new FrameFigures(
            Round(Percentile(ms, 0.50)), Round(Percentile(ms, 0.95)), Round(Percentile(ms, 0.99)), Round(n > 0 ? ms[^1] : 0),
            Round(n > 0 ? alloc / (double)n : 0),
            GC.CollectionCount(0) - _gc0, GC.CollectionCount(1) - _gc1, GC.CollectionCount(2) - _gc2,
            Round(PeakRssMb()));
    }

    /// <summary>Nearest-rank percentile of sorted values.</summary>
    public static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    private static double Round(double v) => Math.Round(v, 3);

    /// <summary>Milliseconds since this process started.</summary>
    public static double SinceProcessStartMs()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>Peak resident memory of this process in MiB.</summary>
    public static double PeakRssMb()
    {
        // VmHWM is the kernel's own high-water mark of resident memory.
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    /// <summary>Writes a report as JSON.</summary>
    public static void Write(string path, BenchReport report) => File.WriteAllText(path, JsonSerializer.Serialize(report, BenchJson.Default.BenchReport) + "\n");

    /// <summary>Writes the bare window's figures as JSON.</summary>
    public static void Write(string path, BareRun figures) => File.WriteAllText(path, JsonSerializer.Serialize(figures, BenchJson.Default.BareRun) + "\n");

    /// <summary>Reads the child's figures.</summary>
    public static BareRun ReadBare(string path) =>
        JsonSerializer.Deserialize(File.ReadAllText(path), BenchJson.Default.BareRun) ?? throw new InvalidDataException("empty bare-window report");

    /// <summary>Runs the bare window in a child process of this same executable and reads its figures.</summary>
    public static BareRun RunBareChild(TextWriter err, WindowSize size)
    {
        var file = Path.Combine(Path.GetTempPath(), $"range-bare-{Environment.ProcessId}.json");
        var exe = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false };
        // Run as "dotnet Range.Desktop.dll": the host needs the assembly first.
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        psi.ArgumentList.Add("--bare-window-bench");
        psi.ArgumentList.Add(file);
        psi.ArgumentList.Add("--size");
        psi.ArgumentList.Add(size.ToString());
        using var child = Process.Start(psi) ?? throw new InvalidOperationException("the bare window did not start");
        if (!child.WaitForExit(TimeSpan.FromMinutes(5))) { child.Kill(); throw new TimeoutException("the bare window did not finish"); }
        if (child.ExitCode != 0) throw new InvalidOperationException($"the bare window exited with code {child.ExitCode}");
        try { return ReadBare(file); }
        finally { try { File.Delete(file); } catch (IOException) { } }
    }
}

// The reports' JSON is written by generated code, so a trimmed release build writes the same files.
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(BenchReport))]
[JsonSerializable(typeof(BareRun))]
internal sealed partial class BenchJson : JsonSerializerContext;
