using System.Text.Json.Nodes;
using ContentBuilder.Art;
using SkiaSharp;
using static ContentBuilder.Scenes.SceneJson;

namespace ContentBuilder.Scenes;

/// <summary>
/// A spread's pop-up pieces: each layer stands up from its printed place on the page below it (a layer across the fold
/// is cut in two, one half on each page, turning about the same point), over the page's picture without its pieces,
/// so nothing appears twice. Every piece gets keys in the scene's looping timeline.
/// </summary>
internal sealed class Diorama(BuildContext context, SpreadLayers spread)
{
    public const float TimelineSeconds = 4;

    /// <summary>The paper lies a hair above the page so it covers the print without flickering into it.</summary>
    private const float PaperLift = 0.0005f;

    /// <summary>
    /// Where each page's printed text box begins, as a share of the page's height from its top. A piece stands no
    /// lower than this: one whose picture reaches into the box (the storm's waves) would otherwise stand up among the
    /// printed lines and hide them from a reader looking at the page from a steep angle.
    /// </summary>
    private const float TextBoxTop = 0.8f;

    /// <summary>A layer reaching less than this far over the fold stays whole on its own page.</summary>
    private const float MinimumHalf = 0.015f;

    public float PageWidth => spread.Width / 2;

    /// <summary>The objects of each page's content (index 0: left page) and the scene's timeline tracks.</summary>
    public List<JsonObject>[] Pages { get; } = [[], []];

    public List<JsonObject> Tracks { get; } = [];

    /// <summary>The name of each piece, by layer, on the page that holds most of it (for touch triggers and tests).</summary>
    public Dictionary<string, (int Page, string Name)> Main { get; } = [];

    /// <summary>The halves of the layers cut at the fold, by name.</summary>
    public HashSet<string> Cut { get; } = [];

    public void Build(Func<int, string> pagePath)
    {
        for (int side = 1; side <= 2; side++)
            Pages[side - 1].Add(Obj("Paper", [Comp("SpriteRenderer", new JsonObject
            {
                ["texture"] = $"art/scenes/{Num(spread.Spread)}/paper_{side}.jpg",
                ["size"] = Vec(PageWidth, spread.Height),
                ["sortingOrder"] = -100,
            })], position: [0, PaperLift, 0], rotation: [90, 0, 0]));
        foreach (var layer in spread.Layers) AddPiece(layer, pagePath);
    }

    private void AddPiece(LayerPlace layer, Func<int, string> pagePath)
    {
        var style = PieceStyle.For(layer.Name);
        float fold = PageWidth, left = fold - layer.X, right = layer.X + layer.Width - fold;
        var name = $"{layer.Name} {Num(spread.Spread)}";
        float originX = layer.X + layer.Width / 2, baseY = MathF.Min(layer.Y + layer.Height, TextBoxTop * spread.Height);
        if (left >= MinimumHalf && right >= MinimumHalf)
        {
            var (leftImage, rightImage) = CutAtFold(layer, left / layer.Width);
            Place(1, name + " left", leftImage, layer, style, originX, baseY, layer.X, left, pagePath);
            Place(2, name + " right", rightImage, layer, style, originX, baseY, fold, right, pagePath);
            Main[layer.Name] = (left >= right ? 1 : 2, name + (left >= right ? " left" : " right"));
            Cut.UnionWith([name + " left", name + " right"]);
            return;
        }
        var page = layer.X + layer.Width / 2 < fold ? 1 : 2;
        Place(page, name, $"art/scenes/{Num(spread.Spread)}/{layer.Image}", layer, style, originX, baseY, layer.X, layer.Width, pagePath);
        Main[layer.Name] = (page, name);
    }

