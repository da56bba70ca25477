using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Pelko.Tests.Startup;

/// <summary>
/// A small HTTP server on 127.0.0.1 serving a bucket and a configuration document from memory. A path can be
/// set to fail with a status or to send fewer bytes than it announces; every request is recorded.
/// </summary>
internal sealed class LoopbackBucket : IAsyncDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _accepting;

    public LoopbackBucket()
    {
        _listener.Start();
        _accepting = AcceptAsync();
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    /// <summary>Bodies by unescaped path, such as "/bucket/Français/1.jpg".</summary>
    public ConcurrentDictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);

    /// <summary>Paths that answer with this status instead.</summary>
    public ConcurrentDictionary<string, int> FailWith { get; } = new(StringComparer.Ordinal);

    /// <summary>Paths that announce their whole body but send only half of it.</summary>
    public ConcurrentDictionary<string, bool> CutShort { get; } = new(StringComparer.Ordinal);

    /// <summary>Unescaped paths of the requests received, in order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Stop();
        try { await _accepting; }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException) { }
        _stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            var socket = await _listener.AcceptSocketAsync(_stop.Token);
            _ = Task.Run(() => ServeAsync(socket));
        }
    }

    private async Task ServeAsync(Socket socket)
    {
        using var _ = socket;
        try
        {
            await using var stream = new NetworkStream(socket, ownsSocket: false);
            var head = new StringBuilder();
            var buffer = new byte[1];
            while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
            {
                if (await stream.ReadAsync(buffer) == 0) return;
                head.Append((char)buffer[0]);
            }
            var target = head.ToString().Split(' ')[1];
            var path = Uri.UnescapeDataString(target.Split('?')[0]);
            Requests.Enqueue(path);
            if (FailWith.TryGetValue(path, out var status) || !Files.TryGetValue(path, out var body))
            {
                status = status == 0 ? 404 : status;
                await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status} Failed\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));
                return;
            }
            await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"));
            await stream.WriteAsync(CutShort.ContainsKey(path) ? body.AsMemory(0, body.Length / 2) : body);
            await stream.FlushAsync();
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
        }
    }
}
