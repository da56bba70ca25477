using Pelko.Platform;

namespace Pelko.Tests.Languages;

/// <summary>A fresh data and cache folder under the system's temporary folder, removed with the test.</summary>
public sealed class TemporaryAppFolders : IAppFolders, IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pelko-tests-" + Guid.NewGuid().ToString("N"));

    public TemporaryAppFolders()
    {
        Directory.CreateDirectory(DataFolder);
        Directory.CreateDirectory(CacheFolder);
    }

    public string DataFolder => Path.Combine(_root, "data");

    public string CacheFolder => Path.Combine(_root, "cache");

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }
}
