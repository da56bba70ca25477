namespace Pelko.Cloud;

/// <summary>
/// The slowest a download may go: fewer than <see cref="BytesPerSecond"/> on average over any stretch of
/// <see cref="Window"/> fails it as too slow, so a server that trickles a byte a second cannot hold a reader for hours.
/// </summary>
public sealed record SpeedFloor(long BytesPerSecond, TimeSpan Window)
{
    /// <summary>Under 1 KB/s for 30 s.</summary>
    public static SpeedFloor Default { get; } = new(1024, TimeSpan.FromSeconds(30));

    /// <summary>The fewest bytes a whole window must bring.</summary>
    public long BytesPerWindow => (long)(BytesPerSecond * Window.TotalSeconds);
}
