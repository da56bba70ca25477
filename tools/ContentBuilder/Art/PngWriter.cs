/*
 * Turns drawing callbacks into PNG files, either at the full canvas size or cropped to the painted
 * pixels. Both routes clear a premultiplied RGBA canvas, run the callback on it once and finish in
 * Save, which overwrites the file at the path. The cropping route also reports its rectangle in
 * unscaled drawing coordinates, so a caller can place the smaller picture where the drawing stood.
 */
using SkiaSharp;

namespace ContentBuilder.Art;

/// <summary>Renders drawings into transparent PNG files, trimmed to what was drawn when asked.</summary>
internal static class PngWriter
{
    public static void Write(string path, int width, int height, Action<SKCanvas> draw)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.Transparent);
        draw(surface.Canvas);
        using var image = surface.Snapshot();
        Save(image, path);
    }

    public static void Save(SKImage image, string path)
    {
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }

    /// <summary>Draws at full size, trims to the drawn pixels (plus a margin), scales and saves; returns the trimmed
    /// rectangle in the drawing's coordinates, or null when nothing was drawn.</summary>
    public static SKRectI? WriteTrimmed(string path, int width, int height, float scale, Action<SKCanvas> draw)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
        }
        var bounds = OpaqueBounds(bitmap);
        if (bounds is not { } b) return null;
        // Math.Round sends halves to the even number, so a crop 101 wide at scale 0.5 becomes 50.
        // The floor of 1 keeps the surface size valid for tiny crops.
        int outW = Math.Max(1, (int)Math.Round(b.Width * scale)), outH = Math.Max(1, (int)Math.Round(b.Height * scale));
        using var surface = SKSurface.Create(new SKImageInfo(outW, outH, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.Transparent);
        using (var image = SKImage.FromBitmap(bitmap))
            surface.Canvas.DrawImage(image, new SKRect(b.Left, b.Top, b.Right, b.Bottom), new SKRect(0, 0, outW, outH),
                new SKSamplingOptions(SKCubicResampler.Mitchell));
        using var snapshot = surface.Snapshot();
        Save(snapshot, path);
        return b;
    }

    private static SKRectI? OpaqueBounds(SKBitmap bitmap)
    {
        var pixels = bitmap.GetPixelSpan();
        // The edges start inverted, so the first painted pixel sets all four, and right stays -1
        // on an empty bitmap.
        int w = bitmap.Width, h = bitmap.Height, left = w, top = h, right = -1, bottom = -1;
        for (int y = 0; y < h; y++)
        {
            int row = y * w * 4;
            for (int x = 0; x < w; x++)
            {
                if (pixels[row + x * 4 + 3] == 0) continue;
                if (x < left) left = x;
                if (x > right) right = x;
                if (y < top) top = y;
                if (y > bottom) bottom = y;
            }
        }
        if (right < 0) return null;
        const int margin = 4;
        // SKRectI excludes its right and bottom edges, hence the 1 added to the last painted
        // index: columns 10 to 20 in a 128 wide bitmap give 6 to 25, a width of 19.
        return new SKRectI(Math.Max(0, left - margin), Math.Max(0, top - margin), Math.Min(w, right + 1 + margin), Math.Min(h, bottom + 1 + margin));
    }
}
