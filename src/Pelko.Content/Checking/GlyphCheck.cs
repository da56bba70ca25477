using System.Globalization;
using System.Text;
using System.Text.Json;
using Pelko.Book;
using Pelko.Content.Fonts;

namespace Pelko.Content.Checking;

/// <summary>
/// Every text the app shows must be drawable with the packaged font: the labels of scenes and templates, the UI
/// sentences in their three languages, and the story. A character the font lacks would show as a box.
/// </summary>
internal sealed class GlyphCheck(CheckRun run, TrueTypeCmap font)
{
    /// <summary>Component fields that hold shown text, by component type name: the label's own text, and the start
    /// scene's per-language label texts.</summary>
    private static readonly (string Type, string Field)[] ShownFields =
    [
        ("TextLabel", "text"),
        ("LocalizedLabel", "korean"), ("LocalizedLabel", "english"), ("LocalizedLabel", "spanish"),
    ];

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public void Story(Story book)
    {
        foreach (var (lang, title) in book.Title.OrderBy(t => t.Key, StringComparer.Ordinal))
            Text($"{ContentLayout.StoryFile}: title '{lang}'", title);
        foreach (var scene in book.Scenes.OrderBy(s => s.Number))
            foreach (var (lang, texts) in scene.Text.OrderBy(t => t.Key, StringComparer.Ordinal))
                for (int i = 0; i < texts.Count; i++)
                    Text($"{ContentLayout.StoryFile}: scene {scene.Number} '{lang}' text {i + 1}", texts[i]);
    }

    public void Sentences(IEnumerable<ShownText> texts)
    {
        foreach (var text in texts) Text(text.Where, text.Text);
    }

    /// <summary>The shown texts as the scene and template files give them (components may change them later; those
    /// texts come from the sentences and the story).</summary>
    public void Labels(IEnumerable<string> files)
    {
        foreach (var file in files)
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(run.Full(file)), Options);
                var root = doc.RootElement;
                if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("objects", out var objects) && objects.ValueKind == JsonValueKind.Array)
                    foreach (var obj in objects.EnumerateArray()) Labels(file, obj, "");
                else if (file.StartsWith("templates/", StringComparison.Ordinal)) Labels(file, root, "");
            }
            // A file that is not JSON, or holds a string that is not UTF-8 text (found when it is read), is named by the scene check.
            catch (Exception e) when (e is JsonException or InvalidOperationException or IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private void Labels(string file, JsonElement obj, string parentPath)
    {
        if (obj.ValueKind != JsonValueKind.Object) return;
        var name = obj.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : "?";
        var path = $"{parentPath}/{name}";
        if (obj.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
            foreach (var component in components.EnumerateArray())
            {
                if (component.ValueKind != JsonValueKind.Object
                    || !component.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String
                    || !component.TryGetProperty("fields", out var fields) || fields.ValueKind != JsonValueKind.Object) continue;
                var typeName = type.GetString()!;
                var shortName = typeName[(typeName.LastIndexOf('.') + 1)..];
                foreach (var (shownType, field) in ShownFields)
                    if (shortName == shownType && fields.TryGetProperty(field, out var value) && value.ValueKind == JsonValueKind.String)
                        Text($"{file}: {path} [{shortName}].{field}", value.GetString()!);
            }
        if (obj.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
            foreach (var child in children.EnumerateArray()) Labels(file, child, path);
    }

    private void Text(string where, string text)
    {
        run.Texts++;
        var missing = new SortedSet<int>();
        foreach (var rune in text.EnumerateRunes())
            if (!Rune.IsControl(rune) && !Rune.IsWhiteSpace(rune) && !font.Covers(rune.Value)) missing.Add(rune.Value);
        if (missing.Count > 0)
            run.Problems.Add($"{where}: not in the packaged font {ContentLayout.FontFile}: {string.Join(", ", missing.Select(Describe))}");
    }

    private static string Describe(int codePoint)
    {
        var rune = new Rune(codePoint);
        var shown = Rune.GetUnicodeCategory(rune) is UnicodeCategory.Format or UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark
            ? "" : " " + rune;
        return $"U+{codePoint:X4}{shown}";
    }
}
