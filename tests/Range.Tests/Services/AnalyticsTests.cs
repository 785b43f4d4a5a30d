/*
 * Follows a level event from FireBaseHandler or the online manager into Analytics, which appends
 * it as one JSON line to a file in the data folder and, when an address is set, posts the same
 * line to a collector. Tests of the senders start from a game host or an OnlineRig; those about a
 * full disk, threads or a stalled collector use OnlineServices directly. ReadEvents parses the
 * file again, so a damaged line fails the test. Failures are expected as a single error line in
 * the log, not as exceptions.
 */
using System.Text.Json;
using Range.Game;
using Range.Platform;
using Range.Tests.Platform;
using Xunit;

namespace Range.Tests.Services;

/// <summary>The level events: their names, the event file and the optional collector.</summary>
public class AnalyticsTests
{
    /// <summary>
    /// Has no time zone of its own, so it counts as local time when it becomes a DateTimeOffset,
    /// both in the code and in the assertion.
    /// </summary>
    private static readonly DateTime When = new(2026, 7, 1, 18, 30, 5);

    /// <summary>
    /// Makes a host whose first scene holds a sender and registers a second scene without one. A
    /// null data folder keeps everything in memory. The static instance is read right after the
    /// load, as the newest sender takes that place.
    /// </summary>
    private static GameHost HostWithSender(string? dataFolder, out FireBaseHandler sender, Dictionary<string, string>? settings = null)
    {
        var host = RangeGame.CreateHost(new HostOptions
        {
            Seed = 1,
            ThrowOnError = true,
            DataFolder = dataFolder,
            Clock = new ManualClock(When),
            Settings = settings ?? new(StringComparer.Ordinal),
        });
        host.Scenes.Register("SenderLobby", b => b.Create("FireBaseHandler").Add<FireBaseHandler>());
        host.Scenes.Register("SenderElsewhere", b => b.Create("Floor"));
        host.Scenes.LoadNow("SenderLobby");
        sender = FireBaseHandler.instance!;
        Assert.NotNull(sender);
        return host;
    }

    private static List<(DateTimeOffset Time, string Name)> ReadEvents(string path)
        => File.ReadAllLines(path).Select(line =>
        {
            // A line that was cut or mixed with another is not valid JSON, so parsing throws. The
            // check below allows exactly two properties, time and name.
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            Assert.Equal(2, root.EnumerateObject().Count());
            return (DateTimeOffset.Parse(root.GetProperty("time").GetString()!, System.Globalization.CultureInfo.InvariantCulture),
                root.GetProperty("name").GetString()!);
        }).ToList();

