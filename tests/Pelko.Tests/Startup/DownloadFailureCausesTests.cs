using Pelko.Languages;
using Pelko.Platform;
using Pelko.Startup;

namespace Pelko.Tests.Startup;

public sealed class DownloadFailureCausesTests
{
    public static TheoryData<Exception, string> Causes => new()
    {
        { new StorageDownloadException(StorageFailure.Network, "u", "refused"), "There is no internet connection.\nPlease check the connection." },
        { new StorageDownloadException(StorageFailure.Timeout, "u", "slow"), "There is no internet connection.\nPlease check the connection." },
        { new StorageDownloadException(StorageFailure.TooSlow, "u", "too slow"), "The download is too slow.\nCheck the connection and try again." },
        { new StorageDownloadException(StorageFailure.ConnectionReset, "u", "reset"), "The download was cut off.\nPlease try again." },
        { new StorageDownloadException(StorageFailure.IncompleteBody, "u", "27679 of 55359 bytes"), "The download was cut off.\nPlease try again." },
        { new StorageDownloadException(StorageFailure.HttpStatus, "u", "500", 500), "The server refused the download.\nPlease try again later." },
        { new StorageDownloadException(StorageFailure.HttpStatus, "u", "403", 403), "The server refused the download.\nPlease try again later." },
        { new StorageDownloadException(StorageFailure.HttpStatus, "u", "404", 404), "The file is missing on the server." },
        { new StorageDownloadException(StorageFailure.NotFound, "u", "none"), "The file is missing on the server." },
        { new StorageDownloadException(StorageFailure.LocalIo, "u", "No space left on device"), "The disk is full\nor cannot be written." },
        { new Pelko.Startup.PackFileDamagedException("1.png: its SHA-256 differs"), "The downloaded file is damaged.\nPlease try again." },
        { new UnauthorizedAccessException("read-only"), "The disk is full\nor cannot be written." },
        { new IOException("folder not made"), "The disk is full\nor cannot be written." },
        { new ArgumentException("bad bucket address"), "The download failed.\nPlease try again." },
    };

    [Theory]
    [MemberData(nameof(Causes))]
    public void Each_cause_has_its_few_plain_words(Exception cause, string english) =>
        Assert.Equal(english, StartMessages.Get(DownloadFailureCauses.Of(cause), LanguageCode.Other));

    [Fact]
    public void The_words_follow_the_readers_language_as_the_sentence_table_does()
    {
        Assert.Equal(StartMessages.Get(StartMessage.FileMissing, LanguageCode.Korean), StartMessages.Get(StartMessage.FileMissing, LanguageCode.Sign));
        Assert.Equal("El archivo no está en el servidor.", StartMessages.Get(StartMessage.FileMissing, LanguageCode.Spanish));
        Assert.Equal("서버에 파일이 없어요.", StartMessages.Get(StartMessage.FileMissing, LanguageCode.Korean));
    }
}
