/*
 * Checks the frame benchmark from three sides: the JSON it writes, which shots it keeps, and how
 * it picks a percentile. The report test sends hand-picked figures through BenchReport.From and
 * FrameBench.Write into a temporary file and reads the JSON back. The other tests drive FrameBench
 * directly, so no window or real timing is involved.
 */
using System.Text.Json;
using Range.Headless.CommandLine;
using Xunit;

namespace Range.Tests.Headless;

public class BenchReportTests
{
    /// <summary>
    /// Both the gameplay and the bare block must have exactly these names, so a figure added to or
    /// dropped from the report fails the test until this list follows.
    /// </summary>
    private static readonly string[] FigureMembers =
        { "median_ms", "p95_ms", "p99_ms", "max_ms", "alloc_bytes_per_frame", "gc_gen0", "gc_gen1", "gc_gen2", "peak_rss_mb" };

    [Fact]
    public void The_report_has_exactly_its_members_and_each_ratio_is_against_the_bare_window()
    {
        var game = new FrameFigures(12, 15, 24, 30, 0, 1, 0, 0, 210);
        var bare = new BareRun(new FrameFigures(4, 5, 6, 7, 0, 0, 0, 0, 140), 500);
        var path = Path.GetTempFileName();
        try
        {
            // Gives 0.5, 1.0 up to 100.0. By nearest rank the median is the 100th value, 50.0, and
            // p99 the 198th, 99.0.
            var shots = Enumerable.Range(1, 200).Select(i => i / 2.0).ToArray();
            FrameBench.Write(path, BenchReport.From(new WindowSize(1920, 1080), game, 750, bare, shots));
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            // Names sorts by ordinal, where an underscore comes before small letters, so
            // shot_us_p99 stands before shots.
            Assert.Equal(new[] { "bare", "bare_startup_ms", "gameplay", "ratios", "shot_us_median", "shot_us_p99", "shots", "size", "startup_ms" }, Names(root));
            Assert.Equal("1920x1080", root.GetProperty("size").GetString());
            Assert.Equal(200, root.GetProperty("shots").GetInt32());
            Assert.Equal(50.0, root.GetProperty("shot_us_median").GetDouble());
            Assert.Equal(99.0, root.GetProperty("shot_us_p99").GetDouble());
            Assert.Equal(FigureMembers.Order(), Names(root.GetProperty("gameplay")));
            Assert.Equal(FigureMembers.Order(), Names(root.GetProperty("bare")));
            var r = root.GetProperty("ratios");
            Assert.Equal(new[] { "median", "p99_over_median", "rss", "startup" }, Names(r));
            // Median is 12 / 4, startup 750 / 500 and rss 210 / 140, but p99_over_median is 24 /
            // 12, both from the gameplay figures.
            Assert.Equal(3.0, r.GetProperty("median").GetDouble());
            Assert.Equal(2.0, r.GetProperty("p99_over_median").GetDouble());
            Assert.Equal(1.5, r.GetProperty("startup").GetDouble());
            Assert.Equal(1.5, r.GetProperty("rss").GetDouble());
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Only_the_shots_of_measured_frames_are_kept()
    {
        var bench = new FrameBench();
        bench.FrameDrawn();
        for (int i = 0; i < FrameBench.WarmupFrames; i++)
        {
            // Far above the 10 microseconds checked as the largest below, so a warmup shot that
            // slipped in would show.
            bench.ShotTaken(999_999);
            bench.FrameDrawn();
        }
        for (int i = 0; i < FrameBench.MeasuredFrames; i++)
        {
            // Whole ticks for 1 to 10 microseconds in turn; the division needs a clock of at least
            // a million ticks a second.
            bench.ShotTaken(System.Diagnostics.Stopwatch.Frequency / 1_000_000 * (i % 10 + 1));
            bench.FrameDrawn();
        }
        bench.ShotTaken(999_999);
        Assert.True(bench.Done);
        var shots = bench.Shots();
        Assert.Equal(FrameBench.MeasuredFrames, shots.Length);
        Assert.Equal(1.0, shots[0], 3);
        Assert.Equal(10.0, shots[^1], 3);
    }

    [Theory]
    [InlineData(0.50, 50)]
    [InlineData(0.95, 95)]
    [InlineData(0.99, 99)]
    [InlineData(1.00, 100)]
    [InlineData(0.001, 1)]
    public void Percentiles_take_the_nearest_rank(double p, double expected)
    {
        // With the values 1 to 100 each value equals its rank, so 0.001 * 100 = 0.1 has to round
        // up to rank 1.
        var sorted = Enumerable.Range(1, 100).Select(i => (double)i).ToArray();
        Assert.Equal(expected, FrameBench.Percentile(sorted, p));
    }

    private static string[] Names(JsonElement e) => e.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal).ToArray();
}
