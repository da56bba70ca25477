/*
 * Draws the props of the scenes onto a Skia canvas, at the place and size the caller gives. Ship,
 * Barrel and Knife switch the canvas to local units between Save and Restore, while the others
 * compute canvas coordinates from x, y and a size. Larger shapes follow one order: fill, texture,
 * details under a clip, Restore, then the outline, so that neither clip nor texture cuts into the
 * line. Random sources belong to the caller, so the order of calls decides which values each shape
 * gets. Barrel calls Knife for its blades, and Ship can call People.Draw for a figure on deck.
 */
using SkiaSharp;

namespace ContentBuilder.Art;

/// <summary>The ship, the barrel of knives, houses, trees and the sky's furniture.</summary>
internal static class Things
{
    /// <summary>
    /// Planks, mast, nails and staves are shades of this colour, and so is the deck in SpreadArt,
    /// so a change here recolours them together.
    /// </summary>
    public static readonly SKColor Wood = new(0xA0, 0x62, 0x34);
    public static readonly SKColor Sailcloth = new(0xFB, 0xF0, 0xD2);
    /// <summary>
    /// Barrel picks handles by knife index and wraps round, so the order here is the order from
    /// left to right.
    /// </summary>
    public static readonly SKColor[] KnifeHandles =
    [
        new(0xD6, 0x2F, 0x2F), new(0x2F, 0x7E, 0xD6), new(0x3B, 0xA5, 0x5C), new(0xF2, 0xB1, 0x2C),
        new(0x8E, 0x4F, 0xC9), new(0xE8, 0x6A, 0x1C), new(0x22, 0x9C, 0xA8), new(0x2B, 0x2B, 0x2B),
    ];

