namespace Pelko.Platform;

/// <summary>How far one download has come.</summary>
/// <param name="BytesReceived">Bytes of the body written so far.</param>
/// <param name="TotalBytes">The body's announced length, or null when the source did not say.</param>
public readonly record struct StorageDownloadProgress(long BytesReceived, long? TotalBytes);
