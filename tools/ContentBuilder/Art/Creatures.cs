/*
 * Paints a whale and small sea life onto the caller's canvas by building paths and handing them to
 * Ink for fill, grain and outline. Shapes go down from back to front, so the order of the calls
 * decides what hides what. Whale, Fish and Shell move the canvas to a local origin and restore it
 * before they return, while the other creatures add x and y to their coordinates themselves.
 * Random details come from the Random passed in, so an added or removed draw changes whatever
 * follows from the same seed.
 */
using SkiaSharp;

namespace ContentBuilder.Art;

/// <summary>The whale and the small sea creatures that fill the pages.</summary>
internal static class Creatures
{
    public static readonly SKColor WhaleBlue = new(0x3D, 0x6F, 0xBE);
    public static readonly SKColor WhaleBelly = new(0xC9, 0xE1, 0xF4);
    public static readonly SKColor MouthPink = new(0xC8, 0x4A, 0x62);
    /// <summary>
    /// The jaw's pivot in the whale's local units. The body outline runs through it, the jaw path
    /// starts and ends on it, and both Rotate and the canvas rotation turn about it, so the parts
    /// stay joined at any mouth opening.
    /// </summary>
    private static readonly SKPoint Hinge = new(110, 40);

    /// <summary>The great whale, about 1050 × scale long, centred at (x, y), facing right unless mirrored.</summary>
    public static void Whale(SKCanvas c, float x, float y, float scale, float mouth, bool mirror, Random rng, bool spout = false)
    {
        // Everything up to the last Restore is in local units with y pointing down. A negative x
        // scale flips the whale about its own centre, so no coordinate below needs to know about
        // mirroring.
        c.Save();
        c.Translate(x, y);
        c.Scale(mirror ? -scale : scale, scale);
        const float ow = 10;

        // tail flukes
        using (var tail = new SKPath())
        {
            // The tail's root reaches x = -420, 10 units past the body's rear end at -430, so the
            // body painted later covers the joint.
            tail.MoveTo(-420, 0);
            tail.CubicTo(-520, -40, -560, -170, -620, -190);
            tail.CubicTo(-600, -110, -580, -50, -540, 0);
            tail.CubicTo(-580, 50, -600, 110, -620, 190);
            tail.CubicTo(-560, 170, -520, 40, -420, 20);
            tail.Close();
            Ink.Shape(c, tail, WhaleBlue, ow);
            Ink.Grain(c, tail, Ink.Shade(WhaleBlue, -0.4f), rng, 1f, 14);
            Ink.Outline(c, tail, ow);
        }

        // mouth inside, revealed when the jaw drops
        float angle = mouth * 30;
        // The jaw turns 30 degrees per unit of mouth, so 0.5 gives 15 degrees. At 0.01 or less the
        // inside is skipped. Neither this block nor the spout draws from rng, so opening the mouth
        // leaves grain and barnacles as they were.
        if (mouth > 0.01f)
            using (var inside = new SKPath())
            {
                inside.MoveTo(Hinge);
                inside.LineTo(520, 20);
                // The jaw itself is turned by the canvas, but this wedge is drawn unturned, so its
                // lower corner has to be worked out. With mouth = 1, (510, 30) lands near (461,
                // 231).
                var tip = Rotate(new SKPoint(510, 30), angle);
                inside.LineTo(tip);
                inside.Close();
                Ink.Shape(c, inside, MouthPink, ow);
                using var tongue = Ink.Ellipse((Hinge.X + tip.X) / 2 + 20, (Hinge.Y + tip.Y) / 2 + 15, 120, 30 + mouth * 20);
                Ink.Shape(c, tongue, new SKColor(0xE8, 0x7A, 0x8A), ow * 0.6f);
                using var dark = Ink.Ellipse(Hinge.X + 60, Hinge.Y + 20, 60, 30 * mouth + 8);
                Ink.Shape(c, dark, new SKColor(0x4A, 0x10, 0x20), 0);
            }

        // body
        using (var body = new SKPath())
        {
            body.MoveTo(-430, -10);
            body.CubicTo(-300, -150, -60, -240, 220, -215);
            body.CubicTo(420, -195, 530, -110, 520, 20);
            body.LineTo(Hinge);
            body.CubicTo(60, 150, -200, 150, -430, 20);
            body.Close();
            // Filled without an outline first, because grain, swirls and belly would otherwise
            // paint over the line. The outline comes last, outside the clips, which would cut away
            // its outer half.
            Ink.Shape(c, body, WhaleBlue, 0);
            Ink.Grain(c, body, Ink.Shade(WhaleBlue, -0.45f), rng, 0.8f, 14);
            Ink.Grain(c, body, Ink.Shade(WhaleBlue, 0.45f), rng, 0.4f, 12);
            c.Save();
            c.ClipPath(body, SKClipOperation.Intersect, true);
            Scenery.Swirls(c, body.Bounds, Ink.Shade(WhaleBlue, 0.5f), rng, 60, 22);
            c.Restore();
            c.Save();
            c.ClipPath(body, SKClipOperation.Intersect, true);
            using (var belly = Ink.Ellipse(-40, 150, 420, 110)) Ink.Shape(c, belly, WhaleBelly, ow * 0.6f);
            c.Restore();
            Ink.Outline(c, body, ow);
        }
        // barnacles on the head
        for (int i = 0; i < 26; i++)
        {
            float bx = rng.Range(150, 450), by = rng.Range(-190, -80);
            // Drops spots too near the sloping top of the head. The limit is -200 at bx = 150,
            // where nothing is dropped, and -170 at bx = 450, where by = -180 is. A dropped spot
            // uses two random draws, a kept one three.
            if (by < -200 + (bx - 150) * 0.1f) continue;
            Ink.Circle(c, bx, by, rng.Range(5, 12), Ink.Shade(WhaleBelly, -0.1f), 4);
        }

        // lower jaw with throat grooves
        c.Save();
        // The angle is the one used for the mouth's corner, so jaw and pink wedge open together.
        // The jaw comes after the body and overlaps its lower edge.
        c.RotateDegrees(angle, Hinge.X, Hinge.Y);
        using (var jaw = new SKPath())
        {
            jaw.MoveTo(Hinge);
            jaw.LineTo(500, 30);
            jaw.CubicTo(545, 60, 520, 170, 400, 195);
            jaw.CubicTo(330, 205, 290, 202, 250, 200);
            jaw.CubicTo(150, 200, 90, 150, Hinge.X, Hinge.Y);
            jaw.Close();
            Ink.Shape(c, jaw, WhaleBelly, 0);
            c.Save();
            c.ClipPath(jaw, SKClipOperation.Intersect, true);
            using (var groove = Ink.Stroke(Ink.Shade(WhaleBlue, 0.1f), 6))
                for (int i = 0; i < 7; i++)
                {
                    // Grooves start 20 units apart and get shorter and flatter: the first runs
                    // from (120, 70) to (500, 50), the last from (120, 190) to (320, 194). The
                    // clip trims whatever passes the jaw's edge.
                    float gy = 70 + i * 20;
                    c.DrawLine(120, gy, 500 - i * 30, gy - 20 + i * 4, groove);
                }
            c.Restore();
            Ink.Outline(c, jaw, ow);
        }
        c.Restore();

        // flipper and eye
        using (var fin = new SKPath())
        {
            fin.MoveTo(40, 90);
            fin.CubicTo(0, 200, -120, 290, -230, 300);
            fin.CubicTo(-170, 230, -90, 140, -20, 80);
            fin.Close();
            Ink.Shape(c, fin, Ink.Shade(WhaleBlue, -0.15f), ow);
            for (int i = 0; i < 5; i++) Ink.Circle(c, -30 - i * 40, 120 + i * 34, 8, WhaleBelly, 3);
        }
        Ink.Circle(c, 330, -30, 30, SKColors.White, ow * 0.8f);
        Ink.Circle(c, 338, -28, 17, Ink.Line, 0);
        Ink.Circle(c, 344, -36, 6, SKColors.White, 0);
        using (var brow = Ink.Stroke(Ink.Line, 8)) c.DrawArc(new SKRect(290, -90, 370, -40), 200, 120, false, brow);
        if (spout)
        {
            var water = new SKColor(0xB8, 0xE4, 0xFF);
            using (var jet = Ink.Polygon(new SKPoint(165, -222), new SKPoint(195, -222), new SKPoint(215, -380), new SKPoint(145, -380)))
                Ink.Shape(c, jet, water, 7);
            for (int i = -3; i <= 3; i++)
            {
                // Seven drops fan out from -162 to -18 degrees, where -90 is straight up. Outer
                // drops start nearer and are pushed down 22 units per step, so the spray droops:
                // the middle one sits at (180, -468), the outermost right one near (262, -335).
                double a = (-90 + i * 24) * Math.PI / 180;
                float d = 110 - Math.Abs(i) * 8;
                using var drop = Ink.Ellipse(180 + (float)Math.Cos(a) * d, -380 + (float)Math.Sin(a) * d * 0.8f + Math.Abs(i) * 22, 26, 32);
                Ink.Shape(c, drop, water, 6);
            }
        }
        c.Restore();
    }

