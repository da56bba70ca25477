/*
 * Paints each spread as one wide picture, cuts it into a left and a right page JPEG, paints a
 * cover, then lists the pages in targets.json and binds everything into a PDF. Run sets the order:
 * spreads are rendered in parallel, each on its own surface, and the PDF comes last because it
 * reads the finished JPEGs back from the output folder. TargetNames.Name ties the steps together,
 * giving a page's image, its targets.json entry and its place in the PDF the same name. The random
 * generators made here are seeded from constants or from spread, layer and page numbers, so thread
 * order does not change the pictures.
 */
using System.Text.Json;
using ContentBuilder.Art;
using Pelko.Book;
using Pelko.Content;
using SkiaSharp;

namespace ContentBuilder.Print;

/// <summary>Makes the printed book: twenty page images (the image targets), the cover, targets.json and book.pdf.</summary>
internal sealed class PrintBuilder(BuildContext context)
{
    /// <summary>
    /// Taken from ContentLayout so that targets.json states the same width as the ImageTarget
    /// components of the AR scene.
    /// </summary>
    public const float PageWidthMetres = ContentLayout.PageWidthMetres;
    private const int JpegQuality = 80;
    /// <summary>
    /// A5 is 148 by 210 mm; at 72 points to the inch, 148 / 25.4 * 72 = 419.53 and 210 / 25.4 * 72
    /// = 595.28.
    /// </summary>
    private const float A5WidthPoints = 419.53f;
    private const float A5HeightPoints = 595.28f;

    public void Run()
    {
        // The upper bound is exclusive, hence the + 1. The call returns only when the spreads are
        // finished, so the PDF step finds their files.
        Parallel.For(1, Story.SpreadCount + 1, RenderSpread);
        RenderCover();
        WriteTargets();
        WritePdf();
    }

    /// <summary>
    /// Spread and side both count from 1: spread 1 gives pages 1 and 2, spread 10 gives 19 and 20.
    /// </summary>
    public static int PageNumber(int spread, int side) => spread * 2 - 2 + side;

