using System.Text.Json;
using Pelko.Book;

namespace Pelko.Startup;

/// <summary>
/// The languages the reader can choose: the four built-in ones, always first and in the order of their
/// <see cref="Languages.LanguageCode"/> values, then those of the publisher's list. Entries of the list are outside
/// input: each is checked before it is kept, since its name becomes a folder and a storage path.
/// </summary>
public sealed class LanguageCatalog
{
    /// <summary>The built-in languages, at positions 0 to 3: Korean, English, Spanish, Korean sign language.</summary>
    public static IReadOnlyList<string> BuiltInNames { get; } = ["한국어", "English", "español", "수어"];

    private readonly List<RemoteLanguage> _remote = [];
    private readonly List<string> _names = [.. BuiltInNames];

    // Each listed name in its folded form, to the name as first listed.
    private readonly Dictionary<string, string> _folded = BuiltInNames.ToDictionary(LanguagePackNames.Folded, n => n, StringComparer.Ordinal);

    /// <summary>Display names in panel order: the built-in ones, then each remote name that is not already listed.</summary>
    public IReadOnlyList<string> Names => _names;

    /// <summary>Every remote entry kept, in the order read; a name keeps its first entry.</summary>
    public IReadOnlyList<RemoteLanguage> Remote => _remote;

    /// <summary>Where every remote language's pack is kept: a folder of its own in the data folder, so no name can meet a file of the app.</summary>
    public const string PacksFolder = "packs";

    /// <summary>The pack folder of the remote language <paramref name="name"/>, relative to the data folder.</summary>
    public static string PackFolderOf(string name) => PacksFolder + "/" + name;

    /// <summary>The remote entry named <paramref name="name"/>, or null.</summary>
    public RemoteLanguage? Find(string name) => _remote.Find(r => r.Name == name);

    /// <summary>
    /// Reads the publisher's value: a JSON array of entries, each an array of at least two strings, the name and
    /// the picture extension (later strings are ignored). An entry that is not of that shape, is unsafe, or
    /// names a language already listed in another form (other case, full-width letters) is skipped with a line and
    /// the others stay (one holding a string escape that is no character, "\ud800", among them); a value that is not
    /// such an array gives no entries.
    /// </summary>
    public LanguageListReading Read(string value)
    {
        var entries = new List<RemoteLanguage>();
        var problems = new List<string>();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(value);
        }
        catch (JsonException e)
        {
            problems.Add($"languages value not used: it is not JSON ({e.Message})");
            return new LanguageListReading(entries, problems);
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                problems.Add("languages value not used: it is not a list of entries");
                return new LanguageListReading(entries, problems);
            }
            var index = 0;
            foreach (var entry in document.RootElement.EnumerateArray())
            {
                var problem = ReadEntry(entry, out var strings) ?? Add(strings[0], strings[1]);
                if (problem is not null) problems.Add($"languages value: entry {index} skipped: {problem}");
                else entries.Add(Find(entry[0].GetString()!)!);
                index++;
            }
        }
        return new LanguageListReading(entries, problems);
    }

    private string? Add(string name, string extension)
    {
        if ((LanguagePackNames.FolderNameProblem(name) ?? LanguagePackNames.ExtensionProblem(extension)) is { } problem)
            return problem;
        // A name that only looks like one already listed would be a second panel and pack folder for the same language.
        if (_folded.TryGetValue(LanguagePackNames.Folded(name), out var first) && first != name)
            return $"\"{name}\" is the same name as \"{first}\", listed before it";
        _folded.TryAdd(LanguagePackNames.Folded(name), name);
        if (Find(name) is null) _remote.Add(new RemoteLanguage(name, extension, PackFolderOf(name)));
        if (!_names.Contains(name)) _names.Add(name);
        return null;
    }

    /// <summary>The entry's strings, or why it has none to use.</summary>
    private static string? ReadEntry(JsonElement entry, out string[] strings)
    {
        strings = [];
        if (entry.ValueKind != JsonValueKind.Array || entry.GetArrayLength() < 2 || entry.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.String))
            return "it is not a list of at least two strings";
        try
        {
            strings = entry.EnumerateArray().Select(e => e.GetString()!).ToArray();
            return null;
        }
        // A string escape that is no character ("\ud800") is found only when the string is read.
        catch (InvalidOperationException)
        {
            return "it holds a string escape that is no character";
        }
    }
}
