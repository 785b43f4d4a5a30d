using System.Globalization;
using System.Text.Json;

namespace Range.Platform;

/// <summary>How the last fetch ended.</summary>
public enum FetchStatus
{
    /// <summary>The last fetch succeeded.</summary>
    Success = 0,
    /// <summary>The last fetch failed (see the failure reason).</summary>
    Failure = 1,
    /// <summary>A fetch is under way.</summary>
    Pending = 2,
    /// <summary>Nothing has been fetched yet.</summary>
    NoFetchYet = 3,
}

/// <summary>Why the last failed fetch failed.</summary>
public enum FetchFailureReason
{
    /// <summary>No fetch has failed yet.</summary>
    None = 0,
    /// <summary>The service throttles us until the throttle end time.</summary>
    Throttled = 1,
    /// <summary>Any other failure: network, timeout, a bad answer or a malformed document.</summary>
    Error = 2,
}

/// <summary>The record of the last fetch.</summary>
public readonly record struct FetchRecord(FetchStatus LastFetchStatus, FetchFailureReason LastFailureReason, DateTime ThrottledEndTime, DateTime FetchTime);

/// <summary>
/// The remote-configuration client: registered defaults, fetches of the key → value document, the fetch
/// record, activation and value look-ups. Every member is safe from any thread; fetches run on worker threads.
/// </summary>
public sealed class RemoteConfig
{
    /// <summary>Largest document read, in bytes.</summary>
    public const int MaxDocumentBytes = 1 << 20;
    /// <summary>How long a fetch may take.</summary>
    public static readonly TimeSpan DefaultFetchTimeout = TimeSpan.FromSeconds(10);
    /// <summary>How long a throttle lasts when the service does not say.</summary>
    public static readonly TimeSpan DefaultThrottle = TimeSpan.FromSeconds(60);
    // A service asking for longer than this is still asked again after a day.
    private static readonly TimeSpan LongestThrottle = TimeSpan.FromDays(1);

    private readonly object _gate = new();
    private readonly RemoteConfigSource? _source;
    private readonly IClock _clock;
    private readonly DebugLog _log;
    private readonly TimeSpan _timeout;
    private Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _fetched;
    private FetchRecord _record = new(FetchStatus.NoFetchYet, FetchFailureReason.None, DateTime.MinValue, DateTime.MinValue);
    private DateTime _lastSuccess = DateTime.MinValue;
    private int _requests;
    private int _registrations;

    internal RemoteConfig(RemoteConfigSource? source, IClock clock, DebugLog log, TimeSpan timeout)
    {
        _source = source;
        _clock = clock;
        _log = log;
        _timeout = timeout > TimeSpan.Zero ? timeout : DefaultFetchTimeout;
    }

    /// <summary>How long one fetch may take before it counts as failed.</summary>
    public TimeSpan Timeout => _timeout;

    /// <summary>The source fetches read from (null when the setting named none that can be used).</summary>
    public RemoteConfigSource? Source => _source;

    /// <summary>The record of the last fetch.</summary>
    public FetchRecord Info { get { lock (_gate) return _record; } }

    /// <summary>Reads made of the source so far (throttled and cached fetches make none).</summary>
    public int SourceReads => Volatile.Read(ref _requests);

    /// <summary>Times defaults were registered so far.</summary>
    public int DefaultRegistrations => Volatile.Read(ref _registrations);

