using Pelko.Platform;

namespace Pelko.Desktop.Platform;

/// <summary>
/// Every folder the app uses, decided here after the XDG conventions: settings in ($XDG_CONFIG_HOME or
/// ~/.config)/pelko, data in ($XDG_DATA_HOME or ~/.local/share)/pelko (or the host's --data-dir), temporary files in
/// ($XDG_CACHE_HOME or ~/.cache)/pelko, the log in ($XDG_STATE_HOME or ~/.local/state)/pelko, and the reader's
/// pictures folder: $XDG_PICTURES_DIR, else the XDG_PICTURES_DIR line of user-dirs.dirs in the config home, else
/// ~/Pictures. A variable that is unset, empty or not an absolute path is ignored, as the conventions ask.
/// Folders are created by their writers; <see cref="Unusable"/> says, before the run, when the data or cache
/// folder cannot be.
/// </summary>
public sealed class XdgFolders : IAppFolders
{
    public const string AppFolderName = "pelko";
    public const string SettingsFileName = "settings.json";
    private const string LogFileName = "pelko.log";
    private const string UserDirsFileName = "user-dirs.dirs";
    private const string PicturesKey = "XDG_PICTURES_DIR";

    private readonly string _dataSource;
    private readonly string _cacheSource;

    public XdgFolders(string? dataFolder = null, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var home = Absolute(environment("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var configHome = Home(environment, "XDG_CONFIG_HOME", home, ".config", out _);
        ConfigFolder = Path.Combine(configHome, AppFolderName);
        if (!string.IsNullOrEmpty(dataFolder))
        {
            DataFolder = Path.GetFullPath(dataFolder);
            _dataSource = "--data-dir";
        }
        else DataFolder = Path.Combine(Home(environment, "XDG_DATA_HOME", home, ".local/share", out _dataSource), AppFolderName);
        CacheFolder = Path.Combine(Home(environment, "XDG_CACHE_HOME", home, ".cache", out _cacheSource), AppFolderName);
        StateFolder = Path.Combine(Home(environment, "XDG_STATE_HOME", home, ".local/state", out _), AppFolderName);
        PicturesFolder = Absolute(environment(PicturesKey))
            ?? ReadUserDir(Path.Combine(configHome, UserDirsFileName), PicturesKey, home)
            ?? Path.Combine(home, "Pictures");
    }

    public string DataFolder { get; }

    public string CacheFolder { get; }

    /// <summary>Where the settings file lives.</summary>
    public string ConfigFolder { get; }

    /// <summary>Where the log is written unless --log names another file.</summary>
    public string StateFolder { get; }

    /// <summary>The reader's pictures folder, whose albums hold the photos.</summary>
    public string PicturesFolder { get; }

    public string SettingsFile => Path.Combine(ConfigFolder, SettingsFileName);

    public string LogFile => Path.Combine(StateFolder, LogFileName);

    /// <summary>
    /// Makes the data and cache folders; null when both are there, otherwise which setting names a folder that
    /// cannot be used and why ("XDG_DATA_HOME: /home/r/x is a file, not a folder").
    /// </summary>
    public string? Unusable()
    {
        foreach (var (source, folder) in new[] { (_dataSource, DataFolder), (_cacheSource, CacheFolder) })
        {
            // The folder itself or one it would be made in may be a file.
            for (var dir = folder; dir is not null && !Directory.Exists(dir); dir = Path.GetDirectoryName(dir))
                if (File.Exists(dir)) return $"{source}: {dir} is a file, not a folder";
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return $"{source}: {folder} cannot be made: {e.Message}";
            }
        }
        return null;
    }

    /// <summary>
    /// The folder <paramref name="key"/> names in a user-dirs.dirs file: lines of KEY="$HOME/path" or KEY="/path",
    /// '#' starting a comment line, '\' escaping the next character inside the quotes. Null when the file or the key
    /// is missing or the value is neither of those two shapes. The last line for the key wins, as when a shell reads it.
    /// </summary>
    private static string? ReadUserDir(string file, string key, string home)
    {
        string[] lines;
        try
        {
            if (!File.Exists(file)) return null;
            lines = File.ReadAllLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        string? found = null;
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (line.StartsWith('#') || !line.StartsWith(key + "=", StringComparison.Ordinal)) continue;
            if (UserDir(Unquote(line[(key.Length + 1)..]), home) is { } folder) found = folder;
        }
        return found;
    }

    /// <summary>The variable's folder when it is an absolute path, else the fallback under home; <paramref name="source"/> names which.</summary>
    private static string Home(Func<string, string?> environment, string variable, string home, string fallback, out string source)
    {
        if (Absolute(environment(variable)) is { } given)
        {
            source = variable;
            return given;
        }
        source = "~/" + fallback;
        return Path.Combine(home, fallback);
    }

    private static string Unquote(string value)
    {
        if (!value.StartsWith('"')) return value.Trim();
        var text = new System.Text.StringBuilder();
        for (var i = 1; i < value.Length; i++)
        {
            var c = value[i];
            if (c == '"') break;
            if (c == '\\' && i + 1 < value.Length) c = value[++i];
            text.Append(c);
        }
        return text.ToString();
    }

    private static string? UserDir(string value, string home)
    {
        if (value == "$HOME") return home;
        if (value.StartsWith("$HOME/", StringComparison.Ordinal)) return Path.Combine(home, value["$HOME/".Length..]);
        return value.StartsWith('/') ? value : null;
    }

    private static string? Absolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathRooted(path) ? path : null;
}
