namespace Pelko.Desktop.Platform;

/// <summary>
/// Albums as folders of the reader's pictures folder. A photo is written whole under a hidden temporary name and
/// then linked into place without replacing anything: when the name is taken, " (2)", " (3)"... is added before
/// the extension, so no photo is ever lost to a later one. Safe on any thread.
/// </summary>
public sealed class PhotoAlbum(string picturesFolder)
{
    private const int MostCopies = 10_000;

    public string PicturesFolder { get; } = Path.GetFullPath(picturesFolder);

    public string FolderOf(string album) => Path.Combine(PicturesFolder, PlainName(album));

    /// <summary>Makes the album's folder and proves a file can be made in it; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when not.</summary>
    public string Prepare(string album)
    {
        var folder = FolderOf(album);
        Directory.CreateDirectory(folder);
        using (new FileStream(Path.Combine(folder, $".write-check.{Guid.NewGuid():N}"), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
        {
        }
        return folder;
    }

    /// <summary>Stores <paramref name="bytes"/> as a new file of the album and returns its full path.</summary>
    public string SaveNew(string album, string fileName, ReadOnlySpan<byte> bytes)
    {
        var folder = FolderOf(album);
        fileName = PlainName(fileName);
        Directory.CreateDirectory(folder);
        var temporary = Path.Combine(folder, $".{fileName}.{Guid.NewGuid():N}.part");
        try
        {
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            var stem = Path.GetFileNameWithoutExtension(fileName);
            var extension = Path.GetExtension(fileName);
            for (var n = 1; n <= MostCopies; n++)
            {
                var path = Path.Combine(folder, n == 1 ? fileName : $"{stem} ({n}){extension}");
                if (File.Exists(path)) continue;
                try
                {
                    File.Move(temporary, path, overwrite: false);
                    return path;
                }
                catch (IOException) when (File.Exists(path))
                {
                    // Another photo took the name in the meantime: try the next one.
                }
            }
            throw new IOException($"{folder} already holds {MostCopies} photos named {fileName}");
        }
        finally
        {
            try { File.Delete(temporary); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static string PlainName(string name) =>
        name.Length > 0 && name != "." && name != ".." && Path.GetFileName(name) == name
            ? name
            : throw new ArgumentException($"'{name}' is not a plain file name", nameof(name));
}