    /// <summary>The ship with its waterline at (x, y), about 1000 × scale wide, tilted by degrees.</summary>
    public static void Ship(SKCanvas c, float x, float y, float scale, float tiltDeg, Random rng, bool pelkoPeeking = false)
    {
        c.Save();
        // From here on, units are local: (0, 0) is the waterline, the hull spans -500 to 520, and
        // points are scaled, then tilted, then moved. Line widths scale too, so ow = 10 at scale
        // 0.85 is drawn 8.5 wide.
        c.Translate(x, y);
        c.RotateDegrees(tiltDeg);
        c.Scale(scale);
        const float ow = 10;
        // mast, sail, flag
        using (var mast = Ink.RoundRect(-22, -900, 44, 880, 12)) Ink.Shape(c, mast, Ink.Shade(Wood, -0.15f), ow);
        using (var yard = Ink.RoundRect(-300, -780, 600, 30, 12)) Ink.Shape(c, yard, Ink.Shade(Wood, -0.15f), ow);
        using (var sail = new SKPath())
        {
            sail.MoveTo(-280, -760);
            sail.CubicTo(-200, -560, -210, -400, -300, -260);
            sail.LineTo(300, -260);
            sail.CubicTo(380, -420, 380, -600, 280, -760);
            sail.Close();
            // The outline width is 0 because the grain, stripes and patch still have to go on;
            // Ink.Outline draws the edge after them.
            Ink.Shape(c, sail, Sailcloth, 0);
            Ink.Grain(c, sail, new SKColor(0xC9, 0xA8, 0x70), rng, 0.7f, 14);
            c.Save();
            c.ClipPath(sail, SKClipOperation.Intersect, true);
            using (var stripe = Ink.Fill(new SKColor(0xE0, 0x4A, 0x3A)))
            {
                // The stripes run from -800 to -200, past the sail on both sides, and the clip
                // trims them to its curved edges.
                c.DrawRect(-80, -800, 60, 600, stripe);
                c.DrawRect(60, -800, 60, 600, stripe);
            }
            using (var dash = SKPathEffect.CreateDash([14, 10], 0))
            using (var stitch = Ink.Stroke(new SKColor(0x8A, 0x6A, 0x40), 4))
            {
                stitch.PathEffect = dash;
                // Seams at -660, -560, -460 and -360 are likewise drawn too long and trimmed by
                // the clip.
                for (int i = 1; i < 5; i++) c.DrawLine(-400, -760 + i * 100, 400, -760 + i * 100, stitch);
            }
            using (var patch = Ink.RoundRect(150, -500, 90, 80, 8)) Ink.Shape(c, patch, new SKColor(0xF2, 0xC8, 0x5A), 5);
            c.Restore();
            Ink.Outline(c, sail, ow);
        }
        using (var flag = Ink.Polygon(new SKPoint(22, -900), new SKPoint(170, -860), new SKPoint(22, -815)))
            Ink.Shape(c, flag, new SKColor(0x2F, 0x8F, 0x6A), ow * 0.8f);
        using (var rope = Ink.Stroke(Ink.Line, 5))
        {
            // Both ropes end at y = -130, below the hull's top edge at -150, so the hull painted
            // later hides their ends.
            c.DrawLine(0, -880, -470, -130, rope);
            c.DrawLine(0, -880, 470, -130, rope);
        }
        // cabin at the back
        using (var cabin = Ink.RoundRect(-430, -270, 220, 140, 10))
        {
            Ink.Shape(c, cabin, new SKColor(0xC7, 0x85, 0x4A), ow);
            Ink.Hatch(c, cabin, Ink.Shade(Wood, -0.35f), 26, 90, 4);
            Ink.Outline(c, cabin, ow);
            using var window = Ink.RoundRect(-380, -240, 60, 50, 8);
            Ink.Shape(c, window, new SKColor(0xFF, 0xE2, 0x7A), ow * 0.7f);
        }
        // Must come before the hull, which covers the figure below y = -150 and makes it look out
        // over the side.
        if (pelkoPeeking)
            People.Draw(c, PersonLook.Pelko, 270, -110, 0.36f, People.Pose.Stand, People.Face.Worried, rng);
        // hull with planks
        using (var hull = new SKPath())
        {
            hull.MoveTo(-500, -150);
            hull.LineTo(520, -150);
            hull.CubicTo(480, -40, 400, 40, 300, 60);
            hull.LineTo(-330, 60);
            hull.CubicTo(-420, 30, -480, -60, -500, -150);
            hull.Close();
            Ink.Shape(c, hull, Wood, 0);
            c.Save();
            c.ClipPath(hull, SKClipOperation.Intersect, true);
            using (var plank = Ink.Stroke(Ink.Shade(Wood, -0.4f), 5))
                for (int i = 0; i < 6; i++) c.DrawLine(-600, -120 + i * 34, 600, -120 + i * 34, plank);
            // The nail rows start at -130 and use the planks' spacing of 34, so each lies 10 above
            // a seam. Nails in the first row are hidden by the red band, which covers -150 to
            // -124.
            for (int i = 0; i < 60; i++) Ink.Circle(c, rng.Range(-480, 500), -130 + rng.Next(6) * 34, 4, Ink.Shade(Wood, -0.6f), 0);
            Ink.Grain(c, hull, Ink.Shade(Wood, 0.3f), rng, 0.6f, 14);
            using (var band = Ink.Fill(new SKColor(0xE0, 0x4A, 0x3A))) c.DrawRect(-600, -150, 1200, 26, band);
            c.Restore();
            Ink.Outline(c, hull, ow);
        }
        // Portholes sit every 140 from -250 to 310. The small light circle is offset up and left
        // to read as a reflection.
        for (int i = 0; i < 5; i++)
        {
            Ink.Circle(c, -250 + i * 140, -70, 22, new SKColor(0x2B, 0x3F, 0x6A), ow * 0.7f);
            Ink.Circle(c, -256 + i * 140, -76, 7, new SKColor(0xB8, 0xE4, 0xFF), 0);
        }
        c.Restore();
    }

