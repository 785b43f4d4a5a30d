/*
 * Feeds random documents and random HTTP answers to the manager and checks that each fetch ends in
 * exactly one recorded outcome, with no exception and no error line. RemoteConfigFuzz builds JSON
 * as text, damages some of it and wraps documents in HTTP answers with odd headers and lengths.
 * One property hands the bytes over through BytesSource, without HTTP; the other sends raw answers
 * from a loopback server through HttpSource. Both finish in AssertOneOutcome, which expects the
 * fetch to have settled.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Range.Game;
using Range.Platform;
using Xunit;

namespace Range.Tests.Services;

/// <summary>A document as sent: its bytes, and whether it was built as a well-formed JSON object.</summary>
public sealed record FuzzDocument(byte[] Bytes, bool WellFormed)
{
    /// <summary>
    /// Shows at most 300 bytes, so that a failing case stays readable in the test report.
    /// </summary>
    public override string ToString() => $"{(WellFormed ? "well-formed" : "damaged")}: {Encoding.UTF8.GetString(Bytes[..Math.Min(Bytes.Length, 300)])}";
}

/// <summary>One raw HTTP answer.</summary>
public sealed record FuzzAnswer(byte[] Raw, string Summary)
{
    public override string ToString() => Summary;
}

/// <summary>Generators of remote-configuration documents and HTTP answers, good and bad.</summary>
public static class RemoteConfigFuzz
{
    /// <summary>
    /// The thirteen keys whose values the manager logs; AssertOneOutcome counts one line for each
    /// on success.
    /// </summary>
    private static readonly string[] Keys =
    [
        "AdsPriority", "admobAds", "unityAds", "fbAds", "mainMenuAds", "gamePlaySmallBanner", "crossPromoImage",
        "crossPromoImageLink", "crossPromoImageMainMenu", "crossPromoImageLinkMainMenu", "SplashScreenAd", "MediumBanner", "SimpleBanner",
    ];

    /// <summary>
    /// Mostly printable ASCII, with control characters, other scripts and lone surrogates mixed in.
    /// The result is not JSON yet: callers pass it through JsonSerializer, which adds the quotes
    /// and escapes.
    /// </summary>
    private static Gen<string> Text =>
        Gen.ArrayOf(Gen.Frequency(
                (8, Gen.Choose(32, 126)),
                (2, Gen.Choose(0, 31)),
                (2, Gen.Choose(0x80, 0x2FFF)),
                (1, Gen.Choose(0xD800, 0xDFFF))))
            .Select(cs => new string(cs.Select(c => (char)c).ToArray()));

    /// <summary>
    /// The entries are JSON tokens, so "true" is a boolean and "\"true\"" a string. Several sit at
    /// a limit: 32768 and -32769 lie one step outside short, and 1e-400 is too small for a double.
    /// </summary>
    private static Gen<string> Scalar => Gen.Frequency(
        (3, Gen.Elements("true", "false", "null", "0", "-0", "2.9", "-2.9", "1e308", "-1e308", "1e-400", "32768", "-32769",
            "123456789012345678901234567890", "1E5", "0.5", "\"true\"", "\"False\"", "\"yes\"", "\"2.9\"", "\"\"", "\" 7 \"", "\"NaN\"", "\"Infinity\"")),
        (2, Gen.Choose(-100000, 100000).Select(i => i.ToString(CultureInfo.InvariantCulture))),
        (2, Text.Select(s => JsonSerializer.Serialize(s))));

    /// <summary>
    /// Depth falls by one at each nested array or object and reaches plain scalars at zero, which
    /// ends the recursion.
    /// </summary>
    private static Gen<string> Value(int depth) => depth <= 0
        ? Scalar
        : Gen.Frequency(
            (6, Scalar),
            (1, Gen.ListOf(Value(depth - 1)).Select(vs => "[" + string.Join(",", vs.Take(5)) + "]")),
            (1, Object(depth - 1)));

    private static Gen<string> Key => Gen.Frequency((5, Gen.Elements(Keys)), (1, Text));

    /// <summary>
    /// Members are joined as text, not gathered in a dictionary, so the same key may occur twice.
    /// Such a document still counts as well-formed and has to be accepted.
    /// </summary>
    private static Gen<string> Object(int depth) =>
        Gen.ListOf(Key.SelectMany(_ => Value(depth), (k, v) => JsonSerializer.Serialize(k) + ": " + v))
            .Select(members => "{" + string.Join(", ", members.Take(20)) + "}");

    /// <summary>
    /// Nesting grows with FsCheck's size: 0 gives depth 1, 15 gives 2, and 20 or more gives 3.
    /// </summary>
    private static Gen<FuzzDocument> WellFormed =>
        Gen.Sized(size => Object(Math.Min(3, size / 10 + 1))).Select(s => new FuzzDocument(Encoding.UTF8.GetBytes(s), true));

    // Damage a good document the ways a network or an editor does.
    private static Gen<FuzzDocument> Damaged =>
        WellFormed.SelectMany(d => Gen.Choose(0, 6).SelectMany(kind => Gen.Choose(0, Math.Max(0, d.Bytes.Length - 1)), (kind, at) =>
        {
            var b = d.Bytes;
            // For the document {} with position 1, cutting leaves {, flipping turns } (0x7D) into
            // ' (0x27), and the last case puts a lone 0xC3 between the braces.
            byte[] damaged = kind switch
            {
                0 => b[..at],                                                  // cut short
                1 => [.. b[..at], (byte)(b.Length > 0 ? b[at] ^ 0x5A : 0), .. b[Math.Min(b.Length, at + 1)..]], // one byte flipped
                2 => [0xEF, 0xBB, 0xBF, .. b],                                 // byte-order mark
                3 => [.. "["u8, .. b, .. "]"u8],                               // not an object
                4 => [.. b, .. ","u8],                                        // trailing garbage
                5 => [0xFF, 0xFE, .. b],                                       // wrong encoding mark
                _ => [.. b[..at], 0xC3, .. b[at..]],                           // broken UTF-8
            };
            // A byte-order mark leaves the document good.
            return new FuzzDocument(damaged, kind == 2);
        }));

    /// <summary>
    /// False means only that success is not promised. Random bytes, or a flipped letter inside a
    /// string, may still form a good document, so the tests draw no conclusion from it.
    /// </summary>
    private static Gen<FuzzDocument> RawBytes =>
        Gen.ArrayOf(Gen.Choose(0, 255).Select(i => (byte)i)).Select(b => new FuzzDocument(b, false));

    /// <summary>
    /// FsCheck finds this method and Answers by their return types, through the Arbitrary setting
    /// on the properties.
    /// </summary>
    public static Arbitrary<FuzzDocument> Documents() =>
        Gen.Frequency((3, WellFormed), (3, Damaged), (2, RawBytes)).ToArbitrary();

    /// <summary>
    /// Includes waits that are negative, zero, too large for an integer or no number, and a date
    /// that does not exist. None is a Location, so a 301 names no target to follow.
    /// </summary>
    private static readonly string[] ExtraHeaders =
    [
        "Retry-After: 5", "Retry-After: -30", "Retry-After: 99999999999999999999", "Retry-After: soon", "Retry-After: 0",
        "Retry-After: Sun, 06 Nov 2033 08:51:07 GMT", "Date: Sun, 06 Nov 2033 08:49:37 GMT", "Retry-After: 31 Feb 2026",
        "Content-Type: text/html", "Content-Type: application/json; charset=latin1", "Content-Encoding: gzip",
        "Transfer-Encoding: chunked", "Cache-Control: max-age=9999", "X-Odd: \u00e9t\u00e9",
    ];

    public static Arbitrary<FuzzAnswer> Answers()
    {
        // 429 is drawn about three times in eleven, so that the throttling path is taken often.
        var status = Gen.Frequency(
            (4, Gen.Constant(200)),
            (3, Gen.Constant(429)),
            (3, Gen.Elements(201, 204, 206, 301, 304, 400, 401, 403, 404, 408, 418, 500, 502, 503, 504)),
            (1, Gen.Choose(200, 999)));
        // Mostly a clean answer; now and then one or two odd headers.
        var headers = Gen.Frequency((2, Gen.Constant(Array.Empty<string>())), (2, Gen.Choose(1, 2).SelectMany(n => Gen.ArrayOf(Gen.Elements(ExtraHeaders), n))));
        var framing = Gen.Frequency((4, Gen.Constant("exact")), (1, Gen.Elements("short", "long", "none")));
        var http = status.SelectMany(_ => headers, (s, h) => (s, h))
            .SelectMany(_ => framing, (sh, f) => (sh.s, sh.h, f))
            .SelectMany(_ => Documents().Generator, (shf, doc) =>
            {
                var (s, h, f) = shf;
                // A body of 40 bytes is announced as 40, 20 or 140 bytes, or not at all when the
                // length is -1; then the end of the connection marks the end of the body.
                int length = f switch { "exact" => doc.Bytes.Length, "short" => doc.Bytes.Length / 2, "long" => doc.Bytes.Length + 100, _ => -1 };
                var head = new StringBuilder($"HTTP/1.1 {s} Fuzz\r\nConnection: close\r\n");
                if (length >= 0) head.Append($"Content-Length: {length}\r\n");
                foreach (var x in h) head.Append(x).Append("\r\n");
                head.Append("\r\n");
                // Latin-1 writes one byte per character, so the accented header goes out as raw
                // non-ASCII bytes. The body is appended untouched, because it need not be valid
                // text.
                byte[] raw = [.. Encoding.Latin1.GetBytes(head.ToString()), .. doc.Bytes];
                return new FuzzAnswer(raw, $"{s} [{string.Join(" | ", h)}] {f}; body {doc}");
            });
        // Bytes with no status line put there on purpose, for about one answer in ten.
        var garbage = Gen.ArrayOf(Gen.Choose(0, 255).Select(i => (byte)i))
            .Select(b => new FuzzAnswer(b, $"{b.Length} raw bytes"));
        return Gen.Frequency((9, http), (1, garbage)).ToArbitrary();
    }
}

/// <summary>Whatever the service sends, the game thread sees no exception and the fetch leaves a record.</summary>
public class RemoteConfigFuzzTests
{
    private sealed class BytesSource(byte[] bytes) : RemoteConfigSource
    {
        public override string Description => "fuzz";
        public override Task<SourceAnswer> ReadAsync(int maxBytes, CancellationToken cancel)
            => Task.FromResult(SourceAnswer.Document(bytes));
    }

    // One fetch, one outcome line, a settled record, and nothing thrown or reported as an error.
    private static void AssertOneOutcome(OnlineRig rig)
    {
        Assert.Equal(0, rig.Host.ExceptionCount);
        // A failed fetch is an expected result here, so it may be noted but not logged as an
        // error.
        Assert.DoesNotContain(rig.Host.Log.Snapshot(), l => l.Level == LogLevel.Error);
        var info = rig.Config.Info;
        var lines = rig.GameLines();
        switch (info.LastFetchStatus)
        {
            case FetchStatus.Success:
                Assert.True(FirebaseManager.isVariablesFetched);
                Assert.Equal(1, lines.Count(l => l == "Fetched Successfully..."));
                Assert.Equal(16 + 1, lines.Count); // ready, fetching, 13 values, fetched, initialised
                // This string is null until a fetch writes it; after a success it must be set even
                // if the document lacks the key.
                Assert.NotNull(rig.Manager.crossPromoImgMainMenu);
                break;
            case FetchStatus.Failure:
                Assert.False(FirebaseManager.isVariablesFetched);
                string outcome = info.LastFailureReason == FetchFailureReason.Throttled
                    ? "Fetch Throttled Until " + info.ThrottledEndTime
                    : "Fetch Failed For Unknown Reason...";
                Assert.Equal(1, lines.Count(l => l == outcome));
                // However far off a Retry-After lies, the recorded end may be at most one day
                // after the start.
                Assert.InRange(info.ThrottledEndTime, DateTime.MinValue, OnlineRig.Start.AddDays(1));
                // Ready, fetching, the outcome and initialised; no value line may appear after a
                // failure.
                Assert.Equal(4, lines.Count);
                break;
            default:
                Assert.Fail($"the fetch ended as {info.LastFetchStatus}");
                break;
        }
        Assert.True(FirebaseManager.isInitialized);
        // A few more frames bring out an exception that would surface only after the fetch has
        // settled.
        rig.Host.RunFrames(3);
        Assert.Equal(0, rig.Host.ExceptionCount);
    }

    [Property(MaxTest = 400, Arbitrary = [typeof(RemoteConfigFuzz)])]
    public void Any_document_ends_in_a_record_and_never_throws(FuzzDocument document)
    {
        using var rig = new OnlineRig(new BytesSource(document.Bytes));

        rig.Frames(1);

        AssertOneOutcome(rig);
        // Checked in one direction only: a damaged document may succeed or fail.
        if (document.WellFormed) Assert.Equal(FetchStatus.Success, rig.Config.Info.LastFetchStatus);
        // Whatever arrived, every value reads as its type without throwing.
        foreach (var key in new[] { "AdsPriority", "admobAds", "crossPromoImage", "anything" })
        {
            var v = rig.Config.GetValue(key);
            _ = (v.DoubleValue, v.BooleanValue, v.StringValue);
            // The strings "NaN" and "Infinity" can parse as doubles in .NET, so the reading has to
            // turn them away.
            Assert.True(double.IsFinite(v.DoubleValue));
        }
    }

    [Property(MaxTest = 150, Arbitrary = [typeof(RemoteConfigFuzz)])]
    public void Any_http_answer_ends_in_a_record_and_never_throws(FuzzAnswer answer)
    {
        // Sends the same bytes to each request, so a resent GET meets the same answer.
        using var server = new LoopbackServer(async (_, stream, cancel) =>
        {
            await stream.WriteAsync(answer.Raw, cancel);
            await stream.FlushAsync(cancel);
        });
        // Two seconds bound the wait for an answer that announces more bytes than it sends.
        using var rig = new OnlineRig(new HttpSource(server.Address), timeout: TimeSpan.FromSeconds(2));

        rig.Frames(1);

        AssertOneOutcome(rig);
        Assert.Equal(1, rig.Config.SourceReads);
        // One fetch; the HTTP stack itself may resend a GET whose connection closed before any answer, a few times at most.
        Assert.InRange(server.RequestCount, 1, 4);
    }
}