    /// <summary>
    /// Turns a point about Hinge with the same sense as RotateDegrees: with y pointing down, a
    /// positive angle is clockwise on screen. The two must agree, or the mouth's inside would part
    /// from the jaw.
    /// </summary>
    private static SKPoint Rotate(SKPoint p, float deg)
    {
        double a = deg * Math.PI / 180;
        float dx = p.X - Hinge.X, dy = p.Y - Hinge.Y;
        return new SKPoint(Hinge.X + dx * (float)Math.Cos(a) - dy * (float)Math.Sin(a), Hinge.Y + dx * (float)Math.Sin(a) + dy * (float)Math.Cos(a));
    }

    public static readonly SKColor[] FishColors =
    [
        new(0xFF, 0x9F, 0x1C), new(0xF2, 0x54, 0x6E), new(0x7C, 0xD3, 0x5A), new(0xFF, 0xD9, 0x3D),
        new(0x9B, 0x6B, 0xE8), new(0x3E, 0xC1, 0xD3),
    ];

    /// <summary>
    /// Drawn in units of size, facing right unless mirrored: the body is 1.7 units long. Line
    /// widths scale too, so the 0.09 outline is 1.8 pixels at size 20 on an unscaled canvas. Each
    /// fish takes three random draws, one per stripe.
    /// </summary>
    public static void Fish(SKCanvas c, float x, float y, float size, SKColor color, bool mirror, Random rng)
    {
        c.Save();
        c.Translate(x, y);
        c.Scale(mirror ? -size : size, size);
        // The tail's point at x = -0.7 lies inside the body, whose rear is at -0.85, so the body
        // hides the joint.
        using (var tail = Ink.Polygon(new SKPoint(-0.7f, 0), new SKPoint(-1.25f, -0.45f), new SKPoint(-1.15f, 0), new SKPoint(-1.25f, 0.45f)))
            Ink.Shape(c, tail, Ink.Shade(color, -0.2f), 0.09f);
        using (var body = Ink.Ellipse(0, 0, 0.85f, 0.5f))
        {
            Ink.Shape(c, body, color, 0);
            c.Save();
            c.ClipPath(body, SKClipOperation.Intersect, true);
            using (var stripe = Ink.Fill(Ink.Shade(color, 0.55f)))
                for (int i = 0; i < 3; i++) c.DrawRect(-0.45f + i * 0.3f + rng.Range(-0.04f, 0.04f), -1, 0.12f, 2, stripe);
            c.Restore();
            Ink.Outline(c, body, 0.09f);
        }
        Ink.Circle(c, 0.45f, -0.1f, 0.13f, SKColors.White, 0.05f);
        Ink.Circle(c, 0.48f, -0.1f, 0.06f, Ink.Line, 0);
        c.Restore();
    }

