/*
 * Paints the book's backgrounds with SkiaSharp onto a canvas the caller supplies, working from
 * back to front so that later shapes cover earlier ones. Sky, deep sea, belly and night lay a
 * gradient and Swirls over the rectangle, while beach, hills and the sea floor close a wavy edge
 * into a shape that reaches past it. Nothing is kept between calls: random placement comes from
 * the caller's Random, so the same seed repeats a picture, and adding, removing or reordering one
 * draw from it shifts what is placed later.
 */
using SkiaSharp;

namespace ContentBuilder.Art;

/// <summary>Backgrounds: skies, waves, the deep sea, the whale's belly, the night, the beach, the town.</summary>
internal static class Scenery
{
    public static void Sky(SKCanvas c, SKRect r, SKColor top, SKColor bottom, Random rng, int clouds, SKColor cloud)
    {
        Ink.Gradient(c, r, top, bottom);
        using (var all = new SKPath())
        {
            all.AddRect(r);
            Ink.Grain(c, all, Ink.Shade(top, 0.35f), rng, 0.35f, 16);
        }
        // Counts follow the area, so the density stays the same at any size: a 3000 by 1500
        // rectangle gets 500 white marks and 450 in the shaded tone.
        Swirls(c, r, SKColors.White, rng, (int)(r.Width * r.Height / 9000), 26);
        Swirls(c, r, Ink.Shade(top, -0.4f), rng, (int)(r.Width * r.Height / 10000), 22);
        for (int i = 0; i < clouds; i++)
            Things.Cloud(c, rng.Range(r.Left, r.Right), rng.Range(r.Top + 120, r.Top + r.Height * 0.75f), rng.Range(200, 420), cloud, rng);
    }

    /// <summary>Curls, dashes and dots of paint over an open area, so no part of the page is flat.</summary>
    public static void Swirls(SKCanvas c, SKRect r, SKColor tone, Random rng, int count, float size)
    {
        using var paint = Ink.Stroke(tone, Math.Max(3, size * 0.18f));
        for (int i = 0; i < count; i++)
        {
            float x = rng.Range(r.Left, r.Right), y = rng.Range(r.Top, r.Bottom);
            float rad = size * rng.Range(0.5f, 1.3f);
            paint.Color = tone.WithAlpha((byte)rng.Next(110, 220));
            switch (rng.Next(3))
            {
                case 0:
                    using (var curl = new SKPath())
                    {
                        float start = rng.Range(0, 360);
                        // The 25 points sit 15 degrees apart and make one full turn while the
                        // radius shrinks from rad to 0.2 rad, which leaves the curl open. The
                        // factor 0.7 on y flattens it.
                        for (int k = 0; k <= 24; k++)
                        {
                            double a = (start + k * 15) * Math.PI / 180;
                            float rr = rad * (1 - k / 30f);
                            var p = new SKPoint(x + (float)Math.Cos(a) * rr, y + (float)Math.Sin(a) * rr * 0.7f);
                            if (k == 0) curl.MoveTo(p); else curl.LineTo(p);
                        }
                        c.DrawPath(curl, paint);
                    }
                    break;
                case 1:
                    // Skia measures angles clockwise from the right, so 200 plus a sweep of 140
                    // draws the upper part of the ellipse, a shallow arch.
                    c.DrawArc(new SKRect(x - rad * 1.5f, y - rad * 0.5f, x + rad * 1.5f, y + rad * 0.5f), 200, 140, false, paint);
                    break;
                default:
                    using (var dot = Ink.Fill(paint.Color))
                        for (int k = 0; k < 3; k++) c.DrawCircle(x + k * rad * 0.6f, y + rng.Range(-rad, rad) * 0.3f, paint.StrokeWidth * 0.8f, dot);
                    break;
            }
        }
    }

