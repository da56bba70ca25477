namespace Pelko.Platform;

/// <summary>Outcome of the most recent fetch, as read from <see cref="RemoteConfigFetchInfo.LastFetchStatus"/>.</summary>
public enum RemoteConfigLastFetchStatus
{
    /// <summary>The most recent fetch delivered values (from the source, or from a cache younger than the interval asked for).</summary>
    Success = 0,

    /// <summary>The most recent fetch failed; <see cref="RemoteConfigFetchInfo.LastFetchFailureReason"/> says why.</summary>
    Failure = 1,

    /// <summary>A fetch is in flight, or no fetch has finished yet.</summary>
    Pending = 2,
}
