/*
 * Draws the fixed parts of one printed page: a coloured border with motifs, a text panel and a
 * page number. Draw works in spread coordinates, with x shifting everything to the left or right
 * page. The border comes first and the text after it, so the wording has no effect on the motifs.
 * The panel's grain does depend on the number of lines, so a text change can alter what is later
 * drawn with the same Random.
 */
using SkiaSharp;

namespace ContentBuilder.Art;

/// <summary>The printed frame of a page: a patterned border that differs on every page, the text panel and the page number.</summary>
internal static class PageFrame
{
    public const float Border = 64;
    private static readonly SKColor Paper = new(0xFF, 0xF6, 0xE2);
    private static readonly SKColor[] BandColors =
    [
        new(0x1F, 0x4E, 0x8C), new(0x8C, 0x2E, 0x3A), new(0x2E, 0x6B, 0x3A), new(0x6A, 0x3A, 0x8C), new(0x9A, 0x5A, 0x1A),
    ];
    private static readonly SKColor[] MotifColors =
    [
        new(0xFF, 0xD8, 0x3A), new(0xFF, 0x8A, 0x6A), new(0x8A, 0xE0, 0xFF), new(0xB8, 0xF0, 0x8A), new(0xFF, 0xB8, 0xE0), SKColors.White,
    ];

    /// <summary>Draws the frame of the page whose left edge is at x (width 1240) onto the spread canvas.</summary>
    public static void Draw(SKCanvas c, float x, float w, float h, int pageNumber, string text, SKTypeface typeface, Random rng)
    {
        // The colour repeats every five pages, so page 7 gets entry 2. The number must not be
        // negative, or the index would be too.
        var band = BandColors[pageNumber % BandColors.Length];
        using (var frame = new SKPath())
        {
            // With the even-odd rule the inner rounded rectangle becomes a hole, so fill and grain
            // touch the border alone.
            frame.FillType = SKPathFillType.EvenOdd;
            frame.AddRect(new SKRect(x, 0, x + w, h));
            frame.AddRoundRect(new SKRect(x + Border, Border, x + w - Border, h - Border), 30, 30);
            Ink.Shape(c, frame, band, 0);
            Ink.Grain(c, frame, Ink.Shade(band, 0.35f), rng, 1.2f, 10);
        }
        // motifs walk round the border; their kinds, colours and turns are drawn anew for every page
        float step = 62;
        var spots = new List<SKPoint>();
        for (float t = Border / 2; t < w - Border / 2; t += step) { spots.Add(new SKPoint(x + t, Border / 2)); spots.Add(new SKPoint(x + t, h - Border / 2)); }
        // The sides start one step further down because the rows above already hold the upper
        // corners.
        for (float t = Border / 2 + step; t < h - Border; t += step) { spots.Add(new SKPoint(x + Border / 2, t)); spots.Add(new SKPoint(x + w - Border / 2, t)); }
        foreach (var p in spots)
        {
            var color = MotifColors[rng.Next(MotifColors.Length)];
            // Drawn for each motif, even for hearts and fish, which do not use it.
            float rot = rng.Range(0, 360);
            switch (rng.Next(6))
            {
                case 0: Creatures.Starfish(c, p.X, p.Y, 22, color, rot); break;
                case 1: Creatures.Shell(c, p.X, p.Y + 6, 18, color, rot); break;
                case 2: Things.Heart(c, p.X, p.Y, 17, color); break;
                case 3: using (var s = Ink.Star(p.X, p.Y, 22, 9, 4 + rng.Next(4), rot)) Ink.Shape(c, s, color, 4); break;
                case 4:
                    for (int i = 0; i < 3; i++) Ink.Circle(c, p.X + rng.Range(-16, 16), p.Y + rng.Range(-16, 16), rng.Range(5, 10), color, 3);
                    break;
                default: Creatures.Fish(c, p.X, p.Y, 20, color, rng.Next(2) == 0, rng); break;
            }
        }
        using (var inner = Ink.RoundRect(x + Border, Border, w - 2 * Border, h - 2 * Border, 30)) Ink.Outline(c, inner, 10);

        // text panel
        using var font = new SKFont(typeface, 54);
        // The wrap width is 62 less than the panel's, which leaves 31 on each side of the longest
        // line.
        var lines = TextLayout.Wrap(text, font, w - 2 * Border - 110);
        float lineHeight = 74;
        float panelH = lines.Count * lineHeight + 56;
        // The bottom edge is fixed and the panel grows upwards. With h = 1760 it ends at 1626, and
        // three lines make it 278 high, starting at 1348.
        float panelTop = h - Border - 70 - panelH;
        using (var panel = Ink.RoundRect(x + Border + 24, panelTop, w - 2 * Border - 48, panelH, 36))
        {
            Ink.Shape(c, panel, Paper, 0);
            Ink.Grain(c, panel, new SKColor(0xD8, 0xB8, 0x80), rng, 0.5f, 12);
            Ink.Outline(c, panel, 9);
        }
        TextLayout.DrawLines(c, lines, font, x + w / 2, panelTop + 22, lineHeight, Ink.Line);

        // page number in a shell-coloured badge
        float cy = h - Border - 32;
        // Comes after the panel because the badge overlaps its lower edge by 4 units, and the
        // border's inner edge by 10.
        Ink.Circle(c, x + w / 2, cy, 42, Paper, 8);
        using var numberFont = new SKFont(typeface, 44);
        using var ink = Ink.Fill(Ink.Line);
        // DrawText takes the baseline, so the 16 units push the digits down to sit in the middle
        // of the badge.
        c.DrawText(pageNumber.ToString(System.Globalization.CultureInfo.InvariantCulture), x + w / 2, cy + 16, SKTextAlign.Center, numberFont, ink);
    }
}