    /// <summary>Rows of waves from the horizon down to the bottom of the rectangle.</summary>
    public static void Sea(SKCanvas c, SKRect r, SKColor near, SKColor far, Random rng, float roughness)
    {
        Ink.Gradient(c, r, far, near);
        float y = r.Top;
        int row = 0;
        // Rows are painted from the horizon towards the viewer, and each band is filled down past
        // the bottom, so a nearer row hides the lower part of the one behind. Going 40 past the
        // bottom lets the crests of a row below the edge still rise into view.
        while (y < r.Bottom + 40)
        {
            float t = (y - r.Top) / Math.Max(1, r.Height);
            // At roughness 0.5 a row at the bottom (t = 1) has amp 37 * 1.4 = 51.8 and wave 230 *
            // 0.85 = 195.5. wave is also the step of the loop below, so roughness must stay under
            // about 3.3 for that loop to advance.
            float amp = (12 + 50 * roughness) * (0.4f + t);
            float wave = (90 + 140 * t) * (1 - 0.3f * roughness);
            var color = Ink.Lerp(far, near, t);
            color = Ink.Shade(color, row % 2 == 0 ? 0.12f : -0.1f);
            using var band = new SKPath();
            band.MoveTo(r.Left - 100, r.Bottom + 100);
            // A random start up to one wavelength further left keeps the crests of neighbouring
            // rows from lining up.
            float phase = rng.Range(0, wave);
            var crestPts = new List<SKPoint>();
            for (float x = r.Left - 100 - phase; x <= r.Right + 100 + wave; x += wave)
            {
                float a = amp * rng.Range(0.6f, 1.3f);
                crestPts.Add(new SKPoint(x, y));
                band.LineTo(x, y);
                // The first curve lifts over the crest and ends 0.3a above y; the second dips and
                // returns to y at x + wave, exactly where the next wave begins, so the edge has no
                // gaps.
                band.QuadTo(x + wave * 0.35f, y - a * 1.4f, x + wave * 0.62f, y - a * 0.3f);
                band.QuadTo(x + wave * 0.8f, y + a * 0.4f, x + wave, y);
            }
            band.LineTo(r.Right + 100, r.Bottom + 100);
            band.Close();
            Ink.Shape(c, band, color, 0);
            using (var edge = Ink.Stroke(Ink.Shade(color, -0.45f), 4 + 5 * t)) c.DrawPath(band, edge);
            foreach (var p in crestPts)
            {
                if (rng.NextDouble() < 0.55)
                    Ink.Circle(c, p.X + wave * 0.35f, p.Y - amp * 0.9f, 4 + 7 * t, new SKColor(0xF4, 0xFC, 0xFF, 0xD0), 0);
                if (rng.NextDouble() < 0.25 + roughness * 0.4)
                    using (var foam = Ink.Stroke(new SKColor(0xFF, 0xFF, 0xFF, 0xC0), 4 + 6 * t))
                        c.DrawArc(new SKRect(p.X + wave * 0.2f, p.Y - amp * 1.3f, p.X + wave * 0.6f, p.Y), 200, 120, false, foam);
            }
            // Rows spread out as they come nearer, 34 apart at the horizon and 104 at the bottom,
            // which gives the perspective.
            y += 34 + 70 * t;
            row++;
        }
    }

    public static void Rain(SKCanvas c, SKRect r, Random rng, int drops)
    {
        using var paint = Ink.Stroke(new SKColor(0xD8, 0xE8, 0xF8, 0xB0), 5);
        for (int i = 0; i < drops; i++)
        {
            float x = rng.Range(r.Left, r.Right), y = rng.Range(r.Top, r.Bottom);
            c.DrawLine(x, y, x - 22, y + 60, paint);
        }
    }

