using Pelko.Platform;

namespace Pelko.Testing;

/// <summary>
/// A fresh data and cache folder inside a temporary root (room around them to prove nothing lands outside), removed
/// with the test.
/// </summary>
public sealed class TemporaryAppFolders : IAppFolders, IDisposable
{
    public TemporaryAppFolders()
    {
        Root = Path.Combine(Path.GetTempPath(), "pelko-tests-" + Guid.NewGuid().ToString("N"));
        DataFolder = Path.Combine(Root, "data");
        CacheFolder = Path.Combine(Root, "cache");
        Directory.CreateDirectory(DataFolder);
        Directory.CreateDirectory(CacheFolder);
    }

    public string Root { get; }

    public string DataFolder { get; }

    public string CacheFolder { get; }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
