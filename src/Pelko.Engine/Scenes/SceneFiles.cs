using System.Text.Json;
using Pelko.Engine.Assets;

namespace Pelko.Engine.Scenes;

internal static class SceneFiles
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The file as messages name it: relative to the content folder's parent, so "content/scenes/Demo.json".</summary>
    public static string Display(string file, ContentStore content)
    {
        var parent = Path.GetDirectoryName(content.Root) ?? content.Root;
        var relative = Path.GetRelativePath(parent, file);
        // A file outside that parent folder keeps the path it was passed with.
        return relative.StartsWith("..", StringComparison.Ordinal) ? file : relative;
    }

    public static JsonDocument ParseJson(string file, string display)
    {
        try
        {
            var bytes = File.ReadAllBytes(file);
            var text = bytes.AsMemory(bytes.AsSpan().StartsWith(Utf8Bom) ? Utf8Bom.Length : 0);
            if (UnreadableStringLine(text.Span) is { } line) throw new SceneDataException(display, null, null, $"not UTF-8 text at line {line}");
            return JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "unknown position";
            throw new SceneDataException(display, null, null, $"not valid JSON at {where}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneDataException(display, null, null, $"cannot be read: {e.Message}");
        }
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// The line of the first name or string that is no text (bytes that are not UTF-8, an escape that is no
    /// character), or null. The JSON reader takes such strings and fails only when one is read, deep in the loader.
    /// </summary>
    private static int? UnreadableStringLine(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        while (reader.Read())
        {
            if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName)) continue;
            try { reader.GetString(); }
            catch (InvalidOperationException) { return json[..(int)reader.TokenStartIndex].Count((byte)'\n') + 1; }
        }
        return null;
    }
}