    /// <summary>
    /// The expected name joins gun, level and status with fixed labels and underscores. The last
    /// row has leading and trailing spaces, a colon and quotes, which must pass through JSON
    /// escaping and back unchanged.
    /// </summary>
    public static TheoryData<int, int, string, string> Events() => new()
    {
        { 1, 5, "Level Started...", "Current Gun Number: 1_Current Level Number: 5_Level Status: Level Started..." },
        { 2, Levels.Bonus1, "Level Failed...", $"Current Gun Number: 2_Current Level Number: {Levels.Bonus1}_Level Status: Level Failed..." },
        { 3, Levels.Bonus2, "Level Completed...", $"Current Gun Number: 3_Current Level Number: {Levels.Bonus2}_Level Status: Level Completed..." },
        { 1, 12, "Level Restarted...", "Current Gun Number: 1_Current Level Number: 12_Level Status: Level Restarted..." },
        { 2, 7, "  odd: status. with \"quotes\" ", "Current Gun Number: 2_Current Level Number: 7_Level Status:   odd: status. with \"quotes\" " },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void A_level_event_goes_to_the_debug_log_and_the_event_file_under_its_exact_name(int gun, int level, string status, string expected)
    {
        using var folder = new TempFolder();
        using var host = HostWithSender(folder.Path, out var sender);

        sender.LogCustomEvent(gun, level, status);

        Assert.Equal(1, host.Log.Count(expected));
        var events = ReadEvents(folder.File(Analytics.FileName));
        Assert.Equal(expected, Assert.Single(events).Name);
        Assert.Equal(new DateTimeOffset(When), events[0].Time);
    }

    [Fact]
    public void The_sender_survives_scene_loads_and_a_later_sender_takes_over()
    {
        using var host = HostWithSender(null, out var first);

        // The new scene has no sender, so the first one can only still be there because it
        // survives the load.
        host.Scenes.LoadNow("SenderElsewhere");
        host.RunFrames(2);
        Assert.Same(first, FireBaseHandler.instance);
        Assert.False(first.Owner.IsRemoved);

        host.Scenes.LoadNow("SenderLobby");
        host.RunFrames(1);
        // Loading the lobby again creates a second sender, which replaces the static instance
        // without removing the first.
        Assert.NotSame(first, FireBaseHandler.instance);
        Assert.False(first.Owner.IsRemoved, "the older sender stays alive, unused");

        // In memory: no event file, and no complaint about it.
        FireBaseHandler.instance!.LogCustomEvent(1, 1, "Level Started...");
        Assert.DoesNotContain(host.Log.Snapshot(), l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_two_manager_event_forms_name_their_events_as_given()
    {
        using var folder = new TempFolder();
        // The rig is offline, which must not keep events out of the local file.
        using var rig = new OnlineRig(online: false, dataFolder: folder.Path);

        // The three-part form joins its values with underscores; the one-part form below is used
        // as it is.
        rig.Manager.LogCustomEvent("Classic", "Level Started...", 5);
        rig.Manager.LogCustomEvent("Bonus round: done.");

        Assert.True(rig.Host.Log.Contains("Classic_Level Started..._5"));
        Assert.True(rig.Host.Log.Contains("Bonus round: done."));
        Assert.Equal(["Classic_Level Started..._5", "Bonus round: done."],
            ReadEvents(folder.File(Analytics.FileName)).Select(e => e.Name).ToArray());
    }

    // Opening a pipe to append waits for a reader: on the frame thread, for good (the level never started).
    // Only a regular file is opened; anything else is one error line and no events written there.
    [Theory]
    [MemberData(nameof(OddFiles.Kinds), MemberType = typeof(OddFiles))]
    public void An_event_file_that_is_not_a_file_is_reported_once_and_never_thrown_or_waited_on(string kind)
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        var path = folder.File(Analytics.FileName);
        // Make answers false when this kind cannot be created on the machine, and the test then
        // has nothing to check.
        if (!OddFiles.Make(kind, path)) return;
        using var host = HostWithSender(folder.Path, out var sender);

        // A blocked open would hang the test itself, so the events are sent under a time limit.
        // The returned 0 carries no meaning.
        OddFiles.WithinTime(path, () =>
        {
            for (int i = 0; i < 5; i++) sender.LogCustomEvent(1, 3, "Level Failed...");
            return 0;
        });
        host.RunFrames(2);

        // Five events hit the same bad path but leave only one error, which has to name the event
        // file.
        var errors = host.Log.Snapshot().Where(l => l.Level == LogLevel.Error).ToList();
        Assert.Contains(Analytics.FileName, Assert.Single(errors).Text, StringComparison.Ordinal);
        // The debug log is independent of the file, so all five events still appear there.
        Assert.Equal(5, host.Log.Count("Current Gun Number: 1_Current Level Number: 3_Level Status: Level Failed..."));
        Assert.Equal(0, host.ExceptionCount);
        OddFiles.AssertUnchanged(kind, path);
    }

    // A full disk cut the line it was writing: the next event was glued to its end and both were lost.
    [MountFact]
    public void A_full_disk_leaves_whole_lines_in_the_event_file_and_events_go_on_once_there_is_room()
    {
        using var disk = MountedFolder.SmallDisk();
        var log = new DebugLog();
        var services = new OnlineServices(new OnlineOptions { DataFolder = disk.Path, Log = log, Clock = new ManualClock(When) });
        services.Analytics.LogEvent("before");
        // Fill returns the path of the file that takes up the space, and deleting it later makes
        // room again.
        var filler = disk.Fill();
        // The first of these fill what is left of the file's last block, one is cut short, the rest find no room.
        for (int i = 0; i < 20; i++) services.Analytics.LogEvent($"while full {i} " + new string('x', 300));
        File.Delete(filler);
        services.Analytics.LogEvent("after");

        var names = ReadEvents(disk.File(Analytics.FileName)).Select(e => e.Name).ToList();
        Assert.Equal("before", names[0]);
        Assert.Equal("after", names[^1]);
        // Of 22 events sent, at least three must be there (before, after and one that still
        // fitted), and at most 21, so at least one was lost to the full disk.
        Assert.InRange(names.Count, 3, 21);
        // Each surviving line from the full stretch must carry all 300 letters; a cut line may not
        // stay in the file.
        Assert.All(names[1..^1], n => Assert.Matches(@"^while full \d+ x{300}$", n));
        // The twenty failing writes share one error line, and the first write that works again is
        // announced once there is room.
        Assert.Single(log.Snapshot(), l => l.Level == LogLevel.Error && l.Text.Contains(Analytics.FileName, StringComparison.Ordinal));
        Assert.True(log.Contains($"Analytics: writing {Analytics.FileName} again"));
    }

    [Fact]
    public void Events_from_many_threads_are_whole_lines()
    {
        using var folder = new TempFolder();
        var log = new DebugLog();
        var services = new OnlineServices(new OnlineOptions { DataFolder = folder.Path, Log = log, Clock = new ManualClock(When) });
        // Each é takes at least two bytes in the file, so a line is over 6000 bytes long and badly
        // guarded writes from several threads would be likely to mix.
        string longTail = new('é', 3000);

        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 250; i++) services.Analytics.LogEvent($"t{t}-e{i}-{longTail}");
        });

