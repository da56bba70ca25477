namespace Pelko.Desktop.Host;

/// <summary>
/// Finds the book's content folder: $PELKO_CONTENT (a developer's own copy); else the shared folder of an installed
/// copy (the program in PREFIX/lib/pelko, the content in PREFIX/share/pelko); else a "content" folder beside or
/// above the program or the working folder (a source checkout). A folder counts when it holds scenes/build.json.
/// </summary>
internal static class ContentLocator
{
    public static string Find()
    {
        if (Environment.GetEnvironmentVariable("PELKO_CONTENT") is { Length: > 0 } configured) return Path.GetFullPath(configured);
        var installed = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "share", "pelko"));
        if (IsContent(installed)) return installed;
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (IsContent(candidate)) return candidate;
            }
        return Path.GetFullPath("content");
    }

    private static bool IsContent(string folder) => File.Exists(Path.Combine(folder, "scenes", "build.json"));
}
