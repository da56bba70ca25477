/*
 * Draws one flag of a fixed size with rounded corners, chosen by a language code. Draw sets a
 * rounded clip and moves the origin to the box's corner, and the method for the chosen flag then
 * fills the area from (0, 0) to (w, h) without caring about corners. After the restore, Draw adds
 * the shine and the outline on top, so these look the same on each flag. The flag methods rely on
 * that clip and origin and are not meant to be called without them.
 */
using SkiaSharp;

namespace ContentBuilder.Art;

/// <summary>The four language flags of the language choice: Korean, English, Spanish and Korean sign language.</summary>
internal static class Flags
{
    public const int Width = 360;
    public const int Height = 240;
    /// <summary>
    /// Leaves room for the outline, which is 12 wide and centred on the box's edge, so it reaches 6
    /// units beyond it.
    /// </summary>
    private const float Inset = 10;

    public static void Draw(SKCanvas c, string which)
    {
        var box = new SKRect(Inset, Inset, Width - Inset, Height - Inset);
        using var clip = new SKPath();
        clip.AddRoundRect(box, 34, 34);
        c.Save();
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        c.Translate(box.Left, box.Top);
        float w = box.Width, h = box.Height;
        // The flag area is 340 × 220 here. Any code other than the three listed, null included,
        // ends up at the sign language hand.
        switch (which)
        {
            case "ko": Korea(c, w, h); break;
            case "en": UnionFlag(c, w, h); break;
            case "es": Spain(c, w, h); break;
            default: SignHand(c, w, h); break;
        }
        c.Restore();
        using (var shine = Ink.Stroke(new SKColor(0xFF, 0xFF, 0xFF, 0x90), 10)) c.DrawArc(new SKRect(box.Left + 18, box.Top + 14, box.Left + 110, box.Top + 100), 190, 70, false, shine);
        // The path is in canvas coordinates, so it can only be reused for the outline once the
        // Restore has undone the shift and the clip.
        Ink.Outline(c, clip, 12);
    }

    private static void Korea(SKCanvas c, float w, float h)
    {
        // Clear respects the clip, so it colours the rounded flag area and leaves the canvas
        // around it alone.
        c.Clear(SKColors.White);
        var red = new SKColor(0xCD, 0x2E, 0x3A);
        var blue = new SKColor(0x00, 0x47, 0xA0);
        float cx = w / 2, cy = h / 2, r = h / 4;
        // The slope of the flag's diagonal, about 32.9 degrees at 340 × 220. Turning the canvas by
        // it lets the disc be built as if its dividing line were level.
        double angle = Math.Atan2(h, w) * 180 / Math.PI;
        c.Save();
        c.Translate(cx, cy);
        c.RotateDegrees((float)angle);
        // The order builds the S-shaped border: a full blue disc, a red upper half, a red
        // half-size disc that bulges down on the left, then a blue one that bulges up on the
        // right.
        using (var p = Ink.Fill(blue)) c.DrawCircle(0, 0, r, p);
        using (var p = Ink.Fill(red))
        {
            c.DrawArc(new SKRect(-r, -r, r, r), 180, 180, true, p);
            c.DrawCircle(-r / 2, 0, r / 2, p);
        }
        using (var p = Ink.Fill(blue)) c.DrawCircle(r / 2, 0, r / 2, p);
        c.Restore();
        // trigrams on the diagonals: 1 solid bar, 0 broken
        Trigram(c, cx, cy, r, -w, -h, [1, 1, 1]);
        Trigram(c, cx, cy, r, w, h, [0, 0, 0]);
        Trigram(c, cx, cy, r, w, -h, [0, 1, 0]);
        Trigram(c, cx, cy, r, -w, h, [1, 0, 1]);
    }

    /// <summary>
    /// Places three bars at 1.75 r from the centre in the direction (dx, dy), which must not be
    /// zero because it is divided by its length. bars needs three entries, and the first is the bar
    /// nearest the centre.
    /// </summary>
    private static void Trigram(SKCanvas c, float cx, float cy, float r, float dx, float dy, int[] bars)
    {
        float len = MathF.Sqrt(dx * dx + dy * dy);
        float ux = dx / len, uy = dy / len;
        float barLen = r, barW = r / 6, gap = r / 12;
        c.Save();
        c.Translate(cx + ux * r * 1.75f, cy + uy * r * 1.75f);
        // Local x now points away from the flag's centre, so bars spread along x and stretched
        // along y lie across the diagonal.
        c.RotateDegrees((float)(Math.Atan2(uy, ux) * 180 / Math.PI));
        using var paint = Ink.Fill(SKColors.Black);
        for (int i = 0; i < 3; i++)
        {
            // With r = 55 a bar is about 9.2 wide and the gap 4.6, so the bars' centres lie at
            // -13.75, 0 and 13.75.
            float x = (i - 1) * (barW + gap) - barW / 2;
            if (bars[i] == 1) c.DrawRect(x, -barLen / 2, barW, barLen, paint);
            else
            {
                c.DrawRect(x, -barLen / 2, barW, barLen / 2 - gap / 2, paint);
                c.DrawRect(x, gap / 2, barW, barLen / 2 - gap / 2, paint);
            }
        }
        c.Restore();
    }

