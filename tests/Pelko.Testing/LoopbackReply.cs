namespace Pelko.Testing;

/// <summary>How <see cref="LoopbackServer"/> answers one path.</summary>
public sealed record LoopbackReply
{
    public int Status { get; init; } = 200;

    public byte[] Body { get; init; } = [];

    /// <summary>Extra header lines, such as ("Retry-After", "120").</summary>
    public (string Name, string Value)[] Headers { get; init; } = [];

    /// <summary>The Content-Length sent; null for the body's length, -1 for none (the body ends with the connection).</summary>
    public long? AnnouncedLength { get; init; }

    /// <summary>How many body bytes are sent before <see cref="End"/>; null for all.</summary>
    public int? BytesSent { get; init; }

    public LoopbackEnd End { get; init; } = LoopbackEnd.Close;

    /// <summary>
    /// When set, the body after the first <see cref="BytesSent"/> bytes goes out <see cref="TrickleChunk"/> bytes at a
    /// time, each piece once the test releases the semaphore; then the reply ends as <see cref="End"/> says.
    /// </summary>
    public SemaphoreSlim? Trickle { get; init; }

    public int TrickleChunk { get; init; } = 1;

    /// <summary>When set, the reply waits for this task after the request has arrived.</summary>
    public Task? HoldUntil { get; init; }

    public static LoopbackReply Ok(byte[] body) => new() { Body = body };

    public static LoopbackReply Ok(string body) => Ok(System.Text.Encoding.UTF8.GetBytes(body));

    public static LoopbackReply Fail(int status, params (string, string)[] headers) =>
        new() { Status = status, Body = System.Text.Encoding.UTF8.GetBytes($"status {status}"), Headers = headers };
}
