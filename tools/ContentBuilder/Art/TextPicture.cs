using SkiaSharp;

namespace ContentBuilder.Art;

/// <summary>A scene's text on a paper panel: shown beside the page in the AR scene and downloaded with voice packs.</summary>
internal static class TextPicture
{
    public const int Width = 1024;

    /// <summary>Draws the picture; with an opaque background for formats without transparency (JPEG).</summary>
    public static SKImage Render(string text, SKTypeface typeface, bool opaque)
    {
        using var font = new SKFont(typeface, 46);
        var lines = TextLayout.Wrap(text, font, Width - 120);
        const float lineHeight = 64;
        int height = (int)(lines.Count * lineHeight + 100);
        using var surface = SKSurface.Create(new SKImageInfo(Width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        c.Clear(opaque ? new SKColor(0x1F, 0x4E, 0x8C) : SKColors.Transparent);
        using (var panel = Ink.RoundRect(8, 8, Width - 16, height - 16, 40))
        {
            Ink.Shape(c, panel, new SKColor(0xFF, 0xF6, 0xE2), 0);
            Ink.Grain(c, panel, new SKColor(0xD8, 0xB8, 0x80), new Random(text.Length), 0.4f, 12);
            Ink.Outline(c, panel, 10);
        }
        TextLayout.DrawLines(c, lines, font, Width / 2f, 40, lineHeight, Ink.Line);
        return surface.Snapshot();
    }

    public static void Write(string path, string text, SKTypeface typeface, SKEncodedImageFormat format)
    {
        using var image = Render(text, typeface, format == SKEncodedImageFormat.Jpeg);
        using var data = image.Encode(format, format == SKEncodedImageFormat.Jpeg ? 85 : 100);
        File.WriteAllBytes(path, data.ToArray());
    }
}