    /// <summary>A piece whose picture spans <paramref name="from"/> to from + width on the spread, turning about the layer's base centre.</summary>
    private void Place(int page, string name, string image, LayerPlace layer, PieceStyle style, float originX, float baseY,
        float from, float width, Func<int, string> pagePath)
    {
        float centreX = (page - 0.5f) * PageWidth, centreY = spread.Height / 2;
        var basePosition = new[] { originX - centreX, style.Lift, centreY - baseY };
        var lean = 90 - style.Rise;
        var pivotX = (originX - from) / width;
        Pages[page - 1].Add(Obj(name, [Comp("SpriteRenderer", new JsonObject
        {
            ["texture"] = image,
            ["size"] = Vec(width, layer.Height),
            ["pivot"] = Vec(pivotX, 0),
            ["sortingOrder"] = layer.Order,
            ["lit"] = true,
        })], position: basePosition, rotation: [lean, 0, 0]));
        if (Keys(style, basePosition, lean) is { } track)
        {
            track["target"] = $"{pagePath(page)}/{name}";
            Tracks.Add(track);
        }
    }

    private static JsonObject? Keys(PieceStyle style, float[] p, float lean)
    {
        float a = style.Amount;
        float[] At(float dx, float dy, float dz) => [p[0] + dx, p[1] + dy, p[2] + dz];
        return style.Motion switch
        {
            Motion.Sway => Track("Position", [(0, At(0, 0, 0)), (1, At(a, 0, 0)), (2, At(0, 0, 0)), (3, At(-a, 0, 0)), (4, At(0, 0, 0))]),
            Motion.Bob => Track("Position", [(0, At(0, 0, 0)), (1, At(0, a, 0)), (2, At(0, 0, 0)), (3, At(0, a, 0)), (4, At(0, 0, 0))]),
            Motion.Rock => Track("Rotation", [(0, [lean, 0, 0]), (1, [lean, 0, a]), (2, [lean, 0, 0]), (3, [lean, 0, -a]), (4, [lean, 0, 0])]),
            Motion.Fall => Track("Position", Enumerable.Range(0, 8).SelectMany(i => new (float, float[])[]
            {
                (i * 0.5f, At(0, 0, a)), (i * 0.5f + 0.49f, At(0, 0, -a)),
            }).Append((TimelineSeconds, At(0, 0, a))).ToArray()),
            Motion.Flicker => Track("Active", [(0, [1]), (0.15f, [0]), (0.3f, [1]), (0.45f, [0]), (0.6f, [1]), (2.2f, [0]), (2.3f, [1]), (4, [1])]),
            Motion.Pulse => Track("Scale", [(0, [1, 1, 1]), (2, [1 + a, 1 + a, 1 + a]), (4, [1, 1, 1])]),
            _ => null,
        };
    }

    private static JsonObject Track(string property, (float Time, float[] Value)[] keys) => new()
    {
        ["property"] = property,
        ["keys"] = new JsonArray([.. keys.Select(k => (JsonNode)new JsonObject { ["time"] = Round(k.Time), ["value"] = Vec(k.Value) })]),
    };

    /// <summary>Cuts a layer's sprite at the fold into two pictures beside it; returns their content paths.</summary>
    private (string Left, string Right) CutAtFold(LayerPlace layer, float fraction)
    {
        var source = context.OutPath("art", "scenes", Num(spread.Spread), layer.Image);
        using var bitmap = SKBitmap.Decode(source) ?? throw new BuildException($"sprite unreadable: {source}");
        var cut = Math.Clamp((int)MathF.Round(fraction * bitmap.Width), 1, bitmap.Width - 1);
        var stem = Path.GetFileNameWithoutExtension(layer.Image);
        string Half(string side, SKRectI rect)
        {
            var file = $"{stem}_{side}.png";
            using var image = SKImage.FromBitmap(bitmap);
            using var part = image.Subset(rect);
            PngWriter.Save(part, context.OutPath("art", "scenes", Num(spread.Spread), file));
            return $"art/scenes/{Num(spread.Spread)}/{file}";
        }
        return (Half("left", new SKRectI(0, 0, cut, bitmap.Height)), Half("right", new SKRectI(cut, 0, bitmap.Width, bitmap.Height)));
    }
}
