/*
 * Runs the manager through OnlineRig and HttpSource against a loopback server, and checks what a
 * fetch leaves behind: the static flags, the manager's fields, the recorded fetch info and the
 * exact log lines. Successful documents, failures, reconnecting and the settings are covered in
 * turn. A fetch starts when the manager finds itself online, so a test that wants a second one
 * calls Reconnect. Time for throttling comes from the rig's clock, which the tests advance by
 * hand, while request timeouts run in real time.
 */
using System.Text;
using Range.Game;
using Range.Platform;
using Xunit;

namespace Range.Tests.Services;

/// <summary>The manager against a real HTTP server on the loopback address.</summary>
public class RemoteConfigFetchTests
{
    /// <summary>
    /// Used for the server that never answers, where the test has to wait the whole timeout out.
    /// Other cases keep ten seconds, so that a slow machine does not turn them into timeouts.
    /// </summary>
    private static readonly TimeSpan ShortTimeout = TimeSpan.FromMilliseconds(300);

    private static OnlineRig RigFor(LoopbackServer server, TimeSpan? timeout = null)
        => new(new HttpSource(server.Address), timeout: timeout ?? TimeSpan.FromSeconds(10));

    // What the fields hold, in the order the handler reads them (the priority separately: it is converted).
    private static string[] Fields(FirebaseManager m) =>
    [
        m.admobAds.ToString(), m.unityAds.ToString(), m.fbAds.ToString(), m.gamePlaySmallBanner.ToString(),
        m.crossPromoImg ?? "(none)", m.imgLink ?? "(none)", m.crossPromoImgMainMenu ?? "(none)", m.imgLinkMainMenu ?? "(none)",
        m.mainMenuAds.ToString(), m.MediumBanner.ToString(), m.SimpleBanner.ToString(), m.SplashScreenAd.ToString(),
    ];

    /// <summary>
    /// What Fields returns for a manager no fetch has written to. Strings are still null here and
    /// show as "(none)", whereas a fetch that finds no value stores an empty string, so the two
    /// states can be told apart.
    /// </summary>
    private static readonly string[] ConstructionFields =
        ["False", "False", "False", "False", "(none)", "(none)", "(none)", "(none)", "False", "False", "False", "False"];

