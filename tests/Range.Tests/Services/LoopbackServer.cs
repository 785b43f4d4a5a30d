/*
 * Accepts connections in a background loop and gives each one its own task, which reads a request,
 * records it and hands the stream to the test's responder. Closing the client afterwards ends the
 * response. The request list, the connection list and the counter are shared between these tasks
 * and the test, so they are reached through locks or atomic operations. One stop token reaches the
 * accept loop, the reads and the responders, and disposal cancels it before waiting for them.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Range.Tests.Services;

/// <summary>One request as the loopback server saw it.</summary>
public sealed record ReceivedRequest(int Number, string Method, string Path, string Head, byte[] Body);

/// <summary>
/// A tiny HTTP server on 127.0.0.1 with a random port. Each connection carries one request; the responder
/// writes whatever raw bytes the test wants (so it can also truncate, stall or misbehave). Requests are
/// bounded in size and the server stops when disposed.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    public delegate Task Responder(ReceivedRequest request, Stream stream, CancellationToken cancel);

    private const int MaxHead = 16 * 1024;
    private const int MaxBody = 256 * 1024;
    private readonly TcpListener _listener;
    private readonly Responder _responder;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _acceptLoop;
    private readonly List<ReceivedRequest> _requests = new();
    private readonly List<Task> _connections = new();
    private int _count;

    public LoopbackServer(Responder responder)
    {
        _responder = responder;
        // Port 0 asks the system for a free port. The real number is known only after the listener
        // has started, so it is read below that call.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _acceptLoop = Task.Run(AcceptLoopAsync);
    }

    public int Port { get; }
    public Uri Address => new($"http://127.0.0.1:{Port}/config.json");
    public int RequestCount => Volatile.Read(ref _count);
    /// <summary>
    /// Returns a copy taken under the lock, so a test can go through it while further requests
    /// arrive.
    /// </summary>
    public IReadOnlyList<ReceivedRequest> Requests { get { lock (_requests) return _requests.ToArray(); } }

    /// <summary>Cancelled when the server stops; a stalling responder waits on it.</summary>
    public CancellationToken Stopping => _stop.Token;

    /// <summary>A server that answers every request with the same status, headers and body.</summary>
    public static LoopbackServer Answering(int status, string body, params string[] headers)
        => new((_, s, c) => WriteResponseAsync(s, status, Encoding.UTF8.GetBytes(body), headers, c));

    /// <summary>
    /// The declared length can differ from the bytes sent. With a body of 100 bytes, null declares
    /// 100, while 500 declares 500 and the client sees the connection close 400 bytes short.
    /// </summary>
    public static async Task WriteResponseAsync(Stream stream, int status, byte[] body, IEnumerable<string> headers, CancellationToken cancel, int? contentLength = null)
    {
        var head = new StringBuilder();
        head.Append("HTTP/1.1 ").Append(status).Append(" Test\r\n");
        // A negative length leaves the header out: the body then ends when the connection closes.
        if (contentLength is not < 0) head.Append("Content-Length: ").Append(contentLength ?? body.Length).Append("\r\n");
        head.Append("Connection: close\r\n");
        foreach (var h in headers) head.Append(h).Append("\r\n");
        head.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), cancel);
        await stream.WriteAsync(body, cancel);
        await stream.FlushAsync(cancel);
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the stop token or stopping the listener makes the accept throw, and that
            // is how the loop ends.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Serving on a separate task keeps the loop accepting while a responder stalls.
            var t = Task.Run(() => ServeAsync(client));
            lock (_connections) _connections.Add(t);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                // The token fires when the server stops or after 30 seconds, whichever is first,
                // so a silent client or a stalled responder that observes it cannot hold its task
                // for longer.
                using var perRequest = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
                perRequest.CancelAfter(TimeSpan.FromSeconds(30));
                var stream = client.GetStream();
                var request = await ReadRequestAsync(stream, perRequest.Token);
                if (request == null) return;
                lock (_requests) _requests.Add(request);
                await _responder(request, stream, perRequest.Token);
            }
            catch (Exception)
            {
                // The client may hang up early (a too large document, a timeout): nothing to do.
            }
        }
    }

    private async Task<ReceivedRequest?> ReadRequestAsync(NetworkStream stream, CancellationToken cancel)
    {
        // The head, with its closing blank line, must fit in the first 16 KiB and the body is
        // capped at 256 KiB, so the two together cannot overrun the buffer.
        var buffer = new byte[MaxHead + MaxBody];
        int filled = 0, headEnd = -1;
        while (headEnd < 0)
        {
            // A head that fills its limit without a blank line, or a client that closes before
            // sending one, gives null; the connection is then closed with no answer and no record.
            if (filled == MaxHead) return null;
            int n = await stream.ReadAsync(buffer.AsMemory(filled, MaxHead - filled), cancel);
            if (n == 0) return null;
            filled += n;
            headEnd = IndexOf(buffer, filled, "\r\n\r\n"u8);
        }
        var head = Encoding.ASCII.GetString(buffer, 0, headEnd);
        int bodyLength = 0;
        // The header name matches in any case. A missing header means no body, and a length above
        // the cap is cut to it. Text that is not a number throws, which drops the connection in
        // the caller.
        foreach (var line in head.Split("\r\n"))
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                bodyLength = Math.Clamp(int.Parse(line["Content-Length:".Length..].Trim()), 0, MaxBody);
        // Part of the body may have arrived with the head. If the head ends at 100, the body
        // starts at 104; with 110 bytes filled and a length of 10, six bytes are here and at most
        // four more are read.
        int bodyStart = headEnd + 4;
        while (filled - bodyStart < bodyLength)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(filled, bodyStart + bodyLength - filled), cancel);
            // A client that closes early still yields a request, holding the bytes that did
            // arrive.
            if (n == 0) break;
            filled += n;
        }
        // The first two spaces split off method and path: "GET /config.json HTTP/1.1" gives "GET"
        // and "/config.json", and the third piece is unused. Numbers start at 1 and follow the
        // order in which requests were completely read.
        var parts = head.Split(' ', 3);
        int number = Interlocked.Increment(ref _count);
        return new ReceivedRequest(number, parts[0], parts.Length > 1 ? parts[1] : "", head,
            buffer.AsSpan(bodyStart, Math.Max(0, filled - bodyStart)).ToArray());
    }

    private static int IndexOf(byte[] buffer, int length, ReadOnlySpan<byte> what)
        => buffer.AsSpan(0, length).IndexOf(what);

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        // The list is copied under the lock and waited on outside it, so the accept loop can still
        // take the lock to finish. The token source is disposed only after this wait, because the
        // tasks use its token.
        Task[] pending;
        lock (_connections) pending = _connections.ToArray();
        try { Task.WaitAll([_acceptLoop, .. pending], TimeSpan.FromSeconds(5)); } catch (Exception) { }
        _stop.Dispose();
    }
}
