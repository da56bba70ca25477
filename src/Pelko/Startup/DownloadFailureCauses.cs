using System.Net.Http;
using System.Net.Sockets;
using Pelko.Platform;

namespace Pelko.Startup;

/// <summary>Which few plain words tell the reader why a download failed.</summary>
public static class DownloadFailureCauses
{
    /// <param name="cause">What the download failed with.</param>
    /// <param name="networkAvailable">Whether the machine has a network at all (an interface up besides the loopback).</param>
    public static StartMessage Of(Exception cause, bool networkAvailable) => cause switch
    {
        PackFileDamagedException => StartMessage.FileDamaged,
        StorageDownloadException { Failure: StorageFailure.NotFound } => StartMessage.FileMissing,
        StorageDownloadException { Failure: StorageFailure.HttpStatus, StatusCode: 404 or 410 } => StartMessage.FileMissing,
        StorageDownloadException { Failure: StorageFailure.HttpStatus, StatusCode: >= 500 } => StartMessage.ServerError,
        StorageDownloadException { Failure: StorageFailure.HttpStatus } => StartMessage.ServerRefused,
        StorageDownloadException { Failure: StorageFailure.LocalIo } => StartMessage.DiskNotWritable,
        // The host answered and then broke off: the connection itself is there, a retry may well work.
        StorageDownloadException { Failure: StorageFailure.IncompleteBody or StorageFailure.ConnectionReset } => StartMessage.DownloadInterrupted,
        StorageDownloadException { Failure: StorageFailure.TooSlow or StorageFailure.Timeout } => StartMessage.DownloadTooSlow,
        StorageDownloadException network => Unreached(network, networkAvailable),
        PathTooLongException => StartMessage.DownloadFailed,
        IOException or UnauthorizedAccessException => StartMessage.DiskNotWritable,
        _ => StartMessage.DownloadFailed,
    };

    /// <summary>
    /// No answer from the host, or none in HTTP (the server has a problem): a refused connection means the network is there and the server is not (it is down,
    /// or the address is wrong); no network at all, or none to route through, is no internet connection; a name that
    /// does not resolve, or a host that cannot be reached, is the server while the machine has a network.
    /// </summary>
    private static StartMessage Unreached(Exception cause, bool networkAvailable)
    {
        for (var e = cause.InnerException; e is not null; e = e.InnerException)
        {
            // An answer that is not HTTP (a broken proxy, another program on the port): the server is there and wrong.
            if (e is HttpRequestException { HttpRequestError: HttpRequestError.InvalidResponse } or HttpIOException { HttpRequestError: HttpRequestError.InvalidResponse })
                return StartMessage.ServerError;
            if (e is SocketException socket)
            {
                if (socket.SocketErrorCode == SocketError.ConnectionRefused) return StartMessage.ServerUnreachable;
                if (socket.SocketErrorCode is SocketError.NetworkUnreachable or SocketError.NetworkDown) return StartMessage.NoConnection;
            }
        }
        return networkAvailable ? StartMessage.ServerUnreachable : StartMessage.NoConnection;
    }
}