    public static void Bubble(SKCanvas c, float x, float y, float r)
    {
        // The ring is 18% of the radius but at least 2 wide, which takes effect below a radius of
        // about 11 and keeps small bubbles visible.
        using (var p = Ink.Stroke(new SKColor(0xE8, 0xF8, 0xFF, 0xE0), Math.Max(2, r * 0.18f))) c.DrawCircle(x, y, r, p);
        Ink.Circle(c, x - r * 0.35f, y - r * 0.35f, r * 0.22f, new SKColor(0xFF, 0xFF, 0xFF, 0xE0), 0);
    }

    public static void Starfish(SKCanvas c, float x, float y, float r, SKColor color, float rot)
    {
        using var star = Ink.Star(x, y, r, r * 0.45f, 5, rot);
        Ink.Shape(c, star, color, Math.Max(3, r * 0.12f));
        for (int i = 0; i < 5; i++)
        {
            // The same start angle as Ink.Star, 90 degrees back so that rot = 0 points up, and
            // steps of 72 degrees put one dot on the middle line of each arm.
            double a = (rot - 90 + i * 72) * Math.PI / 180;
            Ink.Circle(c, x + (float)Math.Cos(a) * r * 0.5f, y + (float)Math.Sin(a) * r * 0.5f, r * 0.08f, Ink.Shade(color, 0.6f), 0);
        }
    }