    /// <summary>A wooden barrel standing on (x, y), knives upright in its top; pulled knives stick out higher.</summary>
    public static void Barrel(SKCanvas c, float x, float y, float scale, Random rng, int knives = 8)
    {
        c.Save();
        c.Translate(x, y);
        c.Scale(scale);
        const float ow = 10;
        // The knives go first so that the barrel and its top cover the blades.
        for (int i = 0; i < knives; i++)
        {
            // Spreads the knives evenly from -150 to 150: eight knives are about 43 apart. Max
            // avoids dividing by zero for a single knife, which then stands at -150; zero knives
            // skip the loop.
            float kx = -150 + i * 300f / Math.Max(1, knives - 1);
            // Heights alternate between -380 and -360 by index. The knife at index 5 is the pirate
            // one, so a barrel with fewer than six knives has none.
            Knife(c, kx, -380 + (i % 2) * 20, 0.8f, KnifeHandles[i % KnifeHandles.Length], -8 + i * 2.3f, i == 5);
        }
        using (var body = new SKPath())
        {
            body.MoveTo(-180, -360);
            // The control points at ±250 push the sides out to about ±232 halfway up, against ±180
            // at the top and bottom.
            body.CubicTo(-250, -250, -250, -110, -180, 0);
            body.LineTo(180, 0);
            body.CubicTo(250, -110, 250, -250, 180, -360);
            body.Close();
            Ink.Shape(c, body, new SKColor(0xB8, 0x74, 0x3C), 0);
            c.Save();
            c.ClipPath(body, SKClipOperation.Intersect, true);
            // Staves are 46 apart at the top and 56 at the bottom, so they fan out slightly.
            using (var stave = Ink.Stroke(Ink.Shade(Wood, -0.45f), 5))
                for (int i = -4; i <= 4; i++) c.DrawLine(i * 46, -380, i * 56, 20, stave);
            Ink.Grain(c, body, Ink.Shade(Wood, -0.5f), rng, 1.6f, 12);
            for (int i = 0; i < 9; i++)
                using (var knot = Ink.Ellipse(rng.Range(-190, 190), rng.Range(-330, -20), rng.Range(8, 16), rng.Range(14, 26)))
                    Ink.Shape(c, knot, Ink.Shade(Wood, -0.35f), 4);
            using (var hoop = Ink.Fill(new SKColor(0x6B, 0x6F, 0x78)))
            {
                c.DrawRect(-260, -330, 520, 30, hoop);
                c.DrawRect(-260, -195, 520, 30, hoop);
                c.DrawRect(-260, -60, 520, 30, hoop);
            }
            // The three heights are the centre lines of the hoops, each 30 tall: -330 + 15 = -315,
            // and so on. Random steps place the rivets unevenly, so the number of values taken
            // from rng varies too.
            foreach (float hy in new[] { -315f, -180f, -45f })
                for (float hx = -230; hx <= 230; hx += rng.Range(40, 70)) Ink.Circle(c, hx, hy, 6, new SKColor(0xC8, 0xCC, 0xD4), 3);
            c.Restore();
            Ink.Outline(c, body, ow);
        }
        // Painted last, over the barrel's upper edge and the blades, so the knives seem to go into
        // the dark top.
        using (var top = Ink.Ellipse(0, -360, 180, 40)) Ink.Shape(c, top, new SKColor(0x5A, 0x33, 0x1E), ow);
        c.Restore();
    }

    /// <summary>A knife with its tip at (x, y) pointing down, handle up; the pirate knife has a gold guard and a skull.</summary>
    public static void Knife(SKCanvas c, float x, float y, float scale, SKColor handle, float tiltDeg, bool pirate)
    {
        // The given point lies on the blade, not at its end: the tip is 200 × scale further down
        // and the pommel's centre 240 × scale above. At scale 0.8 the tip is 160 below y, before
        // the tilt.
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(tiltDeg);
        c.Scale(scale);
        using (var blade = Ink.Polygon(new SKPoint(-22, -60), new SKPoint(22, -60), new SKPoint(18, 150), new SKPoint(0, 200), new SKPoint(-14, 150)))
        {
            Ink.Shape(c, blade, new SKColor(0xD8, 0xDE, 0xE6), 8);
            Ink.Segment(c, 2, -50, 4, 170, new SKColor(0x9A, 0xA4, 0xB0), 5);
        }
        using (var guard = Ink.RoundRect(-60, -80, 120, 26, 12)) Ink.Shape(c, guard, pirate ? new SKColor(0xF5, 0xC2, 0x1B) : new SKColor(0x8A, 0x8F, 0x98), 8);
        using (var grip = Ink.RoundRect(-20, -230, 40, 155, 16))
        {
            Ink.Shape(c, grip, handle, 8);
            for (int i = 0; i < 4; i++) Ink.Segment(c, -18, -200 + i * 32, 18, -186 + i * 32, Ink.Shade(handle, -0.5f), 5);
        }
        Ink.Circle(c, 0, -240, 26, pirate ? new SKColor(0xF5, 0xC2, 0x1B) : Ink.Shade(handle, 0.3f), 8);
        // Two dark dots turn the gold pommel into the skull's face.
        if (pirate)
        {
            Ink.Circle(c, -8, -244, 5, Ink.Line, 0);
            Ink.Circle(c, 8, -244, 5, Ink.Line, 0);
        }
        c.Restore();
    }

    public static readonly SKColor[] WallColors =
    [
        new(0xF6, 0xE3, 0xB4), new(0xF4, 0xB8, 0xA0), new(0xB8, 0xD8, 0xF0), new(0xD6, 0xEC, 0xB0),
        new(0xF2, 0xD0, 0xE8), new(0xFF, 0xF1, 0xD0),
    ];

