using SkiaSharp;

namespace ContentBuilder.Art;

/// <summary>
/// The app's icon: the book's whale, spouting, on a tile of sky and sea. Drawn as vectors at each size (so the small
/// ones are drawn, not shrunk), as PNGs for the window and the desktop's icon theme, and as an SVG of the same
/// drawing for themes that scale.
/// </summary>
internal sealed class AppIconBuilder(BuildContext context)
{
    /// <summary>The sizes the icon theme and the window take, in pixels.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    private const float Design = 512;

    public void Run()
    {
        foreach (var size in Sizes)
            PngWriter.Write(Out($"pelko-{size}.png"), size, size, c =>
            {
                c.Scale(size / Design);
                Draw(c);
            });
        using (var file = new SKFileWStream(Out("pelko.svg")))
        using (var svg = SKSvgCanvas.Create(new SKRect(0, 0, Design, Design), file))
            Draw(svg);
        context.Log("app icon");
    }

    private string Out(string file) => context.OutPath("icons", file);

    private static void Draw(SKCanvas c)
    {
        using var tile = Ink.RoundRect(24, 24, Design - 48, Design - 48, 96);
        using (var sky = SKShader.CreateLinearGradient(new SKPoint(0, 24), new SKPoint(0, Design - 24),
                   [new SKColor(0x8E, 0xD4, 0xFF), new SKColor(0x4A, 0xB0, 0xF0), new SKColor(0x1A, 0x5C, 0xA8)], [0, 0.55f, 0.56f], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { Shader = sky, IsAntialias = true })
            c.DrawPath(tile, paint);
        c.Save();
        c.ClipPath(tile, SKClipOperation.Intersect, true);
        // The whale's drawing spans x -620…545 and y -380…300 (spout to flipper) at scale 1.
        const float scale = 0.36f;
        Creatures.Whale(c, Design / 2 + 37 * scale, Design / 2 + 60 * scale + 24, scale, 0.2f, false, new Random(31), spout: true);
        c.Restore();
        Ink.Outline(c, tile, 12);
    }
}
