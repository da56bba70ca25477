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
    /// that is not positive, a name twice) are skipped with a line on <paramref name="errors"/>; a manifest that is not
    /// valid JSON is reported and the folder's images are used instead.
    /// </summary>
    public static IReadOnlyList<TargetFolderEntry> Read(string folder, TextWriter errors)
    {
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
                return FromManifest(root, File.ReadAllText(manifest), errors);
            }
            catch (JsonException e)
            {
                errors.WriteLine($"{manifest}: not a valid target list ({e.Message}); using the folder's images at {DefaultWidthMetres} m.");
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
    public static TargetDatabase Load(string folder, TextWriter errors, MatcherIndexKind index = MatcherIndexKind.LocalitySensitiveHashing, string? cacheFolder = null)
    {
        var database = new TargetDatabase(index);
        foreach (var entry in Read(folder, errors))
        {
            try
            {
                database.AddTarget(entry.Name, entry.ImagePath, entry.WidthMetres);
            }
            catch (InvalidDataException e)
            {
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

    private static List<TargetFolderEntry> FromManifest(string root, string json, TextWriter errors)
    {
        var entries = new List<TargetFolderEntry>();
        var items = JsonSerializer.Deserialize<List<ManifestItem?>>(json, new JsonSerializerOptions { PropertyNameCaseInsensitive = true }) ?? [];
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var where = $"{ManifestName} entry {i + 1}";
            if (item is null || string.IsNullOrWhiteSpace(item.Name) || string.IsNullOrWhiteSpace(item.Image))
            {
                errors.WriteLine($"{where}: needs a name and an image; skipped.");
                continue;
            }
            var image = Path.GetFullPath(Path.Combine(root, item.Image));
            if (Path.IsPathRooted(item.Image) || !image.StartsWith(prefix, StringComparison.Ordinal))
            {
                errors.WriteLine($"{where} ({item.Name}): image '{item.Image}' is not inside the target folder; skipped.");
                continue;
            }
            if (!File.Exists(image))
            {
                errors.WriteLine($"{where} ({item.Name}): image '{item.Image}' does not exist; skipped.");
                continue;
            }
            var width = item.WidthMetres ?? DefaultWidthMetres;
            if (!(width > 0) || double.IsInfinity(width))
            {
                errors.WriteLine($"{where} ({item.Name}): width {width} m is not positive; skipped.");
                continue;
            }
            if (entries.Any(e => e.Name == item.Name))
            {
                errors.WriteLine($"{where}: target name '{item.Name}' appears twice; skipped.");
                continue;
            }
            entries.Add(new TargetFolderEntry(item.Name, image, width));
        }
        return entries;
    }

    private sealed record ManifestItem(string? Name, string? Image, double? WidthMetres);
}