    /// <summary>
    /// SpreadArt also takes shirt colours from this list by index, so reordering it changes the
    /// people of spread 9 as well as the houses.
    /// </summary>
    public static readonly SKColor[] RoofColors =
    [
        new(0xD6, 0x45, 0x33), new(0x2F, 0x6E, 0xB8), new(0x8A, 0x4A, 0x2A), new(0x3B, 0x8F, 0x5C), new(0xE0, 0x8A, 0x20),
    ];

    /// <summary>A house standing on (x, y) with a tiled roof and lit windows.</summary>
    public static void House(SKCanvas c, float x, float y, float w, float h, Random rng, bool tower = false)
    {
        const float ow = 8;
        // Wall and roof are drawn from rng before the texture and windows. A change in the length
        // of either colour list therefore changes which colours a given seed picks.
        var wall = WallColors[rng.Next(WallColors.Length)];
        var roof = RoofColors[rng.Next(RoofColors.Length)];
        using (var body = Ink.RoundRect(x - w / 2, y - h, w, h, 6))
        {
            Ink.Shape(c, body, wall, 0);
            Ink.Grain(c, body, Ink.Shade(wall, -0.35f), rng, 0.8f, 12);
            Ink.Outline(c, body, ow);
        }
        // A tower gets a pointed roof 1.1 × w high with an overhang of 14; a plain house gets a
        // flat ridge 0.4 × w wide, 0.55 × w up, with an overhang of 24.
        using (var roofPath = tower
                   ? Ink.Polygon(new SKPoint(x - w / 2 - 14, y - h), new SKPoint(x, y - h - w * 1.1f), new SKPoint(x + w / 2 + 14, y - h))
                   : Ink.Polygon(new SKPoint(x - w / 2 - 24, y - h), new SKPoint(x - w * 0.2f, y - h - w * 0.55f), new SKPoint(x + w * 0.2f, y - h - w * 0.55f), new SKPoint(x + w / 2 + 24, y - h)))
        {
            Ink.Shape(c, roofPath, roof, 0);
            c.Save();
            c.ClipPath(roofPath, SKClipOperation.Intersect, true);
            // Rows start 1.2 × w above the wall so that they cover even the tower's roof, and the
            // clip removes the rest. Each arc is the lower half of an oval. The remainder shifts
            // neighbouring rows by half a tile even when ty is not a multiple of 20: ty = 810
            // gives a shift of 7 and 830 gives 21.
            using (var tile = Ink.Stroke(Ink.Shade(roof, -0.4f), 4))
                for (float ty = y - h - w * 1.2f; ty < y - h; ty += 20)
                    for (float tx = x - w; tx < x + w; tx += 28)
                        c.DrawArc(new SKRect(tx + (ty / 20 % 2) * 14, ty, tx + 28 + (ty / 20 % 2) * 14, ty + 22), 0, 180, false, tile);
            c.Restore();
            Ink.Outline(c, roofPath, ow);
        }
        // One column per 70 of width and one row per 80 of height after taking off 60, rounded
        // down but at least one. A house 200 wide and 260 high gets two of each.
        int cols = Math.Max(1, (int)(w / 70)), rows = Math.Max(1, (int)((h - 60) / 80));
        for (int r = 0; r < rows; r++)
            for (int q = 0; q < cols; q++)
            {
                float wx = x - w / 2 + (q + 0.5f) * w / cols, wy = y - h + 30 + r * 80;
                // Leaves out one window in the bottom row where the door belongs; with an even
                // number of columns it is the one just right of the centre. Houses up to 120 high
                // have no door and keep it.
                if (r == rows - 1 && q == cols / 2 && h > 120) continue;
                using var win = Ink.RoundRect(wx - 18, wy, 36, 44, 6);
                // About one window in three is blue and the rest are yellow. A skipped window
                // draws no value from rng.
                Ink.Shape(c, win, rng.Next(3) == 0 ? new SKColor(0x6A, 0xA8, 0xD8) : new SKColor(0xFF, 0xDC, 0x6A), 6);
                Ink.Segment(c, wx, wy, wx, wy + 44, Ink.Line, 4);
                Ink.Segment(c, wx - 18, wy + 22, wx + 18, wy + 22, Ink.Line, 4);
            }
        if (h > 120)
            using (var door = Ink.RoundRect(x - 22, y - 70, 44, 70, 18)) Ink.Shape(c, door, new SKColor(0x8A, 0x4A, 0x2A), ow);
    }

