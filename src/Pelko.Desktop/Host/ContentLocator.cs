namespace Pelko.Desktop.Host;

/// <summary>Finds the packaged content folder: $PELKO_CONTENT, else a "content" folder beside or above the program.</summary>
internal static class ContentLocator
{
    public static string Find()
    {
        if (Environment.GetEnvironmentVariable("PELKO_CONTENT") is { Length: > 0 } configured) return Path.GetFullPath(configured);
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, "scenes", "build.json"))) return candidate;
            }
        return Path.GetFullPath("content");
    }
}