    public static void Shell(SKCanvas c, float x, float y, float r, SKColor color, float rot)
    {
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(rot);
        using var shell = new SKPath();
        shell.MoveTo(-r, 0);
        shell.CubicTo(-r, -r * 1.3f, r, -r * 1.3f, r, 0);
        shell.LineTo(r * 0.3f, r * 0.45f);
        shell.LineTo(-r * 0.3f, r * 0.45f);
        shell.Close();
        Ink.Shape(c, shell, color, Math.Max(3, r * 0.12f));
        // Five ribs spread from one point near the base. Outer ribs end lower, at -0.45r against
        // -0.85r in the middle, to follow the rounded top.
        for (int i = -2; i <= 2; i++)
            Ink.Segment(c, 0, r * 0.4f, i * r * 0.42f, -r * 0.85f + Math.Abs(i) * r * 0.2f, Ink.Shade(color, -0.35f), Math.Max(2, r * 0.08f));
        c.Restore();
    }

    public static void Crab(SKCanvas c, float x, float y, float r)
    {
        var red = new SKColor(0xE8, 0x4B, 0x32);
        // s is -1 for the left side and 1 for the right, so one set of offsets gives both. Legs
        // and arms come before the body, which hides their inner ends.
        for (int s = -1; s <= 1; s += 2)
        {
            for (int i = 0; i < 3; i++) Ink.Segment(c, x + s * r * 0.6f, y + i * r * 0.2f, x + s * r * 1.4f, y + r * 0.5f + i * r * 0.2f, Ink.Line, r * 0.14f);
            Ink.Segment(c, x + s * r * 0.7f, y - r * 0.2f, x + s * r * 1.2f, y - r * 0.9f, Ink.Line, r * 0.16f);
            Ink.Circle(c, x + s * r * 1.25f, y - r * 1.05f, r * 0.35f, red, r * 0.1f);
        }
        using (var body = Ink.Ellipse(x, y, r, r * 0.65f)) Ink.Shape(c, body, red, r * 0.12f);
        Ink.Circle(c, x - r * 0.3f, y - r * 0.7f, r * 0.18f, SKColors.White, r * 0.07f);
        Ink.Circle(c, x + r * 0.3f, y - r * 0.7f, r * 0.18f, SKColors.White, r * 0.07f);
        Ink.Circle(c, x - r * 0.3f, y - r * 0.7f, r * 0.08f, Ink.Line, 0);
        Ink.Circle(c, x + r * 0.3f, y - r * 0.7f, r * 0.08f, Ink.Line, 0);
    }

    public static void Seaweed(SKCanvas c, float x, float bottom, float height, SKColor color, Random rng)
    {
        var pts = new List<SKPoint>();
        int n = 6;
        // One draw serves twice: as the phase of the wave, in radians, and as the sideways lean,
        // which grows from 0 at the root to the full sway at the top.
        float sway = rng.Range(-40, 40);
        for (int i = 0; i <= n; i++)
            pts.Add(new SKPoint(x + (float)Math.Sin(i * 1.3 + sway) * 30 + sway * i / n, bottom - height * i / n));
        using var path = Ink.Smooth(pts, false);
        // The wide dark stroke under the narrower coloured one leaves a 6 unit rim on each side,
        // which outlines the stem.
        using (var p = Ink.Stroke(Ink.Line, 34)) c.DrawPath(path, p);
        using (var p = Ink.Stroke(color, 22)) c.DrawPath(path, p);
        for (int i = 1; i < n; i++)
        {
            var q = pts[i];
            // Leaves sit on the inner points only, not on root or tip, with odd ones to the left
            // and even ones to the right.
            using var leaf = Ink.Ellipse(q.X + (i % 2 == 0 ? 30 : -30), q.Y, 32, 14);
            Ink.Shape(c, leaf, Ink.Shade(color, 0.2f), 5);
        }
    }

    public static void Gull(SKCanvas c, float x, float y, float size)
    {
        // Two arched wings meet at (x, y). A quadratic curve rises half as far as its control
        // point, so the wings peak about 0.3 × size above it.
        using var gull = new SKPath();
        gull.MoveTo(x - size, y);
        gull.QuadTo(x - size * 0.5f, y - size * 0.6f, x, y);
        gull.QuadTo(x + size * 0.5f, y - size * 0.6f, x + size, y);
        Ink.Outline(c, gull, Math.Max(3, size * 0.16f));
    }
}
