using Pelko.Platform;

namespace Pelko.Startup;

/// <summary>Which few plain words tell the reader why a download failed.</summary>
public static class DownloadFailureCauses
{
    public static StartMessage Of(Exception cause) => cause switch
    {
        PackFileDamagedException => StartMessage.FileDamaged,
        StorageDownloadException { Failure: StorageFailure.NotFound } => StartMessage.FileMissing,
        StorageDownloadException { Failure: StorageFailure.HttpStatus, StatusCode: 404 or 410 } => StartMessage.FileMissing,
        StorageDownloadException { Failure: StorageFailure.HttpStatus } => StartMessage.ServerRefused,
        StorageDownloadException { Failure: StorageFailure.LocalIo } => StartMessage.DiskNotWritable,
        // The host answered and then broke off: the connection itself is there, a retry may well work.
        StorageDownloadException { Failure: StorageFailure.IncompleteBody or StorageFailure.ConnectionReset } => StartMessage.DownloadInterrupted,
        StorageDownloadException { Failure: StorageFailure.TooSlow } => StartMessage.DownloadTooSlow,
        StorageDownloadException => StartMessage.NoConnection,
        PathTooLongException => StartMessage.DownloadFailed,
        IOException or UnauthorizedAccessException => StartMessage.DiskNotWritable,
        _ => StartMessage.DownloadFailed,
    };
}
