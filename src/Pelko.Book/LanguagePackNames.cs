namespace Pelko.Book;

/// <summary>
/// Checks the parts of a remote language entry that become local folder and file names and storage paths.
/// The publisher's list is outside input: a name must stay one plain folder inside the data folder.
/// </summary>
public static class LanguagePackNames
{
    /// <summary>The remote-configuration client keeps its state under this name in the data folder.</summary>
    private const string ReservedStateFile = "remote-config.json";

    /// <summary>Null when <paramref name="name"/> can serve as a folder name, otherwise why it cannot.</summary>
    public static string? FolderNameProblem(string name)
    {
        if (name.Length == 0 || string.IsNullOrWhiteSpace(name)) return "the name is empty";
        if (name.Any(char.IsControl)) return "the name holds a control character";
        if (name.Contains('/') || name.Contains('\\')) return "the name holds a path separator";
        if (Path.IsPathRooted(name)) return "the name is an absolute path";
        if (name == "." || name.Contains("..", StringComparison.Ordinal)) return "the name holds \"..\" or is \".\"";
        if (string.Equals(name, ReservedStateFile, StringComparison.OrdinalIgnoreCase)) return "the name is reserved for a file of the app";
        return null;
    }

    /// <summary>Null when <paramref name="extension"/> is plain ASCII letters and digits, otherwise why it is not.</summary>
    public static string? ExtensionProblem(string extension) =>
        extension.Length > 0 && extension.All(char.IsAsciiLetterOrDigit) ? null : "the picture extension is not plain letters and digits";
}
