using System.Buffers;
using System.Globalization;
using System.Text;

namespace Pelko.Book;

/// <summary>
/// Checks the parts of a remote language entry that become local folder and file names and storage paths.
/// The publisher's list is outside input: a name must stay one plain folder inside the data folder.
/// </summary>
public static class LanguagePackNames
{
    /// <summary>The longest display name taken, in characters: it must fit its panel and stay a short path.</summary>
    public const int MaxNameLength = 32;

    /// <summary>Names of what the app keeps beside the packs, in the data folder and at the bucket's root.</summary>
    private static readonly string[] ReservedNames =
        ["packs", "playerInfo.dat", "remote-config.json", "1.mp4", "2.mp4", "3.mp4", "4.mp4", "5.mp4", "6.mp4", "7.mp4", "8.mp4", "9.mp4", "a.mp4"];

    /// <summary>The kinds of file the app keeps there: no language is named like one.</summary>
    private static readonly string[] ReservedEndings = [".mp4", ".dat", ".json", ".bad", ".part"];

    /// <summary>Null when <paramref name="name"/> can serve as a folder name, otherwise why it cannot.</summary>
    public static string? FolderNameProblem(string name)
    {
        if (name.Length == 0 || string.IsNullOrWhiteSpace(name)) return "the name is empty";
        if (name.Any(char.IsControl)) return "the name holds a control character";
        if (InvisibleProblem(name) is { } invisible) return invisible;
        if (name.Contains('/') || name.Contains('\\')) return "the name holds a path separator";
        if (Path.IsPathRooted(name)) return "the name is an absolute path";
        if (name == "." || name.Contains("..", StringComparison.Ordinal)) return "the name holds \"..\" or is \".\"";
        if (name.Length > MaxNameLength) return $"the name is longer than {MaxNameLength} characters";
        if (ReservedNames.Any(r => string.Equals(name, r, StringComparison.OrdinalIgnoreCase))
            || ReservedEndings.Any(e => name.EndsWith(e, StringComparison.OrdinalIgnoreCase)))
            return "the name is reserved for a file of the app";
        return null;
    }

    /// <summary>
    /// The form two names are compared in to tell whether they are the same name: Unicode compatibility forms
    /// (full-width letters, ligatures) folded, and case folded, so "Ｄｅｕｔｓｃｈ" and "deutsch" are "Deutsch".
    /// </summary>
    /// <remarks>Only for names <see cref="FolderNameProblem"/> accepts, which hold no broken characters.</remarks>
    public static string Folded(string name) =>
        name.Normalize(NormalizationForm.FormKC).ToUpperInvariant().ToLowerInvariant().Normalize(NormalizationForm.FormKC);

    /// <summary>
    /// Format characters (bidirectional controls, zero-width marks, soft hyphens) and line separators are not
    /// seen, yet they change how a name reads or make two names that look the same differ: a name holding one is
    /// refused, as is a broken UTF-16 sequence.
    /// </summary>
    private static string? InvisibleProblem(string name)
    {
        for (var i = 0; i < name.Length;)
        {
            if (Rune.DecodeFromUtf16(name.AsSpan(i), out var rune, out var used) != OperationStatus.Done)
                return "the name holds a broken character";
            if (Rune.GetUnicodeCategory(rune) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                return $"the name holds the invisible character U+{rune.Value:X4}";
            i += used;
        }
        return null;
    }

    /// <summary>Null when <paramref name="extension"/> is plain ASCII letters and digits, otherwise why it is not.</summary>
    public static string? ExtensionProblem(string extension) =>
        extension.Length > 0 && extension.All(char.IsAsciiLetterOrDigit) ? null : "the picture extension is not plain letters and digits";
}