    /// <summary>
    /// Each row holds a label, the document, the thirteen values in the order they are logged, and
    /// the priority after conversion. The log shows the priority unconverted: 2.9 is logged as
    /// "2.9" and stored as 2, and -3.7 is stored as -3. In the second row the string "false" still
    /// counts as a boolean, while "maybe" and null give the default True; a number or an object
    /// read as a string yields its JSON text, such as "42".
    /// </summary>
    public static TheoryData<string, string, string[], short> Documents => new()
    {
        {
            "served values, one key left out",
            """
            {"AdsPriority": 2.9, "admobAds": true, "unityAds": false, "fbAds": false, "mainMenuAds": false,
             "gamePlaySmallBanner": true, "crossPromoImage": "https://cdn.test/promo.png", "crossPromoImageLink": "https://store.test/app",
             "crossPromoImageLinkMainMenu": "https://store.test/menu", "SplashScreenAd": false, "MediumBanner": true, "SimpleBanner": false}
            """,
            ["2.9", "True", "False", "False", "True", "https://cdn.test/promo.png", "https://store.test/app", "", "https://store.test/menu", "False", "True", "False", "False"],
            2
        },
        {
            "values of the wrong type fall back to the defaults",
            """
            {"AdsPriority": "high", "admobAds": "maybe", "unityAds": 7, "SimpleBanner": [true], "crossPromoImage": 42,
             "crossPromoImageMainMenu": {"a": 1}, "MediumBanner": "false", "fbAds": null}
            """,
            ["1", "True", "True", "True", "True", "42", "", """{"a": 1}""", "", "True", "False", "True", "True"],
            1
        },
        {
            "an empty document gives every registered default",
            "{}",
            ["1", "True", "True", "True", "True", "", "", "", "", "True", "True", "True", "True"],
            1
        },
        {
            "a negative priority is truncated toward zero",
            """{"AdsPriority": -3.7, "admobAds": false}""",
            ["-3.7", "False", "True", "True", "True", "", "", "", "", "True", "True", "True", "True"],
            -3
        },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void A_served_document_fills_the_fields_logs_each_value_and_publishes_last(string name, string document, string[] valueLines, short priority)
    {
        // The label only names the row in the test results; the discard marks it as deliberately
        // unused.
        _ = name;
        using var server = LoopbackServer.Answering(200, document, "Content-Type: application/json");
        using var rig = RigFor(server);

        // The assertions follow at once, so this call must return with the fetch already settled.
        rig.Frames(1);

        Assert.Equal(FetchStatus.Success, rig.Config.Info.LastFetchStatus);
        Assert.True(FirebaseManager.isVariablesFetched);
        Assert.True(FirebaseManager.isInitialized);
        var lines = rig.GameLines();
        Assert.Equal(1, lines.Count(l => l == "Firebase Successfully Initialized..."));
        // The initialised line is pinned only to come after the start of the fetch. Its place
        // among the value lines is left open, which is why the full comparison below filters it
        // out.
        Assert.True(lines.IndexOf("Firebase Successfully Initialized...") > lines.IndexOf("Fetching Remote-Config Data..."));
        Assert.Equal(
            ["Remote-Config Ready!", "Fetching Remote-Config Data...", .. valueLines, "Fetched Successfully..."],
            lines.Where(l => l != "Firebase Successfully Initialized...").ToArray());

        // Entry 0 of the value lines is the unconverted priority, so the stored short is compared
        // on its own and the field comparison starts at entry 1.
        Assert.Equal(priority, rig.Manager.adsPriority);
        // Field order differs from the line order only where the handler reads the cross-promotion strings.
        string[] expected = [valueLines[1], valueLines[2], valueLines[3], valueLines[4], valueLines[5], valueLines[6], valueLines[7], valueLines[8], valueLines[9], valueLines[10], valueLines[11], valueLines[12]];
        Assert.Equal(expected, Fields(rig.Manager));
        Assert.Equal(1, server.RequestCount);
        Assert.Equal("GET", server.Requests[0].Method);
    }

    // Name, reason, throttle seconds, and what the services' own note gives as the cause.
    public static TheoryData<string, FetchFailureReason, int, string?> Failures => new()
    {
        { "500", FetchFailureReason.Error, 0, "HTTP 500" },
        { "404", FetchFailureReason.Error, 0, "HTTP 404" },
        { "timeout", FetchFailureReason.Error, 0, "timed out" },
        { "truncated transfer", FetchFailureReason.Error, 0, "failed: " },
        { "truncated document", FetchFailureReason.Error, 0, "malformed document" },
        { "not an object", FetchFailureReason.Error, 0, "not a JSON object" },
        { "5 MiB announced", FetchFailureReason.Error, 0, "too large" },
        { "5 MiB unannounced", FetchFailureReason.Error, 0, "too large" },
        { "429 with Retry-After seconds", FetchFailureReason.Throttled, 120, null },
        { "429 with Retry-After date", FetchFailureReason.Throttled, 90, null },
        { "429 without Retry-After", FetchFailureReason.Throttled, 60, null },
        { "429 with a Retry-After thousands of years on", FetchFailureReason.Throttled, 86400, null },
    };

    /// <summary>
    /// Builds the server for a row of Failures; the names must match exactly, or the switch throws.
    /// The truncated transfer promises 400 bytes and sends far fewer, whereas the truncated
    /// document arrives whole but stops inside a literal. A Retry-After date is measured from the
    /// answer's own Date header: 08:49:37 to 08:51:07 gives the 90 seconds expected. Without the
    /// header the wait is 60 seconds, and the date in year 9999 is cut to one day, 86400 seconds.
    /// </summary>
    private static LoopbackServer ServerFor(string name) => name switch
    {
        "500" => LoopbackServer.Answering(500, "server error"),
        "404" => LoopbackServer.Answering(404, "not here"),
        "timeout" => new LoopbackServer(async (_, _, cancel) => await Task.Delay(Timeout.Infinite, cancel)),
        "truncated transfer" => new LoopbackServer((_, s, c) =>
            LoopbackServer.WriteResponseAsync(s, 200, Encoding.UTF8.GetBytes("""{"admobAds": true, "Simple"""), [], c, contentLength: 400)),
        "truncated document" => LoopbackServer.Answering(200, """{"admobAds": true, "SimpleBanner": tr"""),
        "not an object" => LoopbackServer.Answering(200, "[true, false]"),
        "5 MiB announced" => new LoopbackServer((_, s, c) => LoopbackServer.WriteResponseAsync(s, 200, BigDocument(5 << 20), [], c)),
        "5 MiB unannounced" => new LoopbackServer((_, s, c) => LoopbackServer.WriteResponseAsync(s, 200, BigDocument(5 << 20), [], c, contentLength: -1)),
        "429 with Retry-After seconds" => LoopbackServer.Answering(429, "slow down", "Retry-After: 120"),
        "429 with Retry-After date" => LoopbackServer.Answering(429, "slow down",
            "Date: Sun, 06 Nov 2033 08:49:37 GMT", "Retry-After: Sun, 06 Nov 2033 08:51:07 GMT"),
        "429 without Retry-After" => LoopbackServer.Answering(429, "slow down"),
        "429 with a Retry-After thousands of years on" => LoopbackServer.Answering(429, "slow down",
            "Date: Mon, 01 Jan 0001 00:00:00 GMT", "Retry-After: Fri, 31 Dec 9999 23:59:59 GMT"),
        _ => throw new ArgumentException(name),
    };

    // A valid document of about the given size: the size alone must make it fail.
    private static byte[] BigDocument(int size)
        => Encoding.UTF8.GetBytes("{\"admobAds\": true, \"pad\": \"" + new string('x', size) + "\"}");

    /// <summary>
    /// Runs one failing fetch, checks the record, the log and the fields, then lets time and frames
    /// pass to show that staying online brings no second attempt. Initialisation still counts as
    /// done, because it does not depend on the fetch succeeding.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_fetch_leaves_the_fields_unpublished_and_is_not_retried_while_online(string name, FetchFailureReason reason, int throttleSeconds, string? cause)
    {
        using var server = ServerFor(name);
        using var rig = RigFor(server, name == "timeout" ? ShortTimeout : null);

        rig.Frames(1);

        var info = rig.Config.Info;
        Assert.Equal(FetchStatus.Failure, info.LastFetchStatus);
        Assert.Equal(reason, info.LastFailureReason);
        Assert.False(FirebaseManager.isVariablesFetched);
        Assert.True(FirebaseManager.isInitialized);
        // The game's own log tells throttling apart from other failures but does not give the
        // cause; that stands in the services' note checked further down.
        string outcome = reason == FetchFailureReason.Throttled
            ? "Fetch Throttled Until " + OnlineRig.Start.AddSeconds(throttleSeconds)
            : "Fetch Failed For Unknown Reason...";
        // The end time is exact to the second because the rig's clock stands still until a test
        // advances it.
        if (reason == FetchFailureReason.Throttled) Assert.Equal(OnlineRig.Start.AddSeconds(throttleSeconds), info.ThrottledEndTime);
        Assert.Equal(
            ["Remote-Config Ready!", "Fetching Remote-Config Data...", outcome],
            rig.GameLines().Where(l => l != "Firebase Successfully Initialized...").ToArray());
        // A failure must leave the fields as constructed. Writing even the registered defaults
        // would turn the switches to True and the strings to empty, and this comparison would
        // fail.
        Assert.Equal(ConstructionFields, Fields(rig.Manager));
        Assert.Equal(1, rig.Manager.adsPriority);
        // A throttled answer writes no note, so the list must be empty; each other failure writes
        // exactly one, naming its cause.
        var notes = rig.Host.Log.Snapshot().Where(l => l.Text.StartsWith("Remote config:", StringComparison.Ordinal)).ToList();
        if (cause == null) Assert.Empty(notes);
        else Assert.Contains(cause, Assert.Single(notes).Text, StringComparison.Ordinal);

        // No retry, no timer: frames go by and nothing is asked again.
        rig.Clock.Advance(TimeSpan.FromMinutes(10));
        // Ten minutes have gone by, longer than the waits of 60, 90 and 120 seconds, so even an
        // expired throttle does not start a fetch by itself.
        rig.Frames(120);
        Assert.Equal(1, rig.Services.DependencyChecks);
        Assert.Equal(1, rig.Config.SourceReads);
        Assert.Equal(1, rig.GameLines().Count(l => l == "Fetching Remote-Config Data..."));
    }

    [Fact]
    public void After_a_failure_losing_and_regaining_connectivity_fetches_again_and_can_succeed()
    {
        // Counts requests across the handler's calls: the first gets a 500, later ones the
        // document. Interlocked keeps the count right if calls overlap.
        int calls = 0;
        using var server = new LoopbackServer((_, s, c) => Interlocked.Increment(ref calls) == 1
            ? LoopbackServer.WriteResponseAsync(s, 500, [], [], c)
            : LoopbackServer.WriteResponseAsync(s, 200, """{"admobAds": true, "AdsPriority": 3}"""u8.ToArray(), [], c));
        using var rig = RigFor(server);

        rig.Frames(1);
        Assert.False(FirebaseManager.isVariablesFetched);

        rig.Reconnect();

        Assert.Equal(2, server.RequestCount);
        Assert.True(FirebaseManager.isVariablesFetched);
        Assert.True(rig.Manager.admobAds);
        Assert.Equal(3, rig.Manager.adsPriority);
        // One check per online period: the first connection and the reconnect.
        Assert.Equal(2, rig.Services.DependencyChecks);
    }

    [Fact]
    public void A_throttled_service_is_not_asked_again_before_its_time_even_after_reconnecting()
    {
        int calls = 0;
        using var server = new LoopbackServer((_, s, c) => Interlocked.Increment(ref calls) == 1
            ? LoopbackServer.WriteResponseAsync(s, 429, [], ["Retry-After: 30"], c)
            : LoopbackServer.WriteResponseAsync(s, 200, """{"admobAds": false}"""u8.ToArray(), [], c));
        using var rig = RigFor(server);
        rig.Frames(1);
        // The deadline is fixed by the first answer: 30 seconds after the start of the rig's
        // clock.
        var until = "Fetch Throttled Until " + OnlineRig.Start.AddSeconds(30);

        // At 20 of 30 seconds the reconnect starts a new fetch, but it is refused without a
        // request. The same line is logged a second time with the same deadline, so the refusal
        // does not extend the wait.
        rig.Clock.Advance(TimeSpan.FromSeconds(20));
        rig.Reconnect();
        Assert.Equal(1, server.RequestCount);
        Assert.Equal(2, rig.GameLines().Count(l => l == until));
        Assert.False(FirebaseManager.isVariablesFetched);

        // Now 31 seconds have passed, one beyond the deadline, so the next reconnect reaches the
        // server.
        rig.Clock.Advance(TimeSpan.FromSeconds(11));
        rig.Reconnect();
        Assert.Equal(2, server.RequestCount);
        Assert.True(FirebaseManager.isVariablesFetched);
        Assert.Equal("Fetched Successfully...", rig.GameLines().Last(l => l != "Firebase Successfully Initialized..."));
    }

    [Fact]
    public void The_timeout_and_the_address_come_from_the_settings()
    {
        // Holds each request open until it is cancelled, so the client's timeout is what ends the
        // fetch.
        using var server = new LoopbackServer(async (_, _, cancel) => await Task.Delay(Timeout.Infinite, cancel));
        // No source is passed, so the rig has to take it from the settings. The request count then
        // proves the address was used, and the "timed out" note proves the timeout; its value is
        // in seconds.
        using var rig = new OnlineRig(settings: new()
        {
            [SettingKeys.RemoteConfig] = server.Address.AbsoluteUri,
            [SettingKeys.RemoteConfigTimeout] = "0.3",
        });

        rig.Frames(1);

        Assert.Equal(1, server.RequestCount);
        Assert.Equal(FetchFailureReason.Error, rig.Config.Info.LastFailureReason);
        Assert.Contains(rig.Host.Log.Snapshot(), l => l.Text.EndsWith("failed: timed out", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-5")]
    [InlineData("soon")]
    public void A_timeout_setting_that_is_not_a_positive_number_is_reported_and_the_usual_one_kept(string value)
    {
        // No address is set either, yet the fetch still has to publish: a bad timeout costs one
        // error line naming the setting, not the fetch.
        using var rig = new OnlineRig(settings: new() { [SettingKeys.RemoteConfigTimeout] = value });
        rig.Frames(1);

        Assert.Single(rig.Host.Log.Snapshot(), l => l.Level == LogLevel.Error && l.Text.Contains(SettingKeys.RemoteConfigTimeout, StringComparison.Ordinal));
        Assert.True(FirebaseManager.isVariablesFetched);
    }
}
