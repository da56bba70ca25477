using System.Text.Json;

namespace ContentBuilder.Scenes;

/// <summary>One pop-up layer of a spread as the art step wrote it: its picture and where it lies on the spread, in metres from the left page's top-left corner, y down.</summary>
internal sealed record LayerPlace(string Name, string Image, int Order, float X, float Y, float Width, float Height);

/// <summary>A spread's layer data (art/scenes/k/layers.json): its size and its pop-up layers, back to front.</summary>
internal sealed record SpreadLayers(int Spread, float Width, float Height, IReadOnlyList<LayerPlace> Layers)
{
    public static SpreadLayers Read(string path)
    {
        if (!File.Exists(path)) throw new BuildException($"layer data missing: {path} (build the scene art first)");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        var layers = new List<LayerPlace>();
        foreach (var layer in root.GetProperty("layers").EnumerateArray())
        {
            // Entries without a place (the star field, the knife game's pieces) belong to their own features.
            if (!layer.TryGetProperty("x", out var x)) continue;
            layers.Add(new LayerPlace(layer.GetProperty("name").GetString()!, layer.GetProperty("image").GetString()!,
                layer.GetProperty("order").GetInt32(), x.GetSingle(), layer.GetProperty("y").GetSingle(),
                layer.GetProperty("widthMetres").GetSingle(), layer.GetProperty("heightMetres").GetSingle()));
        }
        return new SpreadLayers(root.GetProperty("spread").GetInt32(), root.GetProperty("widthMetres").GetSingle(),
            root.GetProperty("heightMetres").GetSingle(), layers.OrderBy(l => l.Order).ToList());
    }
}
