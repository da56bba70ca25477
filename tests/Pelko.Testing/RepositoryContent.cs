namespace Pelko.Testing;

/// <summary>The repository's own content folder, found above the test's working folder.</summary>
public static class RepositoryContent
{
    public static string Folder { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pelko.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the repository (Pelko.slnx) is not above the test's folder");
    }
}