        var names = ReadEvents(folder.File(Analytics.FileName)).Select(e => e.Name).ToHashSet();
        // Eight threads with 250 events each give 2000 different names. A set of that size means
        // that no event was lost or overwritten.
        Assert.Equal(2000, names.Count);
        Assert.Contains($"t7-e249-{longTail}", names);
        // When writing goes well Analytics logs nothing itself; the debug line seen in other tests
        // comes from the sender.
        Assert.Empty(log.Snapshot());
    }

    [Fact]
    public void A_collector_receives_each_event_line_as_the_body_of_a_post()
    {
        using var server = LoopbackServer.Answering(204, "");
        // With no data folder the events go to the collector alone, so posting does not depend on
        // the event file.
        using var host = HostWithSender(null, out var sender,
            new() { [SettingKeys.AnalyticsCollector] = $"http://127.0.0.1:{server.Port}/events" });

        sender.LogCustomEvent(1, 5, "Level Started...");
        sender.LogCustomEvent(1, 5, "Level Completed...");

        // LogCustomEvent returns without waiting for the post, so the test waits up to ten seconds
        // for both requests.
        Assert.True(SpinWait.SpinUntil(() => server.RequestCount == 2, TimeSpan.FromSeconds(10)));
        // Sorting by request number restores the order of arrival before the names are compared
        // with the order sent.
        var bodies = server.Requests.OrderBy(r => r.Number).Select(r =>
        {
            Assert.Equal("POST", r.Method);
            Assert.Equal("/events", r.Path);
            using var doc = JsonDocument.Parse(r.Body);
            return doc.RootElement.GetProperty("name").GetString()!;
        }).ToArray();
        Assert.Equal(
            ["Current Gun Number: 1_Current Level Number: 5_Level Status: Level Started...",
             "Current Gun Number: 1_Current Level Number: 5_Level Status: Level Completed..."], bodies);
    }

    [Fact]
    public void A_stalled_collector_holds_at_most_its_queue_and_drops_the_rest()
    {
        using var folder = new TempFolder();
        // This server accepts a request and never answers it, so the first post stays under way
        // for the whole test.
        using var server = new LoopbackServer(async (_, _, cancel) => await Task.Delay(Timeout.Infinite, cancel));
        var log = new DebugLog();
        var services = new OnlineServices(new OnlineOptions
        {
            DataFolder = folder.Path,
            Log = log,
            Collector = new Uri($"http://127.0.0.1:{server.Port}/events"),
            CollectorQueue = 4,
        });

        for (int i = 0; i < 200; i++) services.Analytics.LogEvent($"event {i}");

        var collector = services.Analytics.Collector!;
        Assert.True(collector.Queued <= 4);
        // At most four events wait in the queue and one is being sent, so of 200 at least 195 must
        // have been dropped.
        Assert.True(collector.Dropped >= 195, $"dropped {collector.Dropped}");
        Assert.Equal(0, collector.Sent);
        // Dropping applies to the collector only: the event file still gets all 200 lines.
        Assert.Equal(200, File.ReadAllLines(folder.File(Analytics.FileName)).Length);
    }

    [Theory]
    [InlineData("http://collector.test/events")]
    [InlineData("ftp://127.0.0.1/events")]
    [InlineData("not an address")]
    public void A_collector_address_that_is_not_https_is_refused(string address)
    {
        using var host = HostWithSender(null, out var sender, new() { [SettingKeys.AnalyticsCollector] = address });
        sender.LogCustomEvent(1, 1, "Level Started...");

        // A refused address leaves no collector at all, and the single error names the setting so
        // that the player can find it.
        Assert.Null(OnlineServices.For(host).Analytics.Collector);
        Assert.Single(host.Log.Snapshot(), l => l.Level == LogLevel.Error && l.Text.Contains(SettingKeys.AnalyticsCollector, StringComparison.Ordinal));
    }
}