    /// <summary>
    /// The trunk stands on (x, y), and lean moves its top sideways by up to 0.35 of the height.
    /// </summary>
    public static void Palm(SKCanvas c, float x, float y, float height, Random rng)
    {
        float lean = rng.Range(-0.35f, 0.35f);
        var top = new SKPoint(x + height * lean, y - height);
        for (int i = 0; i < 9; i++)
        {
            float t0 = i / 9f, t1 = (i + 1) / 9f;
            // The shift grows with the square of the height, so the trunk starts upright and bends
            // more towards the top. At t = 1 it equals height × lean, which is where the fronds
            // begin.
            float x0 = x + height * lean * t0 * t0, x1 = x + height * lean * t1 * t1;
            // Each piece narrows by 2 on either side, but the next starts only 1 narrower than
            // this one began. The first goes from 26 to 24 and the second starts at 25, which
            // makes the stepped rings.
            using var seg = Ink.Polygon(new SKPoint(x0 - 26 + i, y - height * t0), new SKPoint(x0 + 26 - i, y - height * t0),
                new SKPoint(x1 + 24 - i, y - height * t1), new SKPoint(x1 - 24 + i, y - height * t1));
            Ink.Shape(c, seg, i % 2 == 0 ? new SKColor(0xB0, 0x78, 0x40) : new SKColor(0x96, 0x62, 0x32), 7);
        }
        for (int i = 0; i < 7; i++)
        {
            // The fronds fan from 1.05π to 1.95π with a little jitter. The added 0.12 × height
            // makes the outer tips hang below the crown, while the middle one ends about 0.13 ×
            // height above it.
            double a = Math.PI * (1.05 + i * 0.15) + rng.Range(-0.08f, 0.08f);
            var end = new SKPoint(top.X + (float)Math.Cos(a) * height * 0.5f, top.Y + (float)Math.Sin(a) * height * 0.25f + height * 0.12f);
            using var frond = new SKPath();
            frond.MoveTo(top);
            frond.QuadTo((top.X + end.X) / 2, top.Y - height * 0.14f, end.X, end.Y);
            // The return curve is flatter than the outward one, and the space between them is the
            // leaf.
            frond.QuadTo((top.X + end.X) / 2, top.Y - height * 0.02f, top.X, top.Y + 10);
            Ink.Shape(c, frond, i % 2 == 0 ? new SKColor(0x3B, 0xA5, 0x4C) : new SKColor(0x2E, 0x8A, 0x40), 7);
        }
        // The nuts go on last to cover the point where the fronds meet.
        for (int i = 0; i < 3; i++) Ink.Circle(c, top.X - 20 + i * 20, top.Y + 18, 16, new SKColor(0x6B, 0x4A, 0x2A), 5);
    }

    public static void Cloud(SKCanvas c, float x, float y, float w, SKColor fill, Random rng)
    {
        using var cloud = new SKPath();
        int puffs = 4 + rng.Next(3);
        for (int i = 0; i < puffs; i++)
        {
            float px = x - w / 2 + w * (i + 0.5f) / puffs;
            // Radii are 0.7 to 1.1 of the spacing, so neighbouring puffs overlap. At w = 520 with
            // five puffs the spacing is 104 and the radii about 73 to 114.
            float r = w / puffs * rng.Range(0.7f, 1.1f);
            // The sine lifts the middle puffs more than the outer ones, which rounds the top of
            // the cloud.
            cloud.AddCircle(px, y - (float)Math.Sin(Math.PI * (i + 0.5) / puffs) * r * 0.6f, r);
        }
        cloud.AddRoundRect(new SKRect(x - w / 2, y - w * 0.06f, x + w / 2, y + w * 0.12f), w * 0.08f, w * 0.08f);
        // Joins the circles and the base into one shape; without this, the outline would also run
        // along the overlaps inside the cloud. If Simplify returns null, a copy of the unjoined
        // path is used.
        using var merged = cloud.Simplify() ?? new SKPath(cloud);
        Ink.Shape(c, merged, fill, 8);
        Ink.Grain(c, merged, Ink.Shade(fill, -0.3f), rng, 0.8f, 12);
        c.Save();
        c.ClipPath(merged, SKClipOperation.Intersect, true);
        Scenery.Swirls(c, merged.Bounds, Ink.Shade(fill, -0.35f), rng, (int)(w / 14), w / 16);
        c.Restore();
        Ink.Outline(c, merged, 8);
    }