    private static void UnionFlag(SKCanvas c, float w, float h)
    {
        c.Clear(new SKColor(0x01, 0x21, 0x69));
        // All widths are in thirtieths of the height, about 7.3 here. Red strokes of 2 on white
        // ones of 6 leave 2 of white on each side, and the upright cross, 6 on 10, does the same.
        // The diagonals must come first, since the cross covers them.
        float u = h / 30;
        using (var white = ButtStroke(SKColors.White, 6 * u))
        {
            c.DrawLine(0, 0, w, h, white);
            c.DrawLine(w, 0, 0, h, white);
        }
        using (var red = ButtStroke(new SKColor(0xC8, 0x10, 0x2E), 2 * u))
        {
            c.DrawLine(0, 0, w, h, red);
            c.DrawLine(w, 0, 0, h, red);
        }
        using (var white = Ink.Fill(SKColors.White))
        {
            c.DrawRect(w / 2 - 5 * u, 0, 10 * u, h, white);
            c.DrawRect(0, h / 2 - 5 * u, w, 10 * u, white);
        }
        using (var red = Ink.Fill(new SKColor(0xC8, 0x10, 0x2E)))
        {
            c.DrawRect(w / 2 - 3 * u, 0, 6 * u, h, red);
            c.DrawRect(0, h / 2 - 3 * u, w, 6 * u, red);
        }
    }

    /// <summary>
    /// Ink.Stroke gives round caps, so this replaces them with flat ends. The caller owns the paint
    /// and has to dispose it.
    /// </summary>
    private static SKPaint ButtStroke(SKColor color, float width)
    {
        var paint = Ink.Stroke(color, width);
        paint.StrokeCap = SKStrokeCap.Butt;
        return paint;
    }

    private static void Spain(SKCanvas c, float w, float h)
    {
        c.Clear(new SKColor(0xAA, 0x15, 0x1B));
        using (var yellow = Ink.Fill(new SKColor(0xF1, 0xBF, 0x00))) c.DrawRect(0, h / 4, w, h / 2, yellow);
        // a small, simplified shield on the hoist side
        using var shield = new SKPath();
        // The centre follows the flag's size, but the offsets around it are fixed units, so the
        // shield does not grow with w and h.
        float sx = w * 0.3f, sy = h / 2;
        shield.MoveTo(sx - 22, sy - 30);
        shield.LineTo(sx + 22, sy - 30);
        shield.LineTo(sx + 22, sy + 8);
        shield.CubicTo(sx + 22, sy + 30, sx - 22, sy + 30, sx - 22, sy + 8);
        shield.Close();
        Ink.Shape(c, shield, new SKColor(0xC8, 0x10, 0x2E), 4);
        using (var crown = Ink.RoundRect(sx - 20, sy - 46, 40, 12, 5)) Ink.Shape(c, crown, new SKColor(0xF5, 0xC2, 0x1B), 4);
    }

    /// <summary>Korean sign language: a waving open hand, friendly and colourful.</summary>
    private static void SignHand(SKCanvas c, float w, float h)
    {
        Ink.Gradient(c, new SKRect(0, 0, w, h), new SKColor(0x7E, 0xD8, 0xC8), new SKColor(0x3A, 0xA8, 0xB8));
        // The fixed seed puts the background hearts in the same places on every run.
        var rng = new Random(4);
        for (int i = 0; i < 10; i++) Things.Heart(c, rng.Range(20, w - 20), rng.Range(20, h - 20), rng.Range(8, 14), new SKColor(0xFF, 0xFF, 0xFF, 0x90));
        var skin = new SKColor(0xF6, 0xC9, 0x9F);
        c.Save();
        c.Translate(w / 2, h / 2 + 18);
        c.RotateDegrees(-12);
        const float ow = 6;
        float[] fingerX = [-33, -11, 11, 33];
        float[] fingerH = [62, 78, 74, 58];
        // Each finger ends at y = -10 whatever its height, which is 30 units below the palm's top
        // edge at -40. The palm is drawn later and hides those ends and the thumb's root.
        for (int i = 0; i < 4; i++)
            using (var finger = Ink.RoundRect(fingerX[i] - 10, -30 - fingerH[i], 20, fingerH[i] + 20, 10)) Ink.Shape(c, finger, skin, ow);
        c.Save();
        c.RotateDegrees(-40, -40, 10);
        using (var thumb = Ink.RoundRect(-80, -2, 60, 22, 11)) Ink.Shape(c, thumb, skin, ow);
        c.Restore();
        using (var palm = Ink.RoundRect(-46, -40, 92, 90, 30)) Ink.Shape(c, palm, skin, ow);
        using (var cuff = Ink.RoundRect(-34, 44, 68, 30, 8)) Ink.Shape(c, cuff, new SKColor(0xE8, 0x3B, 0x2E), ow);
        Things.Heart(c, 0, 6, 14, new SKColor(0xE8, 0x3B, 0x5A));
        c.Restore();
        using var wave = Ink.Stroke(Ink.Line, 6);
        // Drawn after the Restore, so the motion arcs are placed from the flag's centre and do not
        // tilt with the hand.
        c.DrawArc(new SKRect(w / 2 + 50, h / 2 - 80, w / 2 + 110, h / 2 - 10), 300, 90, false, wave);
        c.DrawArc(new SKRect(w / 2 + 66, h / 2 - 100, w / 2 + 146, h / 2 + 4), 300, 90, false, wave);
        c.DrawArc(new SKRect(w / 2 - 110, h / 2 - 80, w / 2 - 50, h / 2 - 10), 150, 90, false, wave);
    }
}
