using System.Net;
using System.Net.Http.Headers;
using System.Reflection;

namespace Range.Platform;

/// <summary>How one read of a remote-configuration source ended.</summary>
public enum SourceOutcome
{
    /// <summary>A document was read (not yet parsed).</summary>
    Document,
    /// <summary>The service asked us to come back later.</summary>
    Throttled,
    /// <summary>Anything else went wrong.</summary>
    Failed,
}

/// <summary>The answer of one read: the document's bytes, a throttle request or a failure with its reason.</summary>
public readonly record struct SourceAnswer(SourceOutcome Outcome, byte[]? Body, TimeSpan? RetryAfter, string Detail)
{
    /// <summary>A document was read.</summary>
    public static SourceAnswer Document(byte[] body) => new(SourceOutcome.Document, body, null, "");
    /// <summary>The service throttles us (for <paramref name="retryAfter"/>, or its usual time when null).</summary>
    public static SourceAnswer Throttled(TimeSpan? retryAfter) => new(SourceOutcome.Throttled, null, retryAfter, "throttled");
    /// <summary>The read failed.</summary>
    public static SourceAnswer Failed(string detail) => new(SourceOutcome.Failed, null, null, detail);
}

/// <summary>Where the remote-configuration document is read from.</summary>
public abstract class RemoteConfigSource
{
    /// <summary>A short description for the log.</summary>
    public abstract string Description { get; }

    /// <summary>Whether the source can be used at all (checked by the dependency check).</summary>
    public virtual bool IsAvailable => true;

    /// <summary>Reads the document, at most <paramref name="maxBytes"/> bytes; a longer one is a failure.</summary>
    public abstract Task<SourceAnswer> ReadAsync(int maxBytes, CancellationToken cancel);

    /// <summary>
    /// The source a setting names: an http/https address, a <c>file:</c> address or a plain path; null or
    /// empty gives the bundled document. Any other scheme gives null and a problem text.
    /// </summary>
    public static RemoteConfigSource? FromSetting(string? setting, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(setting)) return new BundledSource();
        var text = setting.Trim();
        if (text.Contains("://", StringComparison.Ordinal))
        {
            if (!Uri.TryCreate(text, UriKind.Absolute, out var uri))
            {
                problem = "not a valid address";
                return null;
            }
            if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            {
                problem = HttpSource.WhyNotRead(uri);
                return problem == null ? new HttpSource(uri) : null;
            }
            if (uri.IsFile) return new FileSource(uri.LocalPath);
            problem = $"unsupported scheme '{uri.Scheme}'";
            return null;
        }
        return new FileSource(text);
    }

    /// <summary>Reads at most <paramref name="maxBytes"/>; null when the stream holds more.</summary>
    internal static async Task<byte[]?> ReadBoundedAsync(Stream stream, int maxBytes, CancellationToken cancel)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false);
            if (n == 0) break;
            if (buffer.Length + n > maxBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }
}

/// <summary>The document bundled with the game (the values a fresh install plays with).</summary>
public sealed class BundledSource : RemoteConfigSource
{
    /// <summary>Name of the bundled document inside the platform assembly.</summary>
    public const string ResourceName = "Range.Platform.default-remote-config.json";

    /// <inheritdoc/>
    public override string Description => "bundled document";

    /// <inheritdoc/>
    public override bool IsAvailable => typeof(BundledSource).Assembly.GetManifestResourceInfo(ResourceName) != null;

    /// <inheritdoc/>
    public override async Task<SourceAnswer> ReadAsync(int maxBytes, CancellationToken cancel)
    {
        await using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourceName);
        if (stream == null) return SourceAnswer.Failed("the bundled document is missing");
        var body = await ReadBoundedAsync(stream, maxBytes, cancel).ConfigureAwait(false);
        return body == null ? SourceAnswer.Failed("document too large") : SourceAnswer.Document(body);
    }
}

/// <summary>A document in a local file.</summary>
public sealed class FileSource : RemoteConfigSource
{
    /// <summary>Reads <paramref name="path"/>.</summary>
    public FileSource(string path) => Path = path;

    /// <summary>The file's path.</summary>
    public string Path { get; }

    /// <inheritdoc/>
    public override string Description => Path;

    /// <inheritdoc/>
    public override async Task<SourceAnswer> ReadAsync(int maxBytes, CancellationToken cancel)
    {
        // A pipe would never end its read and a device would never end at all.
        if (DataFiles.KindOf(Path) is DataFileKind.Directory or DataFileKind.Other) return SourceAnswer.Failed("not a regular file");
        try
        {
            await using var stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 16 * 1024, FileOptions.Asynchronous);
            var body = await ReadBoundedAsync(stream, maxBytes, cancel).ConfigureAwait(false);
            return body == null ? SourceAnswer.Failed("document too large") : SourceAnswer.Document(body);
        }
        catch (OperationCanceledException) { throw; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return SourceAnswer.Failed(e.Message);
        }
    }
}

