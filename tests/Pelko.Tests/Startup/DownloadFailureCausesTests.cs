/*
 * Pins the words a reader sees for each way a download can fail. Each row of Causes gives an
 * exception, whether the machine has a network, and the exact English text. The theory passes the
 * first two to DownloadFailureCauses.Of and looks up the message it returns with
 * StartMessages.Get, so a row covers both the choice of cause and its wording. The fact below it
 * checks the sentence table alone, in other languages. The exceptions are built here and handed
 * over as values, never thrown.
 */
using System.Net.Sockets;
using Pelko.Languages;
using Pelko.Platform;
using Pelko.Startup;

namespace Pelko.Tests.Startup;

public sealed class DownloadFailureCausesTests
{
    /// <summary>
    /// The line break is part of the expected text, so moving it in the sentence table fails these
    /// rows too.
    /// </summary>
    private const string NoConnection = "There is no internet connection.\nPlease check the connection.";
    private const string ServerUnreachable = "The server cannot be reached.\nPlease try again later.";

    /// <summary>A connection that failed as the HTTP client reports it: its socket's error inside.</summary>
    private static StorageDownloadException Unreached(SocketError error) =>
        new(StorageFailure.Network, "u", "failed", innerException: new HttpRequestException(HttpRequestError.ConnectionError, "failed", new SocketException((int)error)));

    /// <summary>
    /// The flag decides only where the error leaves doubt: HostUnreachable and a failed name
    /// resolution give ServerUnreachable when it is true and NoConnection when it is false. A
    /// refused connection blames the server either way, NetworkUnreachable blames the connection
    /// even with true, and an invalid response is a server problem even with false. Status 404
    /// shares its words with NotFound, and 500 with 503, while 403 has its own. The last row, an
    /// ArgumentException, gets the general words.
    /// </summary>
    public static TheoryData<Exception, bool, string> Causes => new()
    {
        // The server is down, the machine online: someone answered "no one here".
        { Unreached(SocketError.ConnectionRefused), true, ServerUnreachable },
        { Unreached(SocketError.ConnectionRefused), false, ServerUnreachable },
        { Unreached(SocketError.NetworkUnreachable), true, NoConnection },
        { Unreached(SocketError.HostUnreachable), true, ServerUnreachable },
        { Unreached(SocketError.HostUnreachable), false, NoConnection },
        { new StorageDownloadException(StorageFailure.Network, "u", "name not resolved", innerException: new HttpRequestException(HttpRequestError.NameResolutionError)), true, ServerUnreachable },
        { new StorageDownloadException(StorageFailure.Network, "u", "name not resolved", innerException: new HttpRequestException(HttpRequestError.NameResolutionError)), false, NoConnection },
        { new StorageDownloadException(StorageFailure.Network, "u", "invalid status line", innerException: new HttpRequestException(HttpRequestError.InvalidResponse)), false, "The server has a problem.\nPlease try again later." },
        { new StorageDownloadException(StorageFailure.Timeout, "u", "no data"), true, "The download is too slow.\nCheck the connection and try again." },
        { new StorageDownloadException(StorageFailure.TooSlow, "u", "too slow"), true, "The download is too slow.\nCheck the connection and try again." },
        { new StorageDownloadException(StorageFailure.ConnectionReset, "u", "reset"), true, "The download was cut off.\nPlease try again." },
        { new StorageDownloadException(StorageFailure.IncompleteBody, "u", "27679 of 55359 bytes"), true, "The download was cut off.\nPlease try again." },
        { new StorageDownloadException(StorageFailure.HttpStatus, "u", "500", 500), true, "The server has a problem.\nPlease try again later." },
        { new StorageDownloadException(StorageFailure.HttpStatus, "u", "503", 503), true, "The server has a problem.\nPlease try again later." },
        { new StorageDownloadException(StorageFailure.HttpStatus, "u", "403", 403), true, "The server refused the download.\nPlease try again later." },
        { new StorageDownloadException(StorageFailure.HttpStatus, "u", "404", 404), true, "The file is missing on the server." },
        { new StorageDownloadException(StorageFailure.NotFound, "u", "none"), true, "The file is missing on the server." },
        { new StorageDownloadException(StorageFailure.LocalIo, "u", "No space left on device"), true, "The disk is full\nor cannot be written." },
        { new Pelko.Startup.PackFileDamagedException("1.png: its SHA-256 differs"), true, "The downloaded file is damaged.\nPlease try again." },
        { new UnauthorizedAccessException("read-only"), true, "The disk is full\nor cannot be written." },
        { new IOException("folder not made"), true, "The disk is full\nor cannot be written." },
        { new ArgumentException("bad bucket address"), true, "The download failed.\nPlease try again." },
    };

    /// <summary>
    /// LanguageCode.Other selects the English sentences, which is why the rows are written in
    /// English.
    /// </summary>
    [Theory]
    [MemberData(nameof(Causes))]
    public void Each_cause_has_its_few_plain_words(Exception cause, bool networkAvailable, string english) =>
        Assert.Equal(english, StartMessages.Get(DownloadFailureCauses.Of(cause, networkAvailable), LanguageCode.Other));

    /// <summary>
    /// Spanish and Korean are each checked with two messages.
    /// </summary>
    [Fact]
    public void The_words_follow_the_readers_language_as_the_sentence_table_does()
    {
        // Sign language readers get the Korean sentence. This compares two lookups and fixes no
        // wording; the Korean text itself is pinned two lines below.
        Assert.Equal(StartMessages.Get(StartMessage.FileMissing, LanguageCode.Korean), StartMessages.Get(StartMessage.FileMissing, LanguageCode.Sign));
        Assert.Equal("El archivo no está en el servidor.", StartMessages.Get(StartMessage.FileMissing, LanguageCode.Spanish));
        Assert.Equal("서버에 파일이 없어요.", StartMessages.Get(StartMessage.FileMissing, LanguageCode.Korean));
        Assert.Equal("No se puede conectar con el servidor.\nInténtelo más tarde.", StartMessages.Get(StartMessage.ServerUnreachable, LanguageCode.Spanish));
        Assert.Equal("서버에 문제가 생겼어요.\n나중에 다시 해 보세요.", StartMessages.Get(StartMessage.ServerError, LanguageCode.Korean));
    }
}
