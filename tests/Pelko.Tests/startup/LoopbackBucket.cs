using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Pelko.Tests.Startup;

/// <summary>
/// A small HTTP server on 127.0.0.1 serving a bucket and a configuration document from memory. A path can be set
/// to fail as a network does: a status ("404", "500", "429"), "short" (half of the announced body), "reset" (the
/// connection is reset mid-body) or "stall" (half the body, then silence); every request is recorded.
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

    /// <summary>How a path fails instead of answering.</summary>
    public ConcurrentDictionary<string, string> Faults { get; } = new(StringComparer.Ordinal);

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
        using var connection = socket;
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
            Faults.TryGetValue(path, out var fault);
            if (!Files.TryGetValue(path, out var body) || fault is not null && fault.All(char.IsAsciiDigit))
            {
                var status = fault ?? "404";
                await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status} Failed\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));
                return;
            }
            await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"));
            await stream.WriteAsync(fault is null ? body : body.AsMemory(0, body.Length / 2));
            await stream.FlushAsync();
            if (fault == "reset")
            {
                socket.LingerState = new LingerOption(true, 0);
                socket.Close();
            }
            else if (fault == "stall")
            {
                await Task.Delay(Timeout.Infinite, _stop.Token);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
        }
    }
}
