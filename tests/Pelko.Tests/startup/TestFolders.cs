using Pelko.Platform;

namespace Pelko.Tests.Startup;

/// <summary>A fresh temporary folder holding the data folder (and room around it to prove nothing lands outside), removed afterwards.</summary>
internal sealed class TestFolders : IAppFolders, IDisposable
{
    public TestFolders()
    {
        Root = Path.Combine(Path.GetTempPath(), "pelko-start-" + Guid.NewGuid().ToString("N"));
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
