/*
 * Plays prepared replies over raw sockets, so client tests can meet network faults on demand. The
 * constructor starts listening and launches the accept loop, which gives each connection its own
 * task. That task reads one request head, records it, picks the reply by path and sends it, then
 * ends the connection as the reply says. Test and connection tasks share the replies, the request
 * queue and the arrival semaphore, hence the concurrent types. A reply must be set before its
 * request arrives, and disposal cancels the token that the waits observe.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Xunit;

namespace Pelko.Testing;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 with a free port. Each path answers as its <see cref="LoopbackReply"/> says,
/// including faults a real network produces: error statuses, resets, stalls and bodies shorter than announced.
/// </summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which BaseUrl reads back from the listener once it
    /// has started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, LoopbackReply> _replies = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<LoopbackRequest> _requests = new();
    private readonly SemaphoreSlim _requestArrived = new(0);
    private readonly Task _acceptLoop;

    public LoopbackServer()
    {
        _listener.Start();
        // Runs up to its first pending accept and then returns; the task is kept so that disposal
        // can await the loop's end.
        _acceptLoop = AcceptAsync();
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    /// <summary>The requests received so far, in order.</summary>
    public LoopbackRequest[] Requests => _requests.ToArray();

    /// <summary>Sets how the path (as sent, escaped, without the query) answers; unknown paths answer 404.</summary>
    public void Reply(string path, LoopbackReply reply) => _replies[path] = reply;

    /// <summary>
    /// The query is not part of the path, so "/a?x=1" and "/a?x=2" both count for "/a".
    /// </summary>
    public int RequestCount(string path) => _requests.Count(r => r.Path == path);

    /// <summary>Waits, bounded, until the server has received <paramref name="count"/> requests in all.</summary>
    public async Task WaitForRequestsAsync(int count)
    {
        // The count is checked again after each wait, since the semaphore may still hold releases
        // from requests already counted. The ten seconds bound each single wait, not the whole
        // method.
        while (_requests.Count < count)
            Assert.True(await _requestArrived.WaitAsync(TimeSpan.FromSeconds(10)), "the client sent no request");
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelling ends the pending accept as well as stalled, held or trickling replies. The
        // accept loop then normally ends with an exception, which is why the await below swallows
        // those kinds.
        _stop.Cancel();
        _listener.Stop();
        try
        {
            await _acceptLoop;
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException)
        {
        }
        _stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            var socket = await _listener.AcceptSocketAsync(_stop.Token);
            // Not awaited, so a stalled or held reply does not keep other connections from being
            // served.
            _ = Task.Run(() => ServeAsync(socket));
        }
    }

    private async Task ServeAsync(Socket socket)
    {
        // Closes the socket on every way out; the stream is told not to own it, so the socket
        // stays usable for the chosen ending.
        using var _ = socket;
        try
        {
            await using var stream = new NetworkStream(socket, ownsSocket: false);
            var request = await ReadRequestAsync(stream);
            if (request is null)
                return;
            // Recorded before the release, so a woken waiter sees the new count, and before any
            // hold, so a test can wait for the request while its reply is held back.
            _requests.Enqueue(request);
            _requestArrived.Release();
            var reply = _replies.TryGetValue(request.Path, out var found) ? found : LoopbackReply.Fail(404);
            if (reply.HoldUntil is { } hold)
                await hold.WaitAsync(_stop.Token);
            if (reply.End == LoopbackEnd.StallBeforeHeaders)
            {
                await Task.Delay(Timeout.Infinite, _stop.Token);
                return;
            }
            await stream.WriteAsync(Head(reply), _stop.Token);
            // With a 10-byte body and BytesSent 4, the head still announces 10 but only 4 bytes go
            // out here; without a trickle the client then sees a body cut short.
            var sent = reply.BytesSent ?? reply.Body.Length;
            await stream.WriteAsync(reply.Body.AsMemory(0, sent), _stop.Token);
            await stream.FlushAsync(_stop.Token);
            while (reply.Trickle is { } trickle && sent < reply.Body.Length)
            {
                await trickle.WaitAsync(_stop.Token);
                // The last piece may be smaller: with 6 bytes left and a chunk of 4, the pieces
                // are 4 and 2, each costing one release.
                var piece = Math.Min(reply.TrickleChunk, reply.Body.Length - sent);
                await stream.WriteAsync(reply.Body.AsMemory(sent, piece), _stop.Token);
                await stream.FlushAsync(_stop.Token);
                sent += piece;
            }
            switch (reply.End)
            {
                case LoopbackEnd.Reset:
                    // Lingering for zero seconds makes Close abort the connection with a reset
                    // instead of closing it in order.
                    socket.LingerState = new LingerOption(true, 0);
                    socket.Close();
                    break;
                case LoopbackEnd.Stall:
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    break;
                default:
                    socket.Shutdown(SocketShutdown.Both);
                    break;
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
            // The client went away or the server is stopping: nothing to answer.
        }
    }

    private static byte[] Head(LoopbackReply reply)
    {
        var head = new StringBuilder($"HTTP/1.1 {reply.Status} {Reason(reply.Status)}\r\nConnection: close\r\n");
        // For a 5-byte body, null announces 5, 100 announces 100, and -1 leaves the header out.
        var length = reply.AnnouncedLength ?? reply.Body.Length;
        if (length >= 0)
            head.Append($"Content-Length: {length}\r\n");
        foreach (var (name, value) in reply.Headers)
            head.Append($"{name}: {value}\r\n");
        return Encoding.ASCII.GetBytes(head.Append("\r\n").ToString());
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        404 => "Not Found",
        429 => "Too Many Requests",
        500 => "Internal Server Error",
        _ => "Status",
    };

    private async Task<LoopbackRequest?> ReadRequestAsync(NetworkStream stream)
    {
        var received = new List<byte>();
        var buffer = new byte[4096];
        // A head can arrive over several reads, so the end is looked for in all bytes so far. They
        // must finish with the blank line, so requests are expected to carry no body.
        while (!EndsHead(received))
        {
            var count = await stream.ReadAsync(buffer, _stop.Token);
            // The client closed before completing its head; the connection is dropped and no
            // request is recorded.
            if (count == 0)
                return null;
            received.AddRange(buffer.AsSpan(0, count));
        }
        var lines = Encoding.ASCII.GetString(received.ToArray()).Split("\r\n");
        // "GET /a?x=1 HTTP/1.1" yields the target "/a?x=1", split below into path "/a" and query
        // "?x=1".
        var target = lines[0].Split(' ')[1];
        var query = target.IndexOf('?');
        // Splitting at the first colon only keeps later ones in the value, such as the port in a
        // Host header. Names are looked up without regard to case.
        var headers = lines.Skip(1).TakeWhile(l => l.Length > 0)
            .Select(l => l.Split(':', 2))
            .ToDictionary(p => p[0].Trim(), p => p[1].Trim(), StringComparer.OrdinalIgnoreCase);
        return new LoopbackRequest(query < 0 ? target : target[..query], query < 0 ? "" : target[query..], headers);
    }

    private static bool EndsHead(List<byte> received) =>
        received.Count >= 4 && received[^4] == '\r' && received[^3] == '\n' && received[^2] == '\r' && received[^1] == '\n';
}
