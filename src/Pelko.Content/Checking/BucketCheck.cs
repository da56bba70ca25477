using System.Text;
using System.Text.Json;
using System.Text.Unicode;
using Pelko.Book;
using Pelko.Content.Fonts;

namespace Pelko.Content.Checking;

/// <summary>
/// The sample cloud bucket against the remote configuration: the sign videos at its root, and for every listed
/// language a folder of its name holding exactly the text pictures 1…10 in the listed format and the voices
/// 1…10.ogg. Anything else in the bucket is reported, since the app would never fetch it. A language's name and
/// captions must be drawable with one of the packaged fonts (<paramref name="fonts"/>, when they could be read).
/// </summary>
internal sealed class BucketCheck(CheckRun run, FontSet? fonts)
{
    private static readonly string[] PictureFormats = ["jpg", "png"];

    public void Run()
    {
        var expectedAtRoot = new HashSet<string>(StringComparer.Ordinal) { "manifest.json" };
        foreach (var name in ContentLayout.SignVideoNames)
        {
            run.Video($"{ContentLayout.BucketFolder}/{name}.mp4");
            expectedAtRoot.Add(name + ".mp4");
        }
        Manifest(ContentLayout.BucketFolder);
        if (Languages() is not { } languages) return;
        foreach (var (name, extension) in languages)
        {
            expectedAtRoot.Add(name);
            VoicePack(name, extension);
            Manifest($"{ContentLayout.BucketFolder}/{name}");
        }
        var bucket = run.Full(ContentLayout.BucketFolder);
        if (!Directory.Exists(bucket)) return;
        foreach (var entry in Directory.EnumerateFileSystemEntries(bucket).Select(Path.GetFileName).Order(StringComparer.Ordinal))
            if (!expectedAtRoot.Contains(entry!))
                run.Add($"{ContentLayout.BucketFolder}/{entry}", $"not a sign video or a language listed in {ContentLayout.RemoteConfigFile}");
    }

