namespace Pelko.Platform;

/// <summary>The exception a failed fetch faults its task with.</summary>
public sealed class RemoteConfigFetchException : Exception
{
    public RemoteConfigFetchException(RemoteConfigFetchFailureReason reason, string message, Exception? innerException = null)
        : base(message, innerException)
    {
        Reason = reason;
    }

    /// <summary>The same reason the fetch info reports after this failure.</summary>
    public RemoteConfigFetchFailureReason Reason { get; }
}
