namespace Pelko.Platform;

/// <summary>Why the most recent fetch failed, as read from <see cref="RemoteConfigFetchInfo.LastFetchFailureReason"/>.</summary>
public enum RemoteConfigFetchFailureReason
{
    /// <summary>The most recent fetch did not fail.</summary>
    None = 0,

    /// <summary>The source asked the client to wait; <see cref="RemoteConfigFetchInfo.ThrottledEndTime"/> says until when.</summary>
    Throttled = 1,

    /// <summary>The document could not be read: unreachable, timed out, a non-success status, or not a valid document.</summary>
    Error = 2,
}
