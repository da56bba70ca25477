namespace Pelko.Platform;

/// <summary>Where the app keeps its files.</summary>
public interface IAppFolders
{
    /// <summary>The private persistent data folder: downloaded packs, the progress file.</summary>
    string DataFolder { get; }

    /// <summary>A folder for temporary files the system may clear.</summary>
    string CacheFolder { get; }
}
