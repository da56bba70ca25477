using Pelko.Testing;

namespace Pelko.Tests.Reading;

/// <summary>
/// The repository's content with some files taken out: a temporary folder of links to every other file, for the
/// app's behaviour when a packaged file is missing.
/// </summary>
internal sealed class ContentWithout : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    public ContentWithout(params string[] missing)
    {
        foreach (var file in Directory.EnumerateFiles(RepositoryContent.Folder, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(RepositoryContent.Folder, file).Replace('\\', '/');
            if (missing.Contains(relative)) continue;
            var link = _folder[relative];
            Directory.CreateDirectory(Path.GetDirectoryName(link)!);
            File.CreateSymbolicLink(link, file);
        }
    }

    public string Folder => _folder.Path;

    public void Dispose() => _folder.Dispose();
}