    public static void Lightning(SKCanvas c, float x, float y, float h)
    {
        // The given point is the bolt's top left corner. The points go round the zigzag in order,
        // and the tip lies at (x - 0.1h, y + h): for (420, 120) and h = 420 that is (378, 540).
        using var bolt = Ink.Polygon(new SKPoint(x, y), new SKPoint(x + h * 0.18f, y), new SKPoint(x + h * 0.05f, y + h * 0.4f),
            new SKPoint(x + h * 0.22f, y + h * 0.4f), new SKPoint(x - h * 0.1f, y + h), new SKPoint(x + 0.01f * h, y + h * 0.52f), new SKPoint(x - h * 0.14f, y + h * 0.52f));
        Ink.Shape(c, bolt, new SKColor(0xFF, 0xE4, 0x3A), 8);
    }

    public static void Sun(SKCanvas c, float x, float y, float r, Random rng)
    {
        // Sixteen rays stand 22.5 degrees apart. Their feet start at 1.1r, just off the disc, and
        // the tips alternate between 1.7r and 1.45r, so a sun of radius 140 reaches 238 from its
        // centre.
        for (int i = 0; i < 16; i++)
        {
            double a = i * Math.PI / 8;
            using var ray = Ink.Polygon(new SKPoint(x + (float)Math.Cos(a - 0.1) * r * 1.1f, y + (float)Math.Sin(a - 0.1) * r * 1.1f),
                new SKPoint(x + (float)Math.Cos(a) * r * (i % 2 == 0 ? 1.7f : 1.45f), y + (float)Math.Sin(a) * r * (i % 2 == 0 ? 1.7f : 1.45f)),
                new SKPoint(x + (float)Math.Cos(a + 0.1) * r * 1.1f, y + (float)Math.Sin(a + 0.1) * r * 1.1f));
            Ink.Shape(c, ray, new SKColor(0xFF, 0xB8, 0x2E), 6);
        }
        using var disc = Ink.Ellipse(x, y, r, r);
        Ink.Shape(c, disc, new SKColor(0xFF, 0xD8, 0x3A), 8);
        Ink.Grain(c, disc, new SKColor(0xF0, 0x90, 0x20), rng, 0.8f, 10);
        Ink.Outline(c, disc, 8);
    }

    public static void Moon(SKCanvas c, float x, float y, float r, Random rng)
    {
        using var moon = new SKPath();
        moon.AddCircle(x, y, r);
        using var bite = new SKPath();
        // The circle taken away is smaller and shifted up and right, which leaves a crescent open
        // to that side and about 0.71r thick at its widest. If the path operation returns null,
        // the full disc is drawn.
        bite.AddCircle(x + r * 0.5f, y - r * 0.25f, r * 0.85f);
        using var crescent = moon.Op(bite, SKPathOp.Difference) ?? new SKPath(moon);
        Ink.Shape(c, crescent, new SKColor(0xFF, 0xEC, 0x9A), 8);
        Ink.Grain(c, crescent, new SKColor(0xD8, 0xB0, 0x40), rng, 1f, 10);
        Ink.Outline(c, crescent, 8);
    }

    public static void Balloon(SKCanvas c, float x, float y, float r, SKColor color)
    {
        // The string starts at the balloon's lowest point and goes first, so the balloon's outline
        // covers its end. For r = 60 it hangs to 210 below the centre.
        Ink.Segment(c, x, y + r, x + r * 0.2f, y + r * 3.5f, Ink.Line, 4);
        using var b = Ink.Ellipse(x, y, r * 0.85f, r);
        Ink.Shape(c, b, color, 7);
        using var shine = Ink.Ellipse(x - r * 0.35f, y - r * 0.4f, r * 0.16f, r * 0.28f);
        Ink.Shape(c, shine, Ink.Shade(color, 0.7f), 0);
    }

    public static void Heart(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var h = new SKPath();
        h.MoveTo(x, y + r);
        // The two curves mirror each other around x and meet in the notch at y - 0.45r, so a
        // change to one lobe needs the same change in the other.
        h.CubicTo(x - r * 1.6f, y - r * 0.2f, x - r * 0.7f, y - r * 1.4f, x, y - r * 0.45f);
        h.CubicTo(x + r * 0.7f, y - r * 1.4f, x + r * 1.6f, y - r * 0.2f, x, y + r);
        h.Close();
        // The line grows with the heart but stays at least 3 wide: r = 60 gives 9, and below r =
        // 20 the minimum applies.
        Ink.Shape(c, h, color, Math.Max(3, r * 0.15f));
    }
}
