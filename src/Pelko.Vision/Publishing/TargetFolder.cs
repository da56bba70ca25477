using System.Text.Json;

namespace Pelko.Vision.Publishing;

/// <summary>
/// A folder of page images. A "targets.json" in it names each target, its image and its printed width
/// (<c>[{"name":"a-1","image":"a-1.jpg","widthMetres":0.148}, ...]</c>); without one every image in the folder is a
/// target named after its file, <see cref="DefaultWidthMetres"/> wide.
/// </summary>
public static class TargetFolder
{
    public const string ManifestName = "targets.json";

    /// <summary>A5 portrait.</summary>
    public const double DefaultWidthMetres = 0.148;

    private static readonly string[] ImageExtensions = [".jpg", ".jpeg", ".png", ".bmp", ".webp", ".tif", ".tiff"];

    /// <summary>
    /// The folder's targets. Entries that cannot be used (no name, an image outside the folder or missing, a width
    /// that is not a positive number, a name twice, not an object) are skipped with a line on <paramref name="errors"/>;
    /// a manifest that cannot be read or is not a JSON list is reported and the folder's images are used instead.
    /// </summary>
    public static IReadOnlyList<TargetFolderEntry> Read(string folder, TextWriter errors) => Read(folder, errors, out _);

    /// <summary>As <see cref="Read(string, TextWriter)"/>, counting the lines written: a tool's exit code tells of them.</summary>
    public static IReadOnlyList<TargetFolderEntry> Read(string folder, TextWriter errors, out int problems)
    {
        problems = 0;
        var root = Path.GetFullPath(folder);
        if (!Directory.Exists(root))
        {
            throw new DirectoryNotFoundException($"Target folder '{folder}' does not exist.");
        }
        var manifest = Path.Combine(root, ManifestName);
        if (File.Exists(manifest))
        {
            try
            {
                return FromManifest(root, File.ReadAllBytes(manifest), errors, ref problems);
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                problems++;
                var why = e is JsonException ? "not a JSON list of targets" : "cannot be read";
                errors.WriteLine($"{manifest}: {why} ({e.Message}); using the folder's images at {DefaultWidthMetres} m.");
            }
        }
        return Directory.EnumerateFiles(root)
            .Where(f => ImageExtensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
            .Order(StringComparer.Ordinal)
            .Select(f => new TargetFolderEntry(Path.GetFileNameWithoutExtension(f), f, DefaultWidthMetres))
            .ToArray();
    }

    /// <summary>
    /// A database of the folder's targets, built; images that cannot be read are skipped with a line. With
    /// <paramref name="cacheFolder"/> the built features are kept there and read back by the next load of the same
    /// pages (<see cref="TargetDatabase.CacheReport"/> says how it went).
    /// </summary>
    public static TargetDatabase Load(string folder, TextWriter errors, MatcherIndexKind index = MatcherIndexKind.LocalitySensitiveHashing, string? cacheFolder = null) =>
        Load(folder, errors, out _, index, cacheFolder);

    /// <summary>As <see cref="Load(string, TextWriter, MatcherIndexKind, string?)"/>, counting the lines written: a tool's exit code tells of them.</summary>
    public static TargetDatabase Load(string folder, TextWriter errors, out int problems, MatcherIndexKind index = MatcherIndexKind.LocalitySensitiveHashing, string? cacheFolder = null)
    {
        var entries = Read(folder, errors, out problems);
        var database = new TargetDatabase(index);
        foreach (var entry in entries)
        {
            try
            {
                database.AddTarget(entry.Name, entry.ImagePath, entry.WidthMetres);
            }
            catch (InvalidDataException e)
            {
                problems++;
                errors.WriteLine(e.Message);
            }
        }
        if (cacheFolder is null)
        {
            database.Build();
        }
        else
        {
            database.Build(cacheFolder);
        }
        return database;
    }

    private static List<TargetFolderEntry> FromManifest(string root, byte[] json, TextWriter errors, ref int problems)
    {
        using var document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        if (document.RootElement.ValueKind != JsonValueKind.Array)
        {
            throw new JsonException($"it is a JSON {document.RootElement.ValueKind.ToString().ToLowerInvariant()}, not a list");
        }
        var entries = new List<TargetFolderEntry>();
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        var i = 0;
        foreach (var item in document.RootElement.EnumerateArray())
        {
            var where = $"{ManifestName} entry {++i}";
            if (Entry(item, root, prefix, entries, out var problem) is { } entry)
            {
                entries.Add(entry);
                continue;
            }
            problems++;
            errors.WriteLine($"{where}{problem}; skipped.");
        }
        return entries;
    }

    /// <summary>One entry of the manifest, or null with the <paramref name="problem"/> (": …", or " (NAME): …").</summary>
    private static TargetFolderEntry? Entry(JsonElement item, string root, string prefix, List<TargetFolderEntry> entries, out string problem)
    {
        var name = item.ValueKind == JsonValueKind.Object ? Text(item, "name") : null;
        var imageName = item.ValueKind == JsonValueKind.Object ? Text(item, "image") : null;
        if (string.IsNullOrWhiteSpace(name) || string.IsNullOrWhiteSpace(imageName))
        {
            problem = ": needs a name and an image, as text";
            return null;
        }
        var image = Path.GetFullPath(Path.Combine(root, imageName));
        var given = Member(item, "widthMetres");
        var width = given is not { } value ? DefaultWidthMetres
            : value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var metres) ? metres
            : double.NaN;
        var why = Path.IsPathRooted(imageName) || !image.StartsWith(prefix, StringComparison.Ordinal) ? $"image '{imageName}' is not inside the target folder"
            : !File.Exists(image) ? $"image '{imageName}' does not exist"
            : !(width > 0) || double.IsInfinity(width) ? $"width {given?.GetRawText()} is not a positive number of metres"
            : entries.Any(e => e.Name == name) ? $"target name '{name}' appears twice"
            : null;
        problem = $" ({name}): {why}";
        return why is null ? new TargetFolderEntry(name, image, width) : null;
    }

    /// <summary>The member of that name, its case ignored as the list's writers vary; null when absent or null.</summary>
    private static JsonElement? Member(JsonElement item, string name)
    {
        foreach (var member in item.EnumerateObject())
        {
            if (string.Equals(member.Name, name, StringComparison.OrdinalIgnoreCase) && member.Value.ValueKind != JsonValueKind.Null)
            {
                return member.Value;
            }
        }
        return null;
    }

    private static string? Text(JsonElement item, string name) => Member(item, name) is { ValueKind: JsonValueKind.String } value ? value.GetString() : null;
}
