namespace Pelko.Startup;

/// <summary>How far a pack's download has come.</summary>
/// <param name="FileIndex">The index of the file in hand (0-based); equal to <paramref name="FileCount"/> once all are in.</param>
/// <param name="FileCount">The number of files in the pack.</param>
/// <param name="BytesReceived">Bytes of the file in hand so far.</param>
/// <param name="TotalBytes">The file's announced length, or null when the source did not say (or it is not being fetched).</param>
public sealed record PackProgress(int FileIndex, int FileCount, long BytesReceived, long? TotalBytes);