/// <summary>A document served over http or https.</summary>
public sealed class HttpSource : RemoteConfigSource
{
    /// <summary>How many redirects a fetch follows.</summary>
    public const int MaxRedirects = 5;

    // One client for the process: its connection pool is shared; every request carries its own deadline.
    // Redirects are followed here, one by one, so each one's address can be checked.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.None,
        ConnectTimeout = TimeSpan.FromSeconds(10),
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        MaxResponseHeadersLength = 64,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>Reads <paramref name="address"/> (https, or http from this machine).</summary>
    public HttpSource(Uri address)
    {
        if (WhyNotRead(address) is { } why) throw new ArgumentException(why, nameof(address));
        Address = address;
    }

    /// <summary>The address.</summary>
    public Uri Address { get; }

    /// <summary>
    /// Why <paramref name="address"/> is not read, or null: the configuration decides what the game shows and
    /// which ads it asks for, so it comes over https, or over plain http from this machine only (for local
    /// testing), where nobody on the way can change it.
    /// </summary>
    public static string? WhyNotRead(Uri address)
    {
        if (address.Scheme == Uri.UriSchemeHttps) return null;
        if (address.Scheme != Uri.UriSchemeHttp) return $"unsupported scheme '{address.Scheme}'";
        return address.IsLoopback ? null : "plain http is read from this machine only: use an https address";
    }

    /// <inheritdoc/>
    public override string Description => Address.GetLeftPart(UriPartial.Path);

    /// <inheritdoc/>
    public override async Task<SourceAnswer> ReadAsync(int maxBytes, CancellationToken cancel)
    {
        try
        {
            var address = Address;
            HttpResponseMessage response;
            for (int redirects = 0; ; redirects++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, address);
                request.Headers.CacheControl = new CacheControlHeaderValue { NoCache = true };
                request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
                response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
                if ((int)response.StatusCode is not (301 or 302 or 303 or 307 or 308)) break;
                var location = response.Headers.Location;
                response.Dispose();
                if (location == null) return SourceAnswer.Failed("a redirect without an address");
                if (redirects == MaxRedirects) return SourceAnswer.Failed($"more than {MaxRedirects} redirects");
                var next = location.IsAbsoluteUri ? location : new Uri(address, location);
                if (!MayRedirect(address, next)) return SourceAnswer.Failed($"a redirect from {address.GetLeftPart(UriPartial.Authority)} to {next.GetLeftPart(UriPartial.Authority)} is not followed");
                address = next;
            }
            using var answered = response;
            int status = (int)response.StatusCode;
            if (status == 429) return SourceAnswer.Throttled(RetryAfter(response));
            if (status < 200 || status > 299) return SourceAnswer.Failed($"HTTP {status}");
            if (response.Content.Headers.ContentLength > maxBytes) return SourceAnswer.Failed("document too large");
            await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            var body = await ReadBoundedAsync(stream, maxBytes, cancel).ConfigureAwait(false);
            return body == null ? SourceAnswer.Failed("document too large") : SourceAnswer.Document(body);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested) { throw; }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or InvalidOperationException)
        {
            return SourceAnswer.Failed(e.Message);
        }
    }

    /// <summary>
    /// Whether a redirect from <paramref name="from"/> to <paramref name="to"/> is followed: https only to
    /// https, and plain http (which is read from the machine's own loopback only) only to the same host.
    /// </summary>
    public static bool MayRedirect(Uri from, Uri to)
    {
        if (to.Scheme != Uri.UriSchemeHttp && to.Scheme != Uri.UriSchemeHttps) return false;
        if (from.Scheme == Uri.UriSchemeHttps) return to.Scheme == Uri.UriSchemeHttps;
        return from.IsLoopback && string.Equals(from.Host, to.Host, StringComparison.OrdinalIgnoreCase);
    }

    // Retry-After is either seconds or a date; a date is measured against the server's own clock when it sent one.
    private static TimeSpan? RetryAfter(HttpResponseMessage response)
    {
        var retry = response.Headers.RetryAfter;
        if (retry == null) return null;
        if (retry.Delta is { } delta) return delta;
        if (retry.Date is { } date)
        {
            var serverNow = response.Headers.Date ?? DateTimeOffset.UtcNow;
            return date - serverNow;
        }
        return null;
    }
}
