using System.Text.Json.Nodes;
using ContentBuilder.Art;
using ContentBuilder.Print;
using Pelko.Book;
using SkiaSharp;
using static ContentBuilder.Scenes.SceneJson;

namespace ContentBuilder.Scenes;

/// <summary>
/// Water caustics on the paper of the spreads under the sea: per page a light mask (bright where the sea shows,
/// dark on the page's frame, text and number, found by comparing the paper with its background alone) and a material
/// naming it, drawn by the caustics shader; and the scene's caustics controller with the water textures.
/// </summary>
internal sealed class PageCaustics(BuildContext context, int spread)
{
    /// <summary>The spreads whose background is the deep sea, with its sandy floor.</summary>
    public static bool IsUnderwater(int spread) => spread == 5;

    /// <summary>The floor's top on the paper (the deep sea's sand starts at 70 % of the height, give or take its waves).</summary>
    private const float FloorFrom = 0.68f;

    /// <summary>How far the paper and the bare background may differ (summed over red, green and blue) and still be sea: JPEG's own noise.</summary>
    private const int SeaTolerance = 90;

    public static JsonObject Controller() => Obj("Water", [Comp("CausticsController", new JsonObject
    {
        ["CausticsTex"] = "art/water/caustics.png",
        ["FlowMapTex"] = "art/water/flowmap.png",
    })]);

    /// <summary>Writes the page's light mask and material; returns the material's content path.</summary>
    public string Material(int side, float pageWidth, float pageHeight)
    {
        var target = TargetNames.Name(spread, side);
        var mask = $"art/scenes/{Num(spread)}/caustics_mask_{side}.png";
        WriteMask(side, context.OutPath(mask.Split('/')));
        var path = $"materials/Caustics_{target}.json";
        // Caustics units per metre of page: about twenty of the pattern's cells across a page.
        const float unitsPerMetre = 44;
        Write(context.OutPath("materials", $"Caustics_{target}.json"), new JsonObject
        {
            ["shader"] = "shaders/caustics.fs",
            ["vectors"] = new JsonObject
            {
                ["_Tiling"] = Vec(pageWidth * unitsPerMetre, pageHeight * unitsPerMetre),
                ["_LightColor"] = Vec(0.9f, 1, 1, 1),
            },
            ["floats"] = new JsonObject
            {
                ["_Strength"] = 1.4f,
                ["_FloorFrom"] = FloorFrom,
                ["_AboveFloor"] = 0.35f,
                ["_LightOnly"] = 0,
                ["_Masked"] = 1,
            },
            ["textures"] = new JsonObject { ["_LightMask"] = mask },
        });
        return path;
    }

    private void WriteMask(int side, string file)
    {
        var paperFile = context.OutPath("art", "scenes", Num(spread), $"paper_{side}.jpg");
        using var paper = SKBitmap.Decode(paperFile) ?? throw new BuildException($"paper unreadable: {paperFile}");
        using var background = Background(side, paper.Width, paper.Height);
        using var mask = new SKBitmap(new SKImageInfo(paper.Width, paper.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        for (int y = 0; y < paper.Height; y++)
            for (int x = 0; x < paper.Width; x++)
            {
                SKColor a = paper.GetPixel(x, y), b = background.GetPixel(x, y);
                int difference = Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);
                mask.SetPixel(x, y, difference <= SeaTolerance ? SKColors.White : SKColors.Black);
            }
        // JPEG noise leaves specks: dark ones in the sea (closed by growing the light and shrinking it back) and light
        // ones in the frame's ornaments and the text (opened by the reverse); then a soft edge where light meets frame.
        using var closed = SKImageFilter.CreateErode(3, 3, SKImageFilter.CreateDilate(3, 3));
        using var opened = SKImageFilter.CreateDilate(5, 5, SKImageFilter.CreateErode(5, 5, closed));
        using var soft = SKImageFilter.CreateBlur(2.5f, 2.5f, opened);
        using var surface = SKSurface.Create(mask.Info);
        surface.Canvas.Clear(SKColors.Black);
        using (var paint = new SKPaint { ImageFilter = soft })
            surface.Canvas.DrawBitmap(mask, 0, 0, paint);
        using var image = surface.Snapshot();
        PngWriter.Save(image, file);
    }

    /// <summary>The spread's background alone, cut and scaled as the paper is.</summary>
    private SKBitmap Background(int side, int width, int height)
    {
        using var full = SKSurface.Create(new SKImageInfo(SpreadArt.Width, SpreadArt.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        SpreadArt.Layers(spread)[0].Draw(full.Canvas, PrintBuilder.LayerRandom(spread, 0));
        using var image = full.Snapshot();
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.DrawImage(image, new SKRect((side - 1) * SpreadArt.PageWidth, 0, side * SpreadArt.PageWidth, SpreadArt.Height),
            new SKRect(0, 0, width, height), new SKSamplingOptions(SKCubicResampler.Mitchell));
        return bitmap;
    }
}
