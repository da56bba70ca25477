using Pelko.Platform;

namespace Pelko.Cloud;

/// <summary>What a <see cref="RemoteConfigClient"/> keeps across app starts, as stored in its state file.</summary>
internal sealed class RemoteConfigState
{
    public const int CurrentVersion = 1;

    public int Version { get; set; } = CurrentVersion;

    /// <summary>Hash of the configuration URL the state came from; state of another source is not used.</summary>
    public string Source { get; set; } = "";

    /// <summary>Values of the last successful fetch, or null before the first.</summary>
    public Dictionary<string, string>? Fetched { get; set; }

    public DateTimeOffset? FetchTime { get; set; }

    /// <summary>The server's <c>ETag</c> of the document the fetched values came from, sent back as <c>If-None-Match</c>.</summary>
    public string? ETag { get; set; }

    /// <summary>The server's <c>Last-Modified</c> of that document, sent back as <c>If-Modified-Since</c> when it gave no entity tag.</summary>
    public string? LastModified { get; set; }

    public Dictionary<string, string> Active { get; set; } = [];

    /// <summary>The fetch time of the values now active, so activation can tell whether the fetched ones are newer.</summary>
    public DateTimeOffset? ActiveFetchTime { get; set; }

    public RemoteConfigLastFetchStatus LastFetchStatus { get; set; } = RemoteConfigLastFetchStatus.Pending;

    public RemoteConfigFetchFailureReason LastFetchFailureReason { get; set; }

    public DateTimeOffset? ThrottledEndTime { get; set; }

    /// <summary>When the source throttled the client, so a clock set back before it does not stretch the throttle.</summary>
    public DateTimeOffset? ThrottledAt { get; set; }
}
