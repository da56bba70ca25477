using Pelko.Book;
using Pelko.Engine.Core;
using Pelko.Files;
using Pelko.Languages;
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

    /// <summary>The hidden folder inside a pack's folder where an update's files wait until they are all whole.</summary>
    public const string UpdateFolder = ".update";

    /// <summary>
    /// Fetches the pack's missing files and, with <paramref name="readManifest"/>, first reads its manifest: then
    /// every file fetched is verified against it, and files whose entries changed since the copy kept in the pack's
    /// folder are fetched again. Those wait in the pack's update folder, the old ones staying in use, until all are
    /// whole; then they are moved into place together, the manifest last. A manifest that cannot be read is a line,
    /// and the pack is fetched as without one.
    /// </summary>
    public async Task DownloadAsync(LanguagePack pack, IProgress<PackProgress>? progress = null, CancellationToken cancellationToken = default, bool readManifest = false)
    {
        var made = new List<string>();
        try
        {
            progress?.Report(new PackProgress(0, pack.Files.Count, 0, null));
            var manifest = readManifest ? await ReadManifestAsync(pack, made, cancellationToken).ConfigureAwait(false) : null;
            await DownloadFilesAsync(pack, manifest, made, progress, cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            RemoveEmpty(made);
            throw;
        }
    }

    private async Task<PackManifest?> ReadManifestAsync(LanguagePack pack, List<string> made, CancellationToken cancellationToken)
    {
        var folder = FolderPath(pack, PackManifest.FileName, made);
        FinishInterruptedUpdate(folder);
        var kept = ReadKeptManifest(folder);
        var reference = PackReference(pack, PackManifest.FileName);
        StorageRead read;
        try
        {
            read = await reference.ReadAsync(kept is null ? StorageValidators.None : new StorageValidators(kept.ETag, kept.LastModified), PackManifest.MaxBytes, cancellationToken).ConfigureAwait(false);
        }
        catch (StorageDownloadException e) when (e.Failure == StorageFailure.NotFound || e.StatusCode == 404)
        {
            log.Info($"no manifest at {reference.DisplayUrl}: each file is checked by its announced length");
            return null;
        }
        catch (StorageDownloadException e)
        {
            log.Error($"manifest not read, the files in place are kept as they are: {e.Message}");
            return null;
        }
        if (read.NotModified)
        {
            log.Info($"manifest {reference.DisplayUrl} not modified (version {kept!.Version})");
            return kept;
        }
        try
        {
            var manifest = PackManifest.Parse(read.Body) with { ETag = read.Validators.ETag, LastModified = read.Validators.LastModified };
            log.Info($"manifest {reference.DisplayUrl}: version {manifest.Version}" + (kept is null ? "" : $", version {kept.Version} in place"));
            return manifest;
        }
        catch (FormatException e)
        {
            log.Error($"manifest {reference.DisplayUrl} not used: {e.Message}; the files are checked by their announced length");
            return null;
        }
    }

    private async Task DownloadFilesAsync(LanguagePack pack, PackManifest? manifest, List<string> made, IProgress<PackProgress>? progress, CancellationToken cancellationToken)
    {
        // The optional files come after the others, those the manifest lists only: without one they are not asked for.
        IReadOnlyList<string> files = manifest is null || pack.Optional is null
            ? pack.Files
            : [.. pack.Files, .. pack.Optional.Where(manifest.Files.ContainsKey)];
        var count = files.Count;
        string? folder = null;
        PackManifest? kept = null;
        var updated = new List<string>();
        for (var i = 0; i < count; i++)
        {
            cancellationToken.ThrowIfCancellationRequested();
            var fileName = files[i];
            progress?.Report(new PackProgress(i, count, 0, null));
            log.Info("downloading : " + fileName);
            var localPath = LocalPath(pack, fileName, made);
            if (Directory.Exists(localPath)) SetAsideFolder(localPath);
            folder ??= Path.GetDirectoryName(localPath)!;
            if (manifest is not null && i == 0) kept = ReadKeptManifest(folder);
            log.Info("path:" + localPath);
            PackManifestEntry? entry = null;
            if (manifest?.Files.TryGetValue(fileName, out entry) != true) entry = null;
            if (IsInPlace(localPath, entry, kept))
            {
                log.Info("file exists : ");
                continue;
            }
            var index = i;
            void Report(StorageDownloadProgress p) => progress?.Report(new PackProgress(index, count, p.BytesReceived, p.TotalBytes));
            if (entry is null)
            {
                await FetchAsync(pack, fileName, localPath, Report, cancellationToken).ConfigureAwait(false);
                continue;
            }
            // A file the manifest describes waits beside the pack until every changed file is whole.
            var staged = Path.Combine(folder, UpdateFolder, fileName);
            if (File.Exists(staged) && PackManifest.Mismatch(entry, PackManifest.EntryOf(staged)) is null)
            {
                log.Info("file already fetched : " + fileName);
                updated.Add(fileName);
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(staged)!);
            await FetchAsync(pack, fileName, staged, Report, cancellationToken).ConfigureAwait(false);
            if (PackManifest.Mismatch(entry, PackManifest.EntryOf(staged)) is { } mismatch)
            {
                File.Delete(staged);
                throw new PackFileDamagedException($"{PackReference(pack, fileName).DisplayUrl} refused: {mismatch}");
            }
            updated.Add(fileName);
        }
        if (manifest is not null && folder is not null && (updated.Count > 0 || kept is null || kept.Version != manifest.Version || kept.ETag != manifest.ETag || kept.LastModified != manifest.LastModified)) Install(folder, manifest, updated);
        progress?.Report(new PackProgress(count, count, 0, null));
    }

    /// <summary>
    /// Whether the file at <paramref name="localPath"/> may stay: present and not empty, and, with a manifest entry,
    /// that entry's file. A file cut short or emptied since it was fetched (a full disk, a damaged card) is fetched
    /// again rather than kept broken for good.
    /// </summary>
    private static bool IsInPlace(string localPath, PackManifestEntry? entry, PackManifest? kept)
    {
        if (!File.Exists(localPath)) return false;
        var length = new FileInfo(localPath).Length;
        if (length == 0) return false;
        if (entry is null) return true;
        if (length != entry.Size) return false;
        // The kept manifest says what the file in place is; without one (a pack fetched before it had one), the file itself does.
        if (kept is not null) return kept.Files.TryGetValue(Path.GetFileName(localPath), out var was) && was == entry;
        return PackManifest.Mismatch(entry, PackManifest.EntryOf(localPath)) is null;
    }

    private async Task FetchAsync(LanguagePack pack, string fileName, string path, Action<StorageDownloadProgress> report, CancellationToken cancellationToken)
    {
        var download = PackReference(pack, fileName).DownloadToFileAsync(path, report, cancellationToken);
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

    private IStorageReference PackReference(LanguagePack pack, string fileName)
    {
        var reference = storage.GetReferenceFromUrl(bucketUrl);
        if (pack.BucketFolder.Length > 0) reference = reference.Child(pack.BucketFolder);
        return reference.Child(fileName);
    }

    /// <summary>
    /// Moves the updated files into place and the manifest after them. The manifest is first written into the update
    /// folder: its presence there says every file is whole, so a run killed half way is finished at the next start.
    /// </summary>
    private void Install(string folder, PackManifest manifest, List<string> updated)
    {
        var update = Path.Combine(folder, UpdateFolder);
        if (updated.Count == 0)
        {
            AtomicFile.WriteAllBytes(Path.Combine(folder, PackManifest.FileName), manifest.ToJson());
            return;
        }
        AtomicFile.WriteAllBytes(Path.Combine(update, PackManifest.FileName), manifest.ToJson());
        MoveIntoPlace(folder);
        log.Info($"pack version {manifest.Version} in place: {string.Join(", ", updated)}");
    }

    private void FinishInterruptedUpdate(string folder)
    {
        if (!File.Exists(Path.Combine(folder, UpdateFolder, PackManifest.FileName))) return;
        MoveIntoPlace(folder);
        log.Info($"an update of {folder} left half way was finished");
    }

    private void MoveIntoPlace(string folder)
    {
        var update = Path.Combine(folder, UpdateFolder);
        foreach (var staged in Directory.EnumerateFiles(update).Where(f => Path.GetFileName(f) != PackManifest.FileName).ToList())
        {
            var target = Path.Combine(folder, Path.GetFileName(staged));
            if (Directory.Exists(target)) SetAsideFolder(target);
            File.Move(staged, target, overwrite: true);
        }
        File.Move(Path.Combine(update, PackManifest.FileName), Path.Combine(folder, PackManifest.FileName), overwrite: true);
        Directory.Delete(update, recursive: true);
    }

    /// <summary>
    /// A folder where a file of the pack belongs (made by hand or by another program) would fail every run when the
    /// file is renamed into place: it is moved aside whole, as "NAME.bad", so the file can come.
    /// </summary>
    private void SetAsideFolder(string path)
    {
        var moved = SetAside.Move(path);
        log.Error($"a folder stood where the file {path} belongs: moved aside as {Path.GetFileName(moved)}");
    }

    /// <summary>The manifest kept with the pack in place, or null when there is none or it cannot be read (the files then speak for themselves); a folder in its place is moved aside.</summary>
    private PackManifest? ReadKeptManifest(string folder)
    {
        var path = Path.Combine(folder, PackManifest.FileName);
        // A folder there would fail the run at its very end, when the manifest is put in place, and every retry with it.
        if (Directory.Exists(path)) SetAsideFolder(path);
        if (!File.Exists(path)) return null;
        try
        {
            return PackManifest.Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            log.Error($"kept manifest {path} not used: {e.Message}");
            return null;
        }
    }

    /// <summary>The pack's folder in the data folder, made when missing.</summary>
    private string FolderPath(LanguagePack pack, string fileName, List<string> made) => Path.GetDirectoryName(LocalPath(pack, fileName, made))!;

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
                    // A file there (made by hand or by another program) would fail every run, as a disk that cannot be written.
                    if (File.Exists(folder))
                        log.Error($"a file stood where the folder {folder} belongs: moved aside as {Path.GetFileName(SetAside.Move(folder))}");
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
