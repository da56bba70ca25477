namespace Pelko.Platform;

/// <summary>A snapshot of the client's fetch state.</summary>
/// <param name="LastFetchStatus">Outcome of the most recent fetch.</param>
/// <param name="LastFetchFailureReason">Why it failed; <see cref="RemoteConfigFetchFailureReason.None"/> unless it did.</param>
/// <param name="ThrottledEndTime">
/// The end of the latest throttle: the source is not asked again before it. <see cref="DateTimeOffset.UnixEpoch"/> when the
/// source has not throttled the client since its last successful fetch.
/// </param>
/// <param name="FetchTime">When the fetched values were last read from the source; <see cref="DateTimeOffset.UnixEpoch"/> before the first success.</param>
public readonly record struct RemoteConfigFetchInfo(
    RemoteConfigLastFetchStatus LastFetchStatus,
    RemoteConfigFetchFailureReason LastFetchFailureReason,
    DateTimeOffset ThrottledEndTime,
    DateTimeOffset FetchTime);
