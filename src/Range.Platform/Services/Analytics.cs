using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;

namespace Range.Platform;

/// <summary>
/// The analytics client: each event becomes one JSON line <c>{"time": ..., "name": ...}</c> appended to
/// <c>analytics.jsonl</c> in the data folder (none for an in-memory run), and, when a collector address is
/// set, is also posted there in the background. Fire and forget: nothing here throws into the game.
/// </summary>
public sealed class Analytics
{
    /// <summary>The event file's name in the data folder.</summary>
    public const string FileName = "analytics.jsonl";

    private readonly object _fileGate = new();
    private readonly string? _path;
    private readonly IClock _clock;
    private readonly DebugLog _log;
    private readonly EventCollector? _collector;
    private bool _fileFailing;
    private int _events;

    internal Analytics(string? dataFolder, IClock clock, DebugLog log, EventCollector? collector)
    {
        _path = string.IsNullOrEmpty(dataFolder) ? null : Path.Combine(dataFolder, FileName);
        _clock = clock;
        _log = log;
        _collector = collector;
    }

    /// <summary>The event file, or null when events are kept nowhere on disk.</summary>
    public string? FilePath => _path;

    /// <summary>Events logged so far.</summary>
    public int EventCount => Volatile.Read(ref _events);

    /// <summary>The collector, when one is set.</summary>
    internal EventCollector? Collector => _collector;

    /// <summary>Logs an event by name, without parameters.</summary>
    public void LogEvent(string name)
    {
        name ??= "";
        Interlocked.Increment(ref _events);
        var line = FormatLine(_clock.Now, name);
        if (_path != null) Append(line);
        _collector?.Enqueue(line);
    }

    /// <summary>One event as a JSON line (without the line break).</summary>
    internal static string FormatLine(DateTime time, string name)
    {
        var stamp = new DateTimeOffset(time.Kind == DateTimeKind.Utc ? time : DateTime.SpecifyKind(time, DateTimeKind.Local))
            .ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture);
        return "{\"time\": " + Quoted(stamp) + ", \"name\": " + Quoted(name) + "}";
    }

    // A JSON string, escaped as the serializer's defaults would.
    private static string Quoted(string text) => "\"" + JsonEncodedText.Encode(text).ToString() + "\"";

    private void Append(string line)
    {
        // One write call per whole line, under the lock, on a file opened for appending: lines never interleave.
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        lock (_fileGate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(_path!)!);
                // Only a regular file is opened: opening a pipe waits for a reader, on the frame thread, for good.
                if (DataFiles.NotAFile(DataFiles.KindOf(_path!)) is { } why) throw new IOException(why);
                using (var file = new FileStream(_path!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 1))
                {
                    long whole = file.Length;
                    try { file.Write(bytes, 0, bytes.Length); }
                    catch (IOException)
                    {
                        // A line cut off by a full disk is taken back out: the next event starts a line of its own.
                        try { file.SetLength(whole); } catch (Exception cut) when (cut is IOException or UnauthorizedAccessException or NotSupportedException) { }
                        throw;
                    }
                }
                if (_fileFailing)
                {
                    _fileFailing = false;
                    _log.Info($"Analytics: writing {FileName} again");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                // Said once per run of failures, not once per event.
                if (!_fileFailing) _log.Error($"Analytics: could not write {FileName}: {e.Message}");
                _fileFailing = true;
            }
        }
    }
}

/// <summary>
/// Posts event lines to a collector from one background worker. The queue is bounded: when the collector
/// is slow or away, new events are dropped (and counted) rather than held up or piled up.
/// </summary>
internal sealed class EventCollector
{
    public const int DefaultCapacity = 256;
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        ConnectTimeout = TimeSpan.FromSeconds(10),
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly Channel<string> _queue;
    private readonly Uri _address;
    private readonly DebugLog _log;
    private readonly TimeSpan _timeout;
    private readonly object _startGate = new();
    private Task? _worker;
    private bool _failing;
    private int _sent, _dropped, _failed;

    public EventCollector(Uri address, DebugLog log, int capacity = DefaultCapacity, TimeSpan? timeout = null)
    {
        _address = address;
        _log = log;
        _timeout = timeout ?? TimeSpan.FromSeconds(10);
        _queue = Channel.CreateBounded<string>(new BoundedChannelOptions(Math.Max(1, capacity))
        {
            FullMode = BoundedChannelFullMode.Wait,
            SingleReader = true,
            SingleWriter = false,
        });
    }

    public int Sent => Volatile.Read(ref _sent);
    public int Dropped => Volatile.Read(ref _dropped);
    public int Failed => Volatile.Read(ref _failed);
    public int Queued => _queue.Reader.Count;

    /// <summary>
    /// Whether an address may receive events: https, or plain http to this machine only (for local testing),
    /// so events never cross a network in clear.
    /// </summary>
    public static bool IsAcceptable(Uri address)
        => address.Scheme == Uri.UriSchemeHttps || (address.Scheme == Uri.UriSchemeHttp && address.IsLoopback);

    public void Enqueue(string line)
    {
        // Never waits: a full queue drops the event.
        if (!_queue.Writer.TryWrite(line))
        {
            Interlocked.Increment(ref _dropped);
            return;
        }
        if (_worker != null) return;
        lock (_startGate) _worker ??= Task.Run(PostLoopAsync);
    }

    private async Task PostLoopAsync()
    {
        await foreach (var line in _queue.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            try
            {
                using var cancel = new CancellationTokenSource(_timeout);
                using var content = new StringContent(line, Encoding.UTF8);
                content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
                using var response = await Client.PostAsync(_address, content, cancel.Token).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode) throw new HttpRequestException($"HTTP {(int)response.StatusCode}", null, response.StatusCode);
                Interlocked.Increment(ref _sent);
                if (_failing)
                {
                    _failing = false;
                    _log.Info("Analytics: collector reachable again");
                }
            }
            catch (Exception e)
            {
                Interlocked.Increment(ref _failed);
                if (!_failing) _log.Info($"Analytics: collector post failed: {(e is OperationCanceledException ? "timed out" : e.Message)}");
                _failing = true;
            }
        }
    }
}
