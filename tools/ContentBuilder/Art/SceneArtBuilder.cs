/*
 * Produces the picture folders for the book's scenes, one numbered folder per spread. Run draws
 * the spreads in parallel, then adds the title pictures to the folder of spread 1. For each
 * spread, the layers marked as sprites go through PngWriter.WriteTrimmed, and the rectangle it
 * returns becomes a position in metres; stars, knife pieces and text pictures follow, and
 * layers.json is written last from the collected entries. That list is local to the spread, so the
 * parallel runs share only the context and static code.
 */
using System.Text.Json;
using ContentBuilder.Print;
using Pelko.Book;
using Pelko.Content;
using SkiaSharp;

namespace ContentBuilder.Art;

/// <summary>Cuts every double page's pop-up layers out as transparent sprites, writes where each sits (layers.json), and
/// draws the scene's text pictures.</summary>
internal sealed class SceneArtBuilder(BuildContext context)
{
    /// <summary>Sprites are stored at half the printed resolution: they stand a little above the page, never larger.</summary>
    private const float SpriteScale = 0.5f;
    private const float MetresPerPixel = PrintBuilder.PageWidthMetres / SpreadArt.PageWidth;

    public void Run()
    {
        // The upper bound is exclusive, hence the 1 added. Spreads run on several threads in no
        // fixed order, so BuildSpread must keep its lists and files to its own spread.
        Parallel.For(1, Story.SpreadCount + 1, BuildSpread);
        WriteNamePictures();
    }

    private void BuildSpread(int spread)
    {
        var layers = SpreadArt.Layers(spread);
        var entries = new List<object>();
        for (int i = 0; i < layers.Count; i++)
        {
            var layer = layers[i];
            if (!layer.Sprite) continue;
            // The index counts skipped layers too, so it gives the layer's place in the whole
            // stack; the same number picks the random sequence and goes out as order. If layers 0
            // and 2 are sprites, their orders are 0 and 2.
            int index = i;
            string file = layer.Name + ".png";
            var rect = PngWriter.WriteTrimmed(context.OutPath("art", "scenes", Num(spread), file), SpreadArt.Width, SpreadArt.Height, SpriteScale,
                c => layer.Draw(c, PrintBuilder.LayerRandom(spread, index)));
            if (rect is { } r) entries.Add(Entry(layer.Name, file, index, r));
        }
        var stars = SpreadArt.TwinkleStars(spread);
        if (stars.Count > 0)
        {
            PngWriter.WriteTrimmed(context.OutPath("art", "scenes", Num(spread), "star.png"), 128, 128, 1f,
                c => Scenery.StarSprite(c, 64, 64, 60, 0));
            // Layer orders end at layers.Count - 1, so this order places the stars after them.
            entries.Add(new
            {
                name = "stars",
                image = "star.png",
                order = layers.Count,
                stars = stars.Select(s => new { x = Metres(s.X), y = Metres(s.Y), diameterMetres = Metres(s.R * 2.2f) }).ToArray(),
            });
        }
        if (spread == KnifeSpread) entries.Add(KnifeSprites());
        var scene = context.Story.Scene(spread);
        var texts = new Dictionary<string, string>();
        foreach (var lang in Story.PackagedLanguages)
        {
            string file = $"text_{lang}.png";
            TextPicture.Write(context.OutPath("art", "scenes", Num(spread), file), scene.Joined(lang), context.Typeface, SKEncodedImageFormat.Png);
            texts[lang] = file;
        }
        var doc = new
        {
            spread,
            targets = new[] { TargetNames.Name(spread, 1), TargetNames.Name(spread, 2) },
            widthMetres = Metres(SpreadArt.Width),
            heightMetres = Metres(SpreadArt.Height),
            origin = "top-left corner of the left page; x to the right, y down the page",
            layers = entries,
            textPictures = texts,
        };
        File.WriteAllText(context.OutPath("art", "scenes", Num(spread), "layers.json"),
            JsonSerializer.Serialize(doc, new JsonSerializerOptions { WriteIndented = true }) + "\n");
        context.Log($"scene art {spread}");
    }

    private const int KnifeSpread = 3;

    /// <summary>The knife game's pieces as flat sprites: the barrel alone and its eight knives, each drawn separately.</summary>
    private object KnifeSprites()
    {
        string Path(string file) => context.OutPath("art", "scenes", Num(KnifeSpread), file);
        PngWriter.WriteTrimmed(Path("barrel_empty.png"), 900, 900, SpriteScale, c => Things.Barrel(c, 450, 860, 1.5f, new Random(3_100), knives: 0));
        var knives = new List<string>();
        for (int k = 1; k <= 8; k++)
        {
            string file = $"knife_{k}.png";
            // Knife k takes handle k - 1, so KnifeHandles needs at least eight entries. Only knife
            // 6 passes true as the last argument.
            PngWriter.WriteTrimmed(Path(file), 300, 700, SpriteScale,
                c => Things.Knife(c, 150, 420, 1.2f, Things.KnifeHandles[k - 1], 0, k == 6));
            knives.Add(file);
        }
        return new { name = "knife_game", barrel = "barrel_empty.png", knives, note = "knives stand blade down; pull one up to draw it" };
    }

    /// <summary>
    /// Positions use the crop at full drawing size, not the half-size picture. The page follows the
    /// middle of the crop, so a sprite across the fold belongs to the side holding its centre, and
    /// a centre exactly on the fold counts as page 2.
    /// </summary>
    private static object Entry(string name, string file, int order, SKRectI r) => new
    {
        name,
        image = file,
        order,
        x = Metres(r.Left),
        y = Metres(r.Top),
        widthMetres = Metres(r.Width),
        heightMetres = Metres(r.Height),
        page = r.MidX < SpreadArt.PageWidth ? 1 : 2,
    };

    /// <summary>
    /// Rounds to four decimals, a tenth of a millimetre, which keeps the JSON numbers short.
    /// </summary>
    private static float Metres(float pixels) => MathF.Round(pixels * MetresPerPixel * 10000) / 10000;

    private static string Num(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The first scene shows the story's name, in Korean or in Latin letters for every other language.</summary>
    private void WriteNamePictures()
    {
        foreach (var (file, text) in new[] { ("name_ko.png", context.Story.Title["ko"]), ("name_other.png", "Pelko") })
            PngWriter.WriteTrimmed(context.OutPath("art", "scenes", "1", file), 1400, 260, 1f, c =>
            {
                using var font = new SKFont(context.Typeface, 150);
                TextLayout.DrawOutlined(c, text, 700, 190, font, new SKColor(0xFF, 0xE0, 0x4A), Ink.Line, 28);
            });
    }
}
