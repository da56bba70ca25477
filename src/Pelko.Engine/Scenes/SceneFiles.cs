/*
 * Reads the JSON files of scenes, templates and the build list, turning read and syntax failures
 * into SceneDataException under the display name the caller got from Display.
 */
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

    /// <summary>
    /// The caller must dispose the document; an element kept longer has to be cloned first, as
    /// Template.Parse does.
    /// </summary>
    public static JsonDocument ParseJson(string file, string display)
    {
        try
        {
            return JsonDocument.Parse(File.ReadAllBytes(file), Options);
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "unknown position";
            throw new SceneDataException(display, null, null, $"not valid JSON at {where}");
        }
        catch (IOException e)
        {
            throw new SceneDataException(display, null, null, $"cannot be read: {e.Message}");
        }
    }
}
