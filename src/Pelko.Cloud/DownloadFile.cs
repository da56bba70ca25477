using Microsoft.Win32.SafeHandles;

namespace Pelko.Cloud;

/// <summary>
/// The body of one download on its way to disk, in its temporary file. Whatever has been written is flushed to the
/// disk in the background every <see cref="FlushEvery"/> bytes while the body goes on arriving, so the flush that
/// must precede the rename into place (a file at its path is whole, even after a power cut) has little left to do.
/// </summary>
/// <remarks>Written from one thread at a time; the background flush works on the same file handle, which the OS allows.</remarks>
internal sealed class DownloadFile : IDisposable
{
    public const long FlushEvery = 8 << 20;

    private readonly SafeFileHandle _handle;
    private readonly string _path;
    private long _length;
    private long _flushedAt;
    private Task _flushing = Task.CompletedTask;

    /// <summary>Creates the temporary file, which must not exist yet.</summary>
    public DownloadFile(string temporaryPath)
    {
        _path = temporaryPath;
        _handle = File.OpenHandle(temporaryPath, FileMode.CreateNew, FileAccess.Write, FileShare.None);
    }

    public void Write(ReadOnlySpan<byte> bytes)
    {
        RandomAccess.Write(_handle, bytes, _length);
        _length += bytes.Length;
        if (_length - _flushedAt < FlushEvery || !_flushing.IsCompleted) return;
        _flushing.GetAwaiter().GetResult();
        _flushedAt = _length;
        _flushing = Task.Run(() => RandomAccess.FlushToDisk(_handle));
    }

    /// <summary>Flushes the rest to the disk and renames the finished file to <paramref name="path"/>.</summary>
    public void Commit(string path)
    {
        _flushing.GetAwaiter().GetResult();
        RandomAccess.FlushToDisk(_handle);
        _handle.Dispose();
        File.Move(_path, path, overwrite: true);
    }

    public void Dispose()
    {
        // A flush still running on a file given up only has to end before the handle closes; its outcome is moot.
        try
        {
            _flushing.GetAwaiter().GetResult();
        }
        catch (IOException)
        {
        }
        _handle.Dispose();
    }
}