    /// <summary>
    /// Replaces the registered defaults. Values may be ints, bools, strings or other numbers; others are
    /// skipped. The defaults are in place when this returns; the task is already complete.
    /// </summary>
    public Task SetDefaultsAsync(IEnumerable<KeyValuePair<string, object>> defaults)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (defaults != null)
        {
            foreach (var (key, value) in defaults)
            {
                if (key == null) continue;
                var text = value switch
                {
                    bool b => b ? "true" : "false",
                    string s => s,
                    IConvertible c when value is int or long or short or byte or double or float or decimal
                        => c.ToString(CultureInfo.InvariantCulture),
                    _ => null,
                };
                if (text == null) _log.Info($"Remote config: default for '{key}' skipped (unsupported type)");
                else map[key] = text;
            }
        }
        lock (_gate) _defaults = map;
        Interlocked.Increment(ref _registrations);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Fetches the document. With a zero <paramref name="cacheExpiration"/> the source is always read
    /// (unless the service is throttling us); otherwise a success younger than the interval is reused.
    /// The record says how it ended; the task never faults.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        lock (_gate)
        {
            var now = _clock.Now;
            if (_record.ThrottledEndTime > now)
            {
                _record = _record with { LastFetchStatus = FetchStatus.Failure, LastFailureReason = FetchFailureReason.Throttled, FetchTime = now };
                return Task.CompletedTask;
            }
            if (cacheExpiration > TimeSpan.Zero && _lastSuccess != DateTime.MinValue && now - _lastSuccess < cacheExpiration)
            {
                _record = _record with { LastFetchStatus = FetchStatus.Success, FetchTime = now };
                return Task.CompletedTask;
            }
            _record = _record with { LastFetchStatus = FetchStatus.Pending };
        }
        return Task.Run(FetchGuardedAsync);
    }

    // Whatever goes wrong, the fetch ends with a record: a stuck "pending" would read as a fetch in flight forever.
    private async Task FetchGuardedAsync()
    {
        try
        {
            await RunFetchAsync().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            lock (_gate)
                _record = _record with { LastFetchStatus = FetchStatus.Failure, LastFailureReason = FetchFailureReason.Error, FetchTime = _clock.Now };
            _log.Info($"Remote config: fetch failed: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Makes the last fetched values the ones <see cref="GetValue"/> answers. In effect when this returns.</summary>
    public Task<bool> ActivateAsync()
    {
        lock (_gate)
        {
            if (_fetched == null) return Task.FromResult(false);
            _active = _fetched;
            _fetched = null;
            return Task.FromResult(true);
        }
    }

    /// <summary>
    /// The value of a key: the activated service value, else the registered default, else an empty value.
    /// </summary>
    public RemoteValue GetValue(string key)
    {
        if (key == null) return new RemoteValue(null, null, RemoteValueSource.Static);
        lock (_gate)
        {
            _defaults.TryGetValue(key, out var fallback);
            if (_active.TryGetValue(key, out var text)) return new RemoteValue(text, fallback, RemoteValueSource.Remote);
            if (fallback != null) return new RemoteValue(fallback, null, RemoteValueSource.Default);
            return new RemoteValue(null, null, RemoteValueSource.Static);
        }
    }

    private async Task RunFetchAsync()
    {
        SourceAnswer answer;
        if (_source == null)
        {
            answer = SourceAnswer.Failed("no usable source");
        }
        else
        {
            Interlocked.Increment(ref _requests);
            using var cancel = new CancellationTokenSource(_timeout);
            try
            {
                // WaitAsync as well: a source that ignores its token still cannot hold the fetch past the deadline.
                answer = await _source.ReadAsync(MaxDocumentBytes, cancel.Token).WaitAsync(_timeout + TimeSpan.FromMilliseconds(250)).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or TimeoutException)
            {
                answer = SourceAnswer.Failed("timed out");
            }
            catch (Exception e)
            {
                answer = SourceAnswer.Failed($"{e.GetType().Name}: {e.Message}");
            }
        }

        Dictionary<string, string>? values = null;
        if (answer.Outcome == SourceOutcome.Document)
        {
            values = RemoteDocument.Parse(answer.Body, out var problem);
            if (values == null) answer = SourceAnswer.Failed(problem);
        }

        lock (_gate)
        {
            var now = _clock.Now;
            switch (answer.Outcome)
            {
                case SourceOutcome.Document:
                    _fetched = values;
                    _lastSuccess = now;
                    _record = _record with { LastFetchStatus = FetchStatus.Success, FetchTime = now };
                    break;
                case SourceOutcome.Throttled:
                    var wait = answer.RetryAfter ?? DefaultThrottle;
                    if (wait < TimeSpan.Zero) wait = TimeSpan.Zero;
                    if (wait > LongestThrottle) wait = LongestThrottle;
                    _record = new FetchRecord(FetchStatus.Failure, FetchFailureReason.Throttled, now + wait, now);
                    break;
                default:
                    _record = _record with { LastFetchStatus = FetchStatus.Failure, LastFailureReason = FetchFailureReason.Error, FetchTime = now };
                    break;
            }
        }
        if (answer.Outcome == SourceOutcome.Failed)
            _log.Info($"Remote config: fetch from {_source?.Description ?? "nowhere"} failed: {answer.Detail}");
    }
}

/// <summary>Reads the key → value document.</summary>
internal static class RemoteDocument
{
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 32, CommentHandling = JsonCommentHandling.Disallow, AllowTrailingCommas = false };

    /// <summary>The document's values as text, or null with the reason when it is not a JSON object.</summary>
    public static Dictionary<string, string>? Parse(byte[]? body, out string problem)
    {
        problem = "";
        if (body == null || body.Length == 0)
        {
            problem = "empty document";
            return null;
        }
        var bytes = new ReadOnlyMemory<byte>(body);
        if (bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        try
        {
            using var doc = JsonDocument.Parse(bytes, Options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the document is not a JSON object";
                return null;
            }
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var v = p.Value;
                switch (v.ValueKind)
                {
                    case JsonValueKind.Null: values.Remove(p.Name); break; // null: not supplied
                    case JsonValueKind.String: values[p.Name] = v.GetString() ?? ""; break;
                    case JsonValueKind.True: values[p.Name] = "true"; break;
                    case JsonValueKind.False: values[p.Name] = "false"; break;
                    default: values[p.Name] = v.GetRawText(); break; // numbers as sent; objects and arrays as their text
                }
            }
            return values;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            problem = $"malformed document: {e.Message}";
            return null;
        }
    }
}