    /// <summary>The deep sea: falling light, bubbles, seaweed, fish and a sandy floor.</summary>
    public static void Deep(SKCanvas c, SKRect r, Random rng, float darkness)
    {
        Ink.Gradient(c, r, Ink.Shade(new SKColor(0x3C, 0xA6, 0xD8), -darkness * 0.6f), Ink.Shade(new SKColor(0x13, 0x3E, 0x7A), -darkness * 0.5f));
        using (var ray = Ink.Fill(new SKColor(0xFF, 0xFF, 0xFF, 0x22)))
            for (int i = 0; i < 9; i++)
            {
                float x = rng.Range(r.Left, r.Right);
                // Each beam leans right and widens from 90 at the top to 180 at the bottom: x =
                // 100 spans 100 to 190 above and 240 to 420 below.
                using var beam = Ink.Polygon(new SKPoint(x, r.Top), new SKPoint(x + 90, r.Top), new SKPoint(x + 320, r.Bottom), new SKPoint(x + 140, r.Bottom));
                c.DrawPath(beam, ray);
            }
        using (var all = new SKPath())
        {
            all.AddRect(r);
            Ink.Grain(c, all, new SKColor(0x9F, 0xE0, 0xFF), rng, 0.3f, 14);
        }
        Swirls(c, r, new SKColor(0xB8, 0xEC, 0xFF), rng, (int)(r.Width * r.Height / 7000), 22);
        Swirls(c, r, new SKColor(0x0A, 0x2A, 0x5A), rng, (int)(r.Width * r.Height / 14000), 20);
        // sandy floor
        float floor = r.Bottom - r.Height * 0.3f;
        var pts = new List<SKPoint>();
        for (float x = r.Left - 50; x <= r.Right + 50; x += 160) pts.Add(new SKPoint(x, floor + rng.Range(-40, 40)));
        // Smooth is asked for an open curve, so the two lower corners, 50 outside the rectangle,
        // are added by hand before the shape can be closed and filled.
        using (var sand = Ink.Smooth(pts, false))
        {
            sand.LineTo(r.Right + 50, r.Bottom + 50);
            sand.LineTo(r.Left - 50, r.Bottom + 50);
            sand.Close();
            Ink.Shape(c, sand, new SKColor(0xE8, 0xC8, 0x8A), 8);
            Ink.Grain(c, sand, new SKColor(0xA8, 0x80, 0x48), rng, 1.5f, 10);
        }
        for (int i = 0; i < 22; i++)
            Creatures.Seaweed(c, rng.Range(r.Left, r.Right), floor + 30, rng.Range(160, 420),
                i % 2 == 0 ? new SKColor(0x3B, 0xA5, 0x4C) : new SKColor(0x7C, 0xC4, 0x3A), rng);
        for (int i = 0; i < 26; i++)
        {
            float x = rng.Range(r.Left, r.Right), y = rng.Range(floor + 20, r.Bottom - 10);
            // Of the 26 things, i % 4 makes 7 starfish, 7 shells and 12 rocks, so the mix stays
            // fixed while places and sizes vary.
            switch (i % 4)
            {
                case 0: Creatures.Starfish(c, x, y, rng.Range(22, 40), new SKColor(0xF2, 0x6B, 0x4A), rng.Range(0, 72)); break;
                case 1: Creatures.Shell(c, x, y, rng.Range(18, 32), new SKColor(0xF8, 0xD8, 0xC8), rng.Range(-30, 30)); break;
                default:
                    using (var rock = Ink.Blob(x, y, rng.Range(30, 60), rng.Range(20, 36), rng, 0.2f, 9))
                        Ink.Shape(c, rock, new SKColor(0x8A, 0x8F, 0x98), 6);
                    break;
            }
        }
        // Bubbles come last so that they float in front of the weed, and their centres stay above
        // the mean floor line.
        for (int i = 0; i < 90; i++) Creatures.Bubble(c, rng.Range(r.Left, r.Right), rng.Range(r.Top, floor), rng.Range(6, 22));
    }

    public static void Fishes(SKCanvas c, SKRect r, Random rng, int count, float size)
    {
        for (int i = 0; i < count; i++)
            Creatures.Fish(c, rng.Range(r.Left, r.Right), rng.Range(r.Top, r.Bottom), size * rng.Range(0.7f, 1.3f),
                Creatures.FishColors[rng.Next(Creatures.FishColors.Length)], rng.Next(2) == 0, rng);
    }

