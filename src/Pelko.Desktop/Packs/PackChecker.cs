/*
 * Checks one language pack and turns what it finds into printed lines and an exit code. RunAsync
 * settles on a folder, either the one given or a temporary one that FetchAsync fills from a URL,
 * together with the pack's name and picture extension. CheckFiles then reads that folder the same
 * way in both cases. The methods share one fault list, and its entries are also read back: a fault
 * that starts with a file's name, a colon and a space stops CheckFiles from reporting the same
 * absent file again. Fetching must therefore finish before checking starts.
 */
using Pelko.Book;
using Pelko.Cloud;
using Pelko.Platform;
using Pelko.Startup;

namespace Pelko.Desktop.Packs;

/// <summary>
/// <c>pelko pack check DIR|URL</c>: one language pack, in a local folder or served at a URL (fetched as the app
/// fetches it, with the app's own storage client), checked with the app's own readers: its name, every text picture
/// and recording, and its manifest when it has one. Each fault is a line; any fault makes the exit code 1.
/// </summary>
internal static class PackChecker
{
    /// <summary>
    /// Returns 2 when a local folder does not exist, before anything is checked; otherwise 1 with
    /// faults and 0 without. Warnings are printed but do not change the code.
    /// </summary>
    public static async Task<int> RunAsync(string where, string? name, string? extension, TextWriter stdout, TextWriter stderr)
    {
        var faults = new List<string>();
        var warnings = new List<string>();
        string folder;
        DirectoryInfo? fetched = null;
        if (where.Contains("://", StringComparison.Ordinal))
        {
            fetched = Directory.CreateTempSubdirectory("pelko-pack-check-");
            folder = fetched.FullName;
            // The name defaults to the URL's last segment, without its slash and unescaped: a URL
            // ending in packs/My%20Pack/ gives My Pack. It stays null when the URL does not parse,
            // and the name check is then skipped.
            name ??= Uri.TryCreate(where, UriKind.Absolute, out var uri) ? Uri.UnescapeDataString(uri.Segments[^1].TrimEnd('/')) : null;
            extension = await FetchAsync(where, folder, extension, faults).ConfigureAwait(false);
        }
        else
        {
            folder = where;
            if (!Directory.Exists(folder))
            {
                stderr.WriteLine($"pelko pack check: {where} is not a folder or an http, https or file URL");
                return 2;
            }
            // GetFullPath turns a path such as . into a real folder name, and the ending separator
            // has to go because GetFileName gives an empty name for a path that ends in one.
            name ??= Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)));
            extension ??= Extension(folder);
        }
        try
        {
            if (name is not null && LanguagePackNames.FolderNameProblem(name) is { } nameProblem) faults.Add($"the pack's name \"{name}\": {nameProblem}");
            // Without an extension the expected picture names cannot be formed, so this one fault
            // replaces the whole file check, recordings and manifest included.
            if (extension is null) faults.Add("no text pictures: name them 1.png … 10.png (or .jpg)");
            else CheckFiles(folder, new RemoteLanguage(name ?? "pack", extension, ""), faults, warnings);
        }
        finally
        {
            // Only a fetched pack has a temporary folder to delete; a local pack stays as it is.
            fetched?.Delete(recursive: true);
        }
        foreach (var warning in warnings) stdout.WriteLine("warning: " + warning);
        foreach (var fault in faults) stdout.WriteLine("fault: " + fault);
        stdout.WriteLine(faults.Count == 0
            ? $"pack {name}: 20 files ({extension} pictures, Ogg Vorbis recordings) and its captions as the app reads them"
            : $"pack {name}: {faults.Count} fault{(faults.Count == 1 ? "" : "s")}");
        return faults.Count == 0 ? 0 : 1;
    }

    private static void CheckFiles(string folder, RemoteLanguage language, List<string> faults, List<string> warnings)
    {
        var files = language.PackFiles;
        // Stays null when the manifest is absent or cannot be read or parsed. The comparisons
        // below are then skipped, so a broken manifest is one fault rather than one for each file.
        PackManifest? manifest = null;
        var manifestPath = Path.Combine(folder, PackManifest.FileName);
        if (Directory.Exists(manifestPath))
        {
            faults.Add($"{PackManifest.FileName}: is a folder, not a file");
        }
        else if (File.Exists(manifestPath))
        {
            try
            {
                manifest = PackManifest.Parse(File.ReadAllBytes(manifestPath));
            }
            catch (FormatException e)
            {
                faults.Add($"{PackManifest.FileName}: {e.Message}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                faults.Add($"{PackManifest.FileName}: cannot be read: {e.Message}");
            }
        }
        else
        {
            warnings.Add($"no {PackManifest.FileName}: readers' copies are checked by length only and never corrected (pelko pack make writes one)");
        }
        foreach (var file in files)
        {
            var path = Path.Combine(folder, file);
            if (!File.Exists(path))
            {
                // A file the server did not give has its fault already.
                if (!faults.Any(f => f.StartsWith(file + ": ", StringComparison.Ordinal))) faults.Add($"{file}: " + (Directory.Exists(path) ? "is a folder, not a file" : "missing"));
                continue;
            }
            var problem = file.EndsWith(".ogg", StringComparison.Ordinal) ? PackAudio.Problem(path) : PackPicture.Problem(path);
            if (problem is not null) faults.Add($"{file}: {problem}");
            if (manifest is null) continue;
            if (!manifest.Files.TryGetValue(file, out var entry)) faults.Add($"{file}: not in {PackManifest.FileName}, so never verified");
            else if (PackManifest.Mismatch(entry, PackManifest.EntryOf(path)) is { } mismatch) faults.Add($"{file}: {mismatch}");
        }
        foreach (var caption in language.CaptionFiles)
        {
            var path = Path.Combine(folder, caption);
            // Null both without a manifest and when the manifest leaves the caption out; the
            // manifest test further down tells the two apart.
            var listed = manifest?.Files.TryGetValue(caption, out var entry) == true ? entry : null;
            if (!File.Exists(path))
            {
                // A caption is optional: its absence is a fault only when the manifest lists it
                // and no failed fetch has reported it already.
                if (listed is not null && !faults.Any(f => f.StartsWith(caption + ": ", StringComparison.Ordinal))) faults.Add($"{caption}: listed in {PackManifest.FileName} but missing");
                continue;
            }
            if (PackCaption.Problem(path) is { } problem) faults.Add($"{caption}: {problem}");
            if (manifest is null) continue;
            if (listed is null) faults.Add($"{caption}: not in {PackManifest.FileName}, so readers never get it");
            else if (PackManifest.Mismatch(listed, PackManifest.EntryOf(path)) is { } mismatch) faults.Add($"{caption}: {mismatch}");
        }
        if (manifest is not null)
            foreach (var listed in manifest.Files.Keys.Where(k => !files.Contains(k) && !language.CaptionFiles.Contains(k)))
                warnings.Add($"{PackManifest.FileName} lists {listed}, which is not a file of the pack");
    }

    /// <summary>The extension the folder's pictures have, by the first picture.</summary>
    private static string? Extension(string folder) =>
        new[] { "png", "jpg" }.FirstOrDefault(e => File.Exists(Path.Combine(folder, "1." + e)))
        ?? Directory.EnumerateFiles(folder, "1.*").Select(f => Path.GetExtension(f).TrimStart('.')).FirstOrDefault(e => e != "ogg");

    /// <summary>Fetches the served pack with the app's storage client; every file that does not come is a fault.</summary>
    private static async Task<string?> FetchAsync(string url, string folder, string? extension, List<string> faults)
    {
        using var storage = new ObjectStorageClient(TimeProvider.System);
        IStorageReference pack;
        try
        {
            pack = storage.GetReferenceFromUrl(url);
        }
        catch (ArgumentException e)
        {
            faults.Add($"{url}: {e.Message}");
            // The extension goes back as given. If it is null, RunAsync adds the fault about text
            // pictures; if not, CheckFiles runs on the empty folder and reports each pack file as
            // missing.
            return extension;
        }
        try
        {
            // The manifest comes first because it can supply the extension and decides which
            // captions are fetched. Not found adds no fault here; CheckFiles warns when the folder
            // has no manifest.
            var read = await pack.Child(PackManifest.FileName).ReadAsync(StorageValidators.None, PackManifest.MaxBytes).ConfigureAwait(false);
            await File.WriteAllBytesAsync(Path.Combine(folder, PackManifest.FileName), read.Body!).ConfigureAwait(false);
        }
        catch (StorageDownloadException e) when (e.Failure == StorageFailure.NotFound || e.StatusCode == 404)
        {
        }
        catch (StorageDownloadException e)
        {
            faults.Add($"{PackManifest.FileName}: {e.Message}");
        }
        extension ??= ExtensionFromManifest(folder);
        // An extension already known is the one candidate, and a missing first picture is then a
        // fault. Otherwise png and jpg are tried in turn with not found kept quiet: for a pack of
        // jpg pictures, 1.png fails silently, 1.jpg arrives and jpg becomes the extension.
        var tried = extension is null ? new[] { "png", "jpg" } : [extension];
        foreach (var candidate in tried)
        {
            var first = await FetchOneAsync(pack, "1." + candidate, folder, faults, quietWhenMissing: extension is null).ConfigureAwait(false);
            if (!first) continue;
            extension = candidate;
            break;
        }
        if (extension is null) return null;
        var language = new RemoteLanguage("pack", extension, "");
        // The first picture was tried above; leaving it out avoids a second download, or a second
        // fault when it failed.
        foreach (var file in language.PackFiles.Where(f => f != "1." + extension))
            await FetchOneAsync(pack, file, folder, faults, quietWhenMissing: false).ConfigureAwait(false);
        // Captions reach readers only through the manifest, so only those it lists are fetched.
        var listed = ListedFiles(folder);
        foreach (var caption in language.CaptionFiles.Where(listed.Contains))
            await FetchOneAsync(pack, caption, folder, faults, quietWhenMissing: false).ConfigureAwait(false);
        return extension;
    }

    /// <summary>
    /// Gives an empty set for an absent or malformed manifest, so no captions are fetched.
    /// CheckFiles parses the file again and reports the malformed one.
    /// </summary>
    private static HashSet<string> ListedFiles(string folder)
    {
        var path = Path.Combine(folder, PackManifest.FileName);
        if (!File.Exists(path)) return [];
        try
        {
            return [.. PackManifest.Parse(File.ReadAllBytes(path)).Files.Keys];
        }
        catch (FormatException)
        {
            return [];
        }
    }

    /// <summary>
    /// Null when the manifest is absent or malformed, which sends FetchAsync on to try png and jpg.
    /// </summary>
    private static string? ExtensionFromManifest(string folder)
    {
        var path = Path.Combine(folder, PackManifest.FileName);
        if (!File.Exists(path)) return null;
        try
        {
            return PackManifest.Parse(File.ReadAllBytes(path)).Files.Keys
                .Where(k => k.StartsWith("1.", StringComparison.Ordinal) && k != "1.ogg").Select(k => k[2..]).FirstOrDefault();
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// Returns whether the file was downloaded. A failure becomes a fault starting with the file's
    /// name, the form CheckFiles looks for before it calls a file missing.
    /// </summary>
    private static async Task<bool> FetchOneAsync(IStorageReference pack, string file, string folder, List<string> faults, bool quietWhenMissing)
    {
        try
        {
            await pack.Child(file).DownloadToFileAsync(Path.Combine(folder, file)).ConfigureAwait(false);
            return true;
        }
        catch (StorageDownloadException e)
        {
            // Quiet covers only not found; any other download failure is recorded even while the
            // extension is still being looked for.
            if (!(quietWhenMissing && (e.Failure == StorageFailure.NotFound || e.StatusCode == 404)))
                faults.Add($"{file}: {e.Message}");
            return false;
        }
    }
}
