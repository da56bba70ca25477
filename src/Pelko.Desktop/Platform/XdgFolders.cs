using Pelko.Platform;

namespace Pelko.Desktop.Platform;

/// <summary>
/// The app's folders after the XDG base-directory conventions: data in ($XDG_DATA_HOME or ~/.local/share)/pelko,
/// cache in ($XDG_CACHE_HOME or ~/.cache)/pelko, settings in ($XDG_CONFIG_HOME or ~/.config)/pelko. A variable
/// that is unset, empty or not an absolute path is ignored, as the conventions ask. A folder given to the
/// constructor (the host's --data-dir) replaces the conventional one. Folders are created by their writers.
/// </summary>
public sealed class XdgFolders : IAppFolders
{
    public const string AppFolderName = "pelko";
    public const string SettingsFileName = "settings.json";

    public XdgFolders(string? dataFolder = null, string? cacheFolder = null, string? configFolder = null, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var home = Absolute(environment("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        DataFolder = Given(dataFolder) ?? Conventional(environment("XDG_DATA_HOME"), home, ".local/share");
        CacheFolder = Given(cacheFolder) ?? Conventional(environment("XDG_CACHE_HOME"), home, ".cache");
        ConfigFolder = Given(configFolder) ?? Conventional(environment("XDG_CONFIG_HOME"), home, ".config");
    }

    public string DataFolder { get; }

    public string CacheFolder { get; }

    /// <summary>Where the settings file lives.</summary>
    public string ConfigFolder { get; }

    public string SettingsFile => Path.Combine(ConfigFolder, SettingsFileName);

    private static string? Given(string? folder) => string.IsNullOrEmpty(folder) ? null : Path.GetFullPath(folder);

    private static string Conventional(string? variable, string home, string fallback) =>
        Path.Combine(Absolute(variable) ?? Path.Combine(home, fallback), AppFolderName);

    private static string? Absolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathRooted(path) ? path : null;
}