    /// <summary>Inside the whale: warm pink walls, ribs, a small lantern glow.</summary>
    public static void Belly(SKCanvas c, SKRect r, Random rng)
    {
        Ink.Gradient(c, r, new SKColor(0x6A, 0x1E, 0x36), new SKColor(0xB8, 0x4A, 0x50));
        // Both stops share one colour and differ only in alpha, so the glow fades without changing
        // tint. Clamp carries the transparent end past the radius, so filling the whole rectangle
        // changes only the pixels inside the circle.
        using (var glow = SKShader.CreateRadialGradient(new SKPoint(r.MidX, r.Bottom - r.Height * 0.3f), r.Width * 0.45f,
                   [new SKColor(0xFF, 0xC8, 0x70, 0xA0), new SKColor(0xFF, 0xC8, 0x70, 0)], null, SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { Shader = glow })
            c.DrawRect(r, paint);
        using (var all = new SKPath())
        {
            all.AddRect(r);
            Ink.Grain(c, all, new SKColor(0xF0, 0x90, 0xA0), rng, 0.9f, 16);
        }
        Swirls(c, r, new SKColor(0xFF, 0xC0, 0xC8), rng, (int)(r.Width * r.Height / 8000), 24);
        for (int i = 0; i < 9; i++)
        {
            // A width of 1800 puts the ribs at 100, 300 and so on to 1700.
            float x = r.Left + (i + 0.5f) * r.Width / 9;
            using var rib = new SKPath();
            rib.MoveTo(x - 40, r.Bottom);
            rib.CubicTo(x - 120, r.Top + r.Height * 0.3f, x + 120, r.Top + r.Height * 0.05f, x + 60, r.Top - 20);
            // One path is stroked three times, narrower each time: 62 under 46 leaves a dark rim
            // of 8 on each side, and the line of 10 shades the middle.
            using (var p = Ink.Stroke(Ink.Line, 62)) c.DrawPath(rib, p);
            using (var p = Ink.Stroke(new SKColor(0xF8, 0xE2, 0xD0), 46)) c.DrawPath(rib, p);
            using (var p = Ink.Stroke(new SKColor(0xE0, 0xB8, 0xA0), 10)) c.DrawPath(rib, p);
        }
        for (int i = 0; i < 40; i++)
            Ink.Circle(c, rng.Range(r.Left, r.Right), rng.Range(r.Top, r.Bottom), rng.Range(8, 20), new SKColor(0xE8, 0x6A, 0x80), 4);
        // a pool of sea water at the bottom
        using (var pool = new SKPath())
        {
            var pts = new List<SKPoint>();
            // The surface wavers by 20 around a third of the height. Painting the pool after the
            // ribs and spots makes it cover their lower ends.
            for (float x = r.Left - 40; x <= r.Right + 40; x += 120) pts.Add(new SKPoint(x, r.Bottom - r.Height * 0.33f + rng.Range(-20, 20)));
            pool.AddPath(Ink.Smooth(pts, false));
            pool.LineTo(r.Right + 40, r.Bottom + 40);
            pool.LineTo(r.Left - 40, r.Bottom + 40);
            pool.Close();
            Ink.Shape(c, pool, new SKColor(0x3C, 0x7C, 0xB8), 8);
            Ink.Hatch(c, pool, new SKColor(0x9F, 0xD0, 0xF0), 26, 80, 4);
            Ink.Outline(c, pool, 8);
        }
    }

    /// <summary>A night sky full of stars of many sizes.</summary>
    public static void Night(SKCanvas c, SKRect r, Random rng, int stars)
    {
        Ink.Gradient(c, r, new SKColor(0x0E, 0x15, 0x3A), new SKColor(0x3A, 0x3C, 0x7A));
        // Six small dots go down for each large star, so 20 stars give 120 dots, and they lie
        // beneath the swirls and the stars.
        using (var dot = Ink.Fill(new SKColor(0xFF, 0xFF, 0xE0, 0xC0)))
            for (int i = 0; i < stars * 6; i++) c.DrawCircle(rng.Range(r.Left, r.Right), rng.Range(r.Top, r.Bottom), rng.Range(1.5f, 4), dot);
        Swirls(c, r, new SKColor(0x8A, 0x9A, 0xE8), rng, (int)(r.Width * r.Height / 9000), 24);
        for (int i = 0; i < stars; i++)
            StarSprite(c, rng.Range(r.Left, r.Right), rng.Range(r.Top, r.Bottom), rng.Range(14, 40), rng.Range(0, 72));
    }

    public static void StarSprite(SKCanvas c, float x, float y, float r, float rot)
    {
        // A five-pointed star looks the same every 72 degrees, which is why Night picks rot from 0
        // to 72. For r = 60 the inner radius is 28.8 and the edge value 8.4; below about r = 21
        // the minimum of 3 applies.
        using var star = Ink.Star(x, y, r, r * 0.48f, 5, rot);
        Ink.Shape(c, star, new SKColor(0xFF, 0xE0, 0x5A), Math.Max(3, r * 0.14f));
        Ink.Circle(c, x - r * 0.15f, y - r * 0.15f, r * 0.15f, new SKColor(0xFF, 0xFF, 0xF0), 0);
    }

    /// <summary>A sandy beach whose top edge waves around y.</summary>
    public static void Beach(SKCanvas c, SKRect r, float y, Random rng)
    {
        var pts = new List<SKPoint>();
        for (float x = r.Left - 60; x <= r.Right + 60; x += 140) pts.Add(new SKPoint(x, y + rng.Range(-30, 30)));
        using var sand = Ink.Smooth(pts, false);
        sand.LineTo(r.Right + 260, r.Bottom + 60);
        sand.LineTo(r.Left - 60, r.Bottom + 60);
        sand.Close();
        Ink.Shape(c, sand, new SKColor(0xF4, 0xD8, 0x9A), 9);
        Ink.Grain(c, sand, new SKColor(0xB8, 0x8A, 0x4A), rng, 1.6f, 10);
        Ink.Outline(c, sand, 9);
        for (int i = 0; i < 30; i++)
        {
            // The edge points lie at most 30 from y, so starting 60 below it keeps the finds on
            // the sand.
            float x = rng.Range(r.Left, r.Right), sy = rng.Range(y + 60, r.Bottom);
            switch (i % 3)
            {
                case 0: Creatures.Shell(c, x, sy, rng.Range(16, 30), Things.WallColors[rng.Next(Things.WallColors.Length)], rng.Range(-40, 40)); break;
                case 1: Creatures.Starfish(c, x, sy, rng.Range(18, 32), new SKColor(0xF2, 0x8A, 0x4A), rng.Range(0, 72)); break;
                default: Ink.Circle(c, x, sy, rng.Range(8, 16), new SKColor(0xC8, 0xB8, 0xA8), 4); break;
            }
        }
    }

    /// <summary>Green hills with flowers: the land around the town.</summary>
    public static void Hills(SKCanvas c, SKRect r, float y, Random rng, SKColor green)
    {
        var pts = new List<SKPoint>();
        for (float x = r.Left - 80; x <= r.Right + 80; x += 260) pts.Add(new SKPoint(x, y + rng.Range(-70, 40)));
        using var hill = Ink.Smooth(pts, false);
        hill.LineTo(r.Right + 280, r.Bottom + 80);
        hill.LineTo(r.Left - 80, r.Bottom + 80);
        hill.Close();
        Ink.Shape(c, hill, green, 9);
        Ink.Grain(c, hill, Ink.Shade(green, -0.4f), rng, 1.2f, 14);
        c.Save();
        // Blades may start 60 above y, where the hill's edge can lie lower, so the clip cuts off
        // whatever would stand in the air. Save and Restore confine the clip to the blades;
        // without them the outline, and whatever the caller draws next, would be cut too.
        c.ClipPath(hill, SKClipOperation.Intersect, true);
        using (var blade = Ink.Stroke(Ink.Shade(green, -0.45f), 5))
            for (int i = 0; i < (int)(r.Width * 0.5f); i++)
            {
                float gx = rng.Range(r.Left, r.Right), gy = rng.Range(y - 60, r.Bottom);
                c.DrawLine(gx, gy, gx - 10, gy - 26, blade);
                c.DrawLine(gx, gy, gx + 8, gy - 30, blade);
            }
        c.Restore();
        Ink.Outline(c, hill, 9);
        var flowers = new[] { new SKColor(0xFF, 0xE0, 0x4A), new SKColor(0xFF, 0x8A, 0xB0), SKColors.White, new SKColor(0xB0, 0x8A, 0xFF) };
        for (int i = 0; i < 140; i++)
        {
            float x = rng.Range(r.Left, r.Right), fy = rng.Range(y + 40, r.Bottom);
            var col = flowers[rng.Next(flowers.Length)];
            for (int k = 0; k < 5; k++)
            {
                // Petals sit 72 degrees apart, 10 from the centre with radius 8, so they reach to
                // within 2 of it. The heart of radius 6 is painted after them to cover their inner
                // ends.
                double a = k * Math.PI * 2 / 5;
                Ink.Circle(c, x + (float)Math.Cos(a) * 10, fy + (float)Math.Sin(a) * 10, 8, col, 3);
            }
            Ink.Circle(c, x, fy, 6, new SKColor(0xF0, 0x90, 0x20), 2);
        }
    }

    /// <summary>A row of houses along y, some with towers.</summary>
    public static void Town(SKCanvas c, float left, float right, float y, Random rng, float scale)
    {
        float x = left;
        // right limits where a house may begin, not where it ends, so the last one can reach past
        // it by up to 220 * scale. scale must be above zero, or x would not move on and the loop
        // would not end.
        while (x < right)
        {
            float w = rng.Range(120, 220) * scale;
            // About one house in five is a tower and takes its height from the taller range, which
            // starts where the range for plain houses ends.
            bool tower = rng.Next(5) == 0;
            Things.House(c, x + w / 2, y + rng.Range(-10, 10), w, (tower ? rng.Range(260, 380) : rng.Range(140, 260)) * scale, rng, tower);
            x += w + rng.Range(10, 40) * scale;
        }
    }
}
