namespace Pelko.Startup;

/// <summary>The start scene's own sentences beyond the shared table: what went wrong, and what is being fetched; and the reading's word on a damaged pack file and a saved photo.</summary>
public enum StartMessage
{
    NoConnection,
    ServerUnreachable,
    ServerError,
    DownloadInterrupted,
    ServerRefused,
    FileMissing,
    DiskNotWritable,
    DownloadFailed,
    DownloadTooSlow,
    FileDamaged,
    DownloadingSignVideos,
    SignVideosMissing,
    ShopNotOpened,
    ShopOpening,
    StoryNotOpened,
    ChoicesNotKept,
    PackFileSetAside,
    SignVideoSetAside,
    PhotoSaved,
}
