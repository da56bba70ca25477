using ContentBuilder.Art;
using ContentBuilder.Print;
using SkiaSharp;

namespace ContentBuilder.Scenes;

/// <summary>
/// Each printed page without its pop-up layers (background, frame, text and page number), at half the print's
/// resolution: the AR scene lays it over the print so the pieces that stand up from it are not seen twice.
/// </summary>
internal sealed class PaperPictures(BuildContext context)
{
    private const int JpegQuality = 80;

    public void Write(int spread)
    {
        using var surface = SKSurface.Create(new SKImageInfo(SpreadArt.Width, SpreadArt.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        SpreadArt.Layers(spread)[0].Draw(c, PrintBuilder.LayerRandom(spread, 0));
        foreach (var (x, y, r) in SpreadArt.TwinkleStars(spread)) Scenery.StarSprite(c, x, y, r, 0);
        var (left, right) = PrintBuilder.SplitText(context.Story.Scene(spread).Joined("ko"));
        for (int side = 1; side <= 2; side++)
        {
            int page = PrintBuilder.PageNumber(spread, side);
            PageFrame.Draw(c, (side - 1) * SpreadArt.PageWidth, SpreadArt.PageWidth, SpreadArt.Height, page,
                side == 1 ? left : right, context.Typeface, new Random(50_000 + page));
        }
        using var image = surface.Snapshot();
        for (int side = 1; side <= 2; side++)
        {
            using var half = SKSurface.Create(new SKImageInfo(SpreadArt.PageWidth / 2, SpreadArt.Height / 2, SKColorType.Rgba8888, SKAlphaType.Premul));
            half.Canvas.DrawImage(image, new SKRect((side - 1) * SpreadArt.PageWidth, 0, side * SpreadArt.PageWidth, SpreadArt.Height),
                new SKRect(0, 0, SpreadArt.PageWidth / 2f, SpreadArt.Height / 2f), new SKSamplingOptions(SKCubicResampler.Mitchell));
            using var snapshot = half.Snapshot();
            using var data = snapshot.Encode(SKEncodedImageFormat.Jpeg, JpegQuality);
            File.WriteAllBytes(context.OutPath("art", "scenes", spread.ToString(System.Globalization.CultureInfo.InvariantCulture), $"paper_{side}.jpg"), data.ToArray());
        }
    }
}
