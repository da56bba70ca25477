namespace Pelko.Desktop.Platform;

/// <summary>
/// The reader's pictures folder after the desktop's user-directory conventions: $XDG_PICTURES_DIR when it is set
/// to an absolute path, else the XDG_PICTURES_DIR line of user-dirs.dirs in the config folder
/// (($XDG_CONFIG_HOME or ~/.config)/user-dirs.dirs), else ~/Pictures.
/// </summary>
public static class XdgUserDirs
{
    public const string FileName = "user-dirs.dirs";
    public const string PicturesKey = "XDG_PICTURES_DIR";

    public static string PicturesFolder(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var home = Absolute(environment("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (Absolute(environment(PicturesKey)) is { } given) return given;
        var config = Absolute(environment("XDG_CONFIG_HOME")) ?? Path.Combine(home, ".config");
        return Read(Path.Combine(config, FileName), PicturesKey, home) ?? Path.Combine(home, "Pictures");
    }

    /// <summary>
    /// The folder <paramref name="key"/> names in a user-dirs.dirs file: lines of KEY="$HOME/path" or KEY="/path",
    /// '#' starting a comment line, '\' escaping the next character inside the quotes. Null when the file or the key
    /// is missing or the value is neither of those two shapes. The last line for the key wins, as when a shell reads it.
    /// </summary>
    public static string? Read(string file, string key, string home)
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
            if (Folder(Unquote(line[(key.Length + 1)..]), home) is { } folder) found = folder;
        }
        return found;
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

    private static string? Folder(string value, string home)
    {
        if (value == "$HOME") return home;
        if (value.StartsWith("$HOME/", StringComparison.Ordinal)) return Path.Combine(home, value["$HOME/".Length..]);
        return value.StartsWith('/') ? value : null;
    }

    private static string? Absolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathRooted(path) ? path : null;
}