    /// <summary>The listed languages whose names can be folders, or null when the configuration cannot be read.</summary>
    private List<(string Name, string Extension)>? Languages()
    {
        const string config = ContentLayout.RemoteConfigFile;
        if (!run.Exists(config) || run.Bytes(config) is not { } bytes) return null;
        List<List<string>>? entries;
        try
        {
            // The app refuses a document that is not UTF-8 text; reading it as text would hide the bad bytes.
            if (!Utf8.IsValid(bytes))
            {
                run.Add(config, "not UTF-8 text");
                return null;
            }
            // Read as the app reads it: comments and trailing commas allowed in the document, the list as a string or as JSON itself.
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("parameters", out var parameters) || parameters.ValueKind != JsonValueKind.Object
                || !parameters.TryGetProperty("languages", out var value) || value.ValueKind is not (JsonValueKind.String or JsonValueKind.Array))
            {
                run.Add(config, "has no parameter \"languages\" (a list, or a string holding one)");
                return null;
            }
            entries = value.ValueKind == JsonValueKind.String
                ? JsonSerializer.Deserialize<List<List<string>>>(value.GetString()!)
                : JsonSerializer.Deserialize<List<List<string>>>(value.GetRawText());
            if (parameters.TryGetProperty("shop", out var shop) && (shop.ValueKind != JsonValueKind.String
                    || !Uri.TryCreate(shop.GetString(), UriKind.Absolute, out var shopUri) || (shopUri.Scheme != Uri.UriSchemeHttp && shopUri.Scheme != Uri.UriSchemeHttps)))
                run.Add(config, "\"shop\" is not an http or https address; the app keeps its own");
        }
        // InvalidOperationException: a string escape that is no character ("\ud800"), found when the string is read.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            run.Add(config, "not valid JSON, or \"languages\" is not a list of [name, picture format] pairs");
            return null;
        }
        var languages = new List<(string, string)>();
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in entries ?? [])
        {
            if (entry is null || entry.Count < 2 || entry[0] is null || entry[1] is null)
            {
                run.Add(config, "a language entry has fewer than two strings");
                continue;
            }
            string name = entry[0], extension = entry[1];
            if (FolderNameProblem(name) is { } problem) run.Add(config, $"'{name}' cannot be a folder name: {problem}");
            else if (!PictureFormats.Contains(extension)) run.Add(config, $"'{name}' has the picture format '{extension}'; the app shows jpg or png");
            else if (!seen.TryAdd(LanguagePackNames.Folded(name), name)) run.Add(config, $"'{name}' is listed twice (as '{seen[LanguagePackNames.Folded(name)]}')");
            else
            {
                languages.Add((name, extension));
                Letters(config, $"the name '{name}' holds", name);
            }
        }
        return languages;
    }

    private void VoicePack(string name, string extension)
    {
        var folder = $"{ContentLayout.BucketFolder}/{name}";
        var expected = new HashSet<string>(StringComparer.Ordinal) { "manifest.json" };
        for (int n = 1; n <= Story.SpreadCount; n++)
        {
            run.Picture($"{folder}/{n}.{extension}");
            run.Audio($"{folder}/{n}.ogg");
            expected.Add($"{n}.{extension}");
            expected.Add($"{n}.ogg");
            // Captions are optional: a voice's text beside it.
            expected.Add($"{n}.txt");
            Captions($"{folder}/{n}.txt");
        }
        if (!Directory.Exists(run.Full(folder))) return;
        foreach (var file in Directory.EnumerateFileSystemEntries(run.Full(folder)).Select(Path.GetFileName).Order(StringComparer.Ordinal))
            if (!expected.Contains(file!))
                run.Add($"{folder}/{file}", $"not part of the voice pack (names are 1 to {Story.SpreadCount} with .{extension} and .ogg)");
    }

    private void Captions(string file)
    {
        if (!File.Exists(run.Full(file))) return;
        run.Read(file);
        string text;
        try { text = new UTF8Encoding(false, true).GetString(File.ReadAllBytes(run.Full(file))); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            run.Add(file, e is DecoderFallbackException ? "captions that are not UTF-8 text" : e.Message);
            return;
        }
        Letters(file, "the captions hold", text);
    }

    /// <summary>Letters no packaged font holds: the app draws them as boxes.</summary>
    private void Letters(string file, string what, string text)
    {
        if (fonts is null) return;
        run.Texts++;
        if (fonts.Uncovered(text) is { Count: > 0 } missing)
            run.Add(file, $"{what} letters no packaged font draws ({string.Join(", ", missing.Select(c => $"U+{c:X4} {char.ConvertFromUtf32(c)}"))}): " +
                          $"the app shows them as boxes; add a font that has them to fonts/");
    }

    /// <summary>
    /// A folder's manifest, when it has one, must describe its files as they are: the app refuses a file that differs,
    /// so a file rebuilt without its manifest would reach no reader.
    /// </summary>
    private void Manifest(string folder)
    {
        var path = $"{folder}/{PackManifest.FileName}";
        if (!File.Exists(run.Full(path)) || run.Bytes(path) is not { } bytes) return;
        PackManifest manifest;
        try
        {
            manifest = PackManifest.Parse(bytes);
        }
        catch (FormatException e)
        {
            run.Add(path, $"not a pack manifest: {e.Message}");
            return;
        }
        foreach (var (file, entry) in manifest.Files.OrderBy(f => f.Key, StringComparer.Ordinal))
        {
            var full = run.Full($"{folder}/{file}");
            // A file with a fault of its own (missing, cut short) has its line already.
            if (run.Problems.Any(p => p.StartsWith($"{folder}/{file}: ", StringComparison.Ordinal))) continue;
            if (!File.Exists(full)) run.Add(path, $"lists {file}, which is not there");
            else if (PackManifest.Mismatch(entry, PackManifest.EntryOf(full)) is { } mismatch) run.Add($"{folder}/{file}", $"{mismatch} ({PackManifest.FileName}): rebuild the manifests");
        }
    }

    /// <summary>The app's own rule for a name that becomes a folder, and composed form: the bucket's paths are
    /// compared byte for byte, so a decomposed "Français" would name no folder.</summary>
    private static string? FolderNameProblem(string name) =>
        LanguagePackNames.FolderNameProblem(name)
        ?? (name.Normalize(NormalizationForm.FormC) != name ? "the name is not in composed form (NFC)" : null);
}
