namespace Pelko.Platform;

/// <summary>What made a download fail.</summary>
public enum StorageFailure
{
    /// <summary>The server answered with a non-success status; see <see cref="StorageDownloadException.StatusCode"/>.</summary>
    HttpStatus,

    /// <summary>The object does not exist in a file bucket.</summary>
    NotFound,

    /// <summary>The connection was reset by the peer.</summary>
    ConnectionReset,

    /// <summary>The body ended before its announced length.</summary>
    IncompleteBody,

    /// <summary>No data arrived within the timeout.</summary>
    Timeout,

    /// <summary>Data arrived, but slower than the client's floor for longer than it allows.</summary>
    TooSlow,

    /// <summary>The host could not be reached or the connection failed otherwise.</summary>
    Network,

    /// <summary>Reading the source file or writing the local file failed.</summary>
    LocalIo,
}
