using Pelko.Engine.Core;
using Pelko.Files;
using Pelko.Platform;

namespace Pelko.Startup;

/// <summary>
/// Fetches a <see cref="LanguagePack"/> into the data folder, one file at a time in list order, never in
/// parallel. A file already present is skipped (its presence alone decides), so a pack that is all present ends
/// before <see cref="DownloadAsync"/> returns, without a network call.
/// </summary>
/// <remarks>
/// The returned task runs its checks on the caller's thread until the first fetch, then on the storage client's
/// threads; it only writes the thread-safe log and reports progress. A failed file ends the task faulted with the
/// storage client's exception, and no later file is started. Folders the call made are removed again when it fails
/// or is cancelled and they hold no file (a failed file leaves none at its path).
/// </remarks>
public sealed class PackDownloader(IObjectStorage storage, string bucketUrl, string dataFolder, Log log)
{
    /// <summary>
    /// Removes the temporary files of downloads that never finished (the app was killed while they ran) from the
    /// data folder and the folders below it, a line for each. Run at start, before any download begins.
    /// </summary>
    public static void RemoveUnfinished(string dataFolder, Log log)
    {
        if (!Directory.Exists(dataFolder)) return;
        IEnumerable<string> leftovers;
        try
        {
            leftovers = Directory.EnumerateFiles(dataFolder, ".*.part", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint })
                .Where(path => AtomicFile.IsTemporaryName(Path.GetFileName(path)))
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"unfinished downloads not looked for in {dataFolder}: {e.Message}");
            return;
        }
        foreach (var path in leftovers)
        {
            try
            {
                File.Delete(path);
                log.Info("unfinished download removed: " + Path.GetRelativePath(dataFolder, path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"unfinished download {Path.GetRelativePath(dataFolder, path)} not removed: {e.Message}");
            }
        }
    }

    public async Task DownloadAsync(LanguagePack pack, IProgress<PackProgress>? progress = null, CancellationToken cancellationToken = default)
    {
        var made = new List<string>();
        try
        {
            await DownloadFilesAsync(pack, made, progress, cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            RemoveEmpty(made);
            throw;
        }
    }

    private async Task DownloadFilesAsync(LanguagePack pack, List<string> made, IProgress<PackProgress>? progress, CancellationToken cancellationToken)
    {
        var count = pack.Files.Count;
        for (var i = 0; i < count; i++)
        {
            cancellationToken.ThrowIfCancellationRequested();
            var fileName = pack.Files[i];
            progress?.Report(new PackProgress(i, count, 0, null));
            log.Info("downloading : " + fileName);
            var localPath = LocalPath(pack, fileName, made);
            log.Info("path:" + localPath);
            if (File.Exists(localPath))
            {
                log.Info("file exists : ");
                continue;
            }
            var reference = storage.GetReferenceFromUrl(bucketUrl);
            if (pack.BucketFolder.Length > 0) reference = reference.Child(pack.BucketFolder);
            reference = reference.Child(fileName);
            var index = i;
            var download = reference.DownloadToFileAsync(localPath,
                p => progress?.Report(new PackProgress(index, count, p.BytesReceived, p.TotalBytes)), cancellationToken);
            try
            {
                await download.ConfigureAwait(false);
            }
            catch
            {
                log.Info("222+ " + download.Status);
                throw;
            }
            log.Info("File downloaded.");
        }
        progress?.Report(new PackProgress(count, count, 0, null));
    }

    /// <summary>The file's path in the data folder, its folder made when missing.</summary>
    /// <exception cref="IOException">The folder cannot be made, or the path would leave the data folder.</exception>
    private string LocalPath(LanguagePack pack, string fileName, List<string> made)
    {
        var folderPath = pack.LocalFolder.Length == 0 ? dataFolder : dataFolder + "/" + pack.LocalFolder;
        var localPath = folderPath + "/" + fileName;
        if (!IsInside(localPath))
            throw new IOException($"{pack.LocalFolder}/{fileName} not downloaded: the path leaves the data folder");
        if (pack.LocalFolder.Length > 0 && !Directory.Exists(folderPath))
        {
            try
            {
                // Each missing level is noted, outermost first, so a failed run can take back what it made.
                var missing = new Stack<string>();
                for (var folder = folderPath; !Directory.Exists(folder); folder = Path.GetDirectoryName(folder)!)
                    missing.Push(folder);
                foreach (var folder in missing)
                {
                    Directory.CreateDirectory(folder);
                    made.Add(folder);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new IOException($"folder {pack.LocalFolder} for {fileName} not made: {e.Message}", e);
            }
        }
        return localPath;
    }

    private void RemoveEmpty(List<string> made)
    {
        for (var i = made.Count - 1; i >= 0; i--)
        {
            try
            {
                if (Directory.Exists(made[i]) && !Directory.EnumerateFileSystemEntries(made[i]).Any()) Directory.Delete(made[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"folder {made[i]} left after the failed download: {e.Message}");
            }
        }
    }

    private bool IsInside(string path)
    {
        try
        {
            var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder)) + Path.DirectorySeparatorChar;
            return Path.GetFullPath(path).StartsWith(root, StringComparison.Ordinal);
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