    private void RenderSpread(int spread)
    {
        using var surface = SKSurface.Create(new SKImageInfo(SpreadArt.Width, SpreadArt.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        DrawPicture(c, spread);
        // Only the Korean text is printed; it is split once here so that the two frames share it
        // without overlap.
        var (left, right) = SplitText(context.Story.Scene(spread).Joined("ko"));
        for (int side = 1; side <= 2; side++)
        {
            int page = PageNumber(spread, side);
            PageFrame.Draw(c, (side - 1) * SpreadArt.PageWidth, SpreadArt.PageWidth, SpreadArt.Height, page,
                side == 1 ? left : right, context.Typeface, new Random(50_000 + page));
        }
        // Taken after both frames are drawn, since the snapshot is what gets cut. Side 1 covers x
        // from 0 to PageWidth, side 2 from PageWidth to twice that, so the artwork meets at the
        // fold.
        using var image = surface.Snapshot();
        for (int side = 1; side <= 2; side++)
        {
            using var half = image.Subset(new SKRectI((side - 1) * SpreadArt.PageWidth, 0, side * SpreadArt.PageWidth, SpreadArt.Height));
            using var data = half.Encode(SKEncodedImageFormat.Jpeg, JpegQuality);
            File.WriteAllBytes(context.OutPath("print", "pages", TargetNames.Name(spread, side) + ".jpg"), data.ToArray());
        }
        context.Log($"pages of spread {spread}");
    }

    /// <summary>All layers of a spread's picture, back to front, with the night's twinkling stars.</summary>
    public static void DrawPicture(SKCanvas c, int spread)
    {
        var layers = SpreadArt.Layers(spread);
        for (int i = 0; i < layers.Count; i++) layers[i].Draw(c, LayerRandom(spread, i));
        foreach (var (x, y, r) in SpreadArt.TwinkleStars(spread)) Scenery.StarSprite(c, x, y, r, 0);
    }

    /// <summary>
    /// Spread 3, layer 2 gets seed 3002. A seed per layer means that a change in how one layer uses
    /// its random numbers leaves the others as they were; seeds stay distinct between spreads while
    /// a spread has fewer than 1000 layers.
    /// </summary>
    public static Random LayerRandom(int spread, int layer) => new(spread * 1000 + layer);

    /// <summary>Splits a page's text into the left and right page's share at the sentence nearest the middle.</summary>
    public static (string Left, string Right) SplitText(string text)
    {
        var sentences = TextLayout.Sentences(text);
        // With no sentence boundary to split at, the whole text goes left and the right page gets
        // an empty string.
        if (sentences.Count < 2) return (text, "");
        int total = sentences.Sum(s => s.Length), best = 1, bestDiff = int.MaxValue, acc = 0;
        for (int i = 1; i < sentences.Count; i++)
        {
            acc += sentences[i - 1].Length;
            // The difference between the left and right lengths, free of halves. Sentences of 10,
            // 20 and 30 characters give 40 for a split after the first and 0 after the second, so
            // two go left.
            int diff = Math.Abs(total - 2 * acc);
            // A tie keeps the earlier split: three sentences of equal length put one on the left
            // and two on the right.
            if (diff < bestDiff) { bestDiff = diff; best = i; }
        }
        return (string.Join(" ", sentences.Take(best)), string.Join(" ", sentences.Skip(best)));
    }

    private void RenderCover()
    {
        const int w = SpreadArt.PageWidth, h = SpreadArt.Height;
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        // One generator runs through the whole cover, so adding, removing or reordering a call
        // that draws from it alters everything painted afterwards.
        var rng = new Random(90_001);
        Scenery.Sky(c, new SKRect(0, 0, w, 900), new SKColor(0x4A, 0xB0, 0xF0), new SKColor(0xE0, 0xF6, 0xFF), rng, 5, SKColors.White);
        Things.Sun(c, 1000, 260, 90, rng);
        // Starts at 860 while the sky reaches down to 900; the overlap leaves no gap at the
        // horizon.
        Scenery.Sea(c, new SKRect(0, 860, w, h), new SKColor(0x1A, 0x5C, 0xA8), new SKColor(0x6A, 0xC0, 0xE8), rng, 0.3f);
        Creatures.Whale(c, 640, 1180, 0.95f, 0.15f, false, rng, spout: true);
        People.Draw(c, PersonLook.Pelko, 560, 1010, 0.45f, People.Pose.Cheer, People.Face.Smile, rng);
        Scenery.Fishes(c, new SKRect(100, 1400, 1140, 1640), rng, 7, 40);
        using (var frame = new SKPath())
        {
            // With even-odd filling the inner rounded rectangle becomes a hole, so colour and
            // grain land only on the border band.
            frame.FillType = SKPathFillType.EvenOdd;
            frame.AddRect(new SKRect(0, 0, w, h));
            frame.AddRoundRect(new SKRect(PageFrame.Border, PageFrame.Border, w - PageFrame.Border, h - PageFrame.Border), 30, 30);
            Ink.Shape(c, frame, new SKColor(0xF5, 0xC2, 0x1B), 0);
            Ink.Grain(c, frame, new SKColor(0xB8, 0x70, 0x10), rng, 1.2f, 10);
            for (float t = 40; t < w; t += 80) { Creatures.Starfish(c, t, 32, 20, SKColors.White, t); Creatures.Starfish(c, t, h - 32, 20, SKColors.White, t); }
        }
        var title = context.Story.Title;
        using var big = new SKFont(context.Typeface, 120);
        TextLayout.DrawOutlined(c, title["ko"], w / 2f, 560, big, new SKColor(0xFF, 0xE0, 0x4A), Ink.Line, 26);
        using var small = new SKFont(context.Typeface, 52);
        TextLayout.DrawOutlined(c, title["en"], w / 2f, 660, small, SKColors.White, Ink.Line, 14);
        TextLayout.DrawOutlined(c, title["es"], w / 2f, 730, small, SKColors.White, Ink.Line, 14);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, JpegQuality);
        File.WriteAllBytes(context.OutPath("print", "cover.jpg"), data.ToArray());
    }

    private void WriteTargets()
    {
        var targets = new List<object>();
        for (int spread = 1; spread <= Story.SpreadCount; spread++)
            for (int side = 1; side <= 2; side++)
            {
                string name = TargetNames.Name(spread, side);
                // The property names of this anonymous object become the JSON keys, so renaming
                // the local variable would change the file format. The image name is relative to
                // the folder that also holds targets.json.
                targets.Add(new { name, image = name + ".jpg", widthMetres = PageWidthMetres });
            }
        File.WriteAllText(context.OutPath("print", "pages", "targets.json"),
            JsonSerializer.Serialize(targets, new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    /// <summary>Cover and twenty pages on A5, the JPEGs embedded as they are; fixed dates keep a rebuild identical.</summary>
    private void WritePdf()
    {
        // The list order is the page order of the PDF: cover first, then left and right page of
        // each spread.
        var files = new List<string> { context.OutPath("print", "cover.jpg") };
        for (int spread = 1; spread <= Story.SpreadCount; spread++)
            for (int side = 1; side <= 2; side++) files.Add(context.OutPath("print", "pages", TargetNames.Name(spread, side) + ".jpg"));
        var fixedDate = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var metadata = new SKDocumentPdfMetadata
        {
            Title = context.Story.Title["ko"],
            Author = "Pelko AR",
            Creator = "ContentBuilder",
            Producer = "ContentBuilder",
            Creation = fixedDate,
            Modified = fixedDate,
            RasterDpi = 300,
            EncodingQuality = JpegQuality,
        };
        using var stream = File.Create(context.OutPath("print", "book.pdf"));
        using var document = SKDocument.CreatePdf(stream, metadata);
        foreach (var file in files)
        {
            using var image = SKImage.FromEncodedData(file);
            var canvas = document.BeginPage(A5WidthPoints, A5HeightPoints);
            canvas.DrawImage(image, new SKRect(0, 0, A5WidthPoints, A5HeightPoints), new SKSamplingOptions(SKFilterMode.Linear));
            document.EndPage();
        }
        // Finishes the PDF while the stream is still open; the document is declared after the
        // stream and so is also disposed before it.
        document.Close();
        context.Log("book.pdf");
    }
}
