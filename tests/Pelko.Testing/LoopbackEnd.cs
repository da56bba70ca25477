namespace Pelko.Testing;

/// <summary>What <see cref="LoopbackServer"/> does once it has sent what a reply says.</summary>
public enum LoopbackEnd
{
    /// <summary>Closes the connection cleanly.</summary>
    Close,

    /// <summary>Aborts the connection, so the client sees a reset.</summary>
    Reset,

    /// <summary>Keeps the connection open and silent until the server is disposed.</summary>
    Stall,

    /// <summary>Sends nothing at all, not even the status line, and keeps the connection open.</summary>
    StallBeforeHeaders,
}
