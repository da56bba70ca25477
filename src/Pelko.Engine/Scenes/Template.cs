using System.Text.Json;
using Pelko.Engine.Assets;

namespace Pelko.Engine.Scenes;

/// <summary>
/// A tree of objects kept as data and built anew each time it is instantiated. Its file holds one object (the
/// root); inside it, "/" names the root and "/A/B" a path below the root.
/// </summary>
public sealed class Template
{
    private Template(string resourcePath, string file, JsonElement root)
    {
        ResourcePath = resourcePath;
        File = file;
        Root = root;
    }

    public string ResourcePath { get; }

    public string File { get; }

    internal JsonElement Root { get; }

    internal static Template Parse(string resourcePath, string file, ContentStore content)
    {
        var display = SceneFiles.Display(file, content);
        if (!System.IO.File.Exists(file)) throw new SceneDataException(display, null, null, $"no template file for the resource path '{resourcePath}'");
        using var document = SceneFiles.ParseJson(file, display);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new SceneDataException(display, null, null, "a template file holds one object");
        return new Template(resourcePath, display, root.Clone());
    }
}
