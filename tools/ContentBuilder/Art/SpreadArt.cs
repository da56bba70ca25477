/*
 * Builds the picture of each double page as a list of painters. Layers picks a spread by number
 * and returns its Layer objects, each made from a name, a flag and a lambda that takes a canvas
 * and a random source. Building the list paints nothing: drawing happens when a caller runs the
 * lambdas, and later layers are meant to cover earlier ones, so list order matters. The lambdas
 * place scenery, things, creatures and people mostly at literal coordinates and take scatter and
 * texture from the random source. TwinkleStars gives star positions for spread 7 separately, from
 * a fixed seed of its own.
 */
using SkiaSharp;
using static ContentBuilder.Art.People;

namespace ContentBuilder.Art;

/// <summary>The picture of every double page, as layers from back to front.</summary>
internal static class SpreadArt
{
    /// <summary>
    /// Positions in the layers are mostly literal numbers in this 2480 × 1760 space, so a change
    /// here stretches the fills that run to Width or Height but leaves figures and horizons where
    /// they are.
    /// </summary>
    public const int Width = 2480;
    public const int Height = 1760;
    public const int PageWidth = Width / 2;
    private static readonly SKRect All = new(0, 0, Width, Height);

    /// <summary>
    /// Spreads run from 1 to 10 and other numbers throw. In each arm "back" comes first and is the
    /// layer passed false; the rest pass true. Calls inside a lambda share one random source, so
    /// adding, removing or reordering a call that draws from it changes the shapes after it, even
    /// under the same seed.
    /// </summary>
    public static IReadOnlyList<Layer> Layers(int spread) => spread switch
    {
        1 =>
        [
            new("back", false, (c, r) =>
            {
                // The sky reaches down to 820 while the sea starts at 800; the overlap leaves no
                // bare strip at the horizon. The other spreads with sea overlap the two in the
                // same way.
                Scenery.Sky(c, new SKRect(0, 0, Width, 820), new SKColor(0x6C, 0xC4, 0xF0), new SKColor(0xD8, 0xF2, 0xFF), r, 7, SKColors.White);
                Scenery.Sea(c, new SKRect(0, 800, Width, Height), new SKColor(0x1E, 0x6F, 0xB8), new SKColor(0x7A, 0xCC, 0xE8), r, 0.2f);
                Scenery.Town(c, 1900, 2440, 812, r, 0.35f);
                // The hills go on before the near town, so that its houses stand in front of them.
                Scenery.Hills(c, new SKRect(0, 0, 1500, Height), 960, r, new SKColor(0x8C, 0xD0, 0x5A));
                Scenery.Town(c, 40, 1100, 1000, r, 1f);
                Creatures.Gull(c, 1500, 300, 40); Creatures.Gull(c, 1600, 360, 30); Creatures.Gull(c, 700, 240, 36);
            }),
            new("voice", true, (c, r) =>
            {
                // The fourth colour byte is alpha, so the beams let the town and sea show through.
                using (var rays = Ink.Fill(new SKColor(0xFF, 0xF2, 0xA0, 0xB0)))
                    for (int i = 0; i < 7; i++)
                    {
                        // Seven triangles share the apex (1820, 330). Their feet are 60 wide and
                        // start every 110, from 1500 to 2160, which leaves gaps of 50. The cloud
                        // is painted afterwards and hides the apex.
                        using var beam = Ink.Polygon(new SKPoint(1820, 330), new SKPoint(1500 + i * 110, 760), new SKPoint(1560 + i * 110, 760));
                        c.DrawPath(beam, rays);
                    }
                Things.Cloud(c, 1820, 300, 520, new SKColor(0xFF, 0xF8, 0xE0), r);
                Things.Sun(c, 1820, 200, 70, r);
            }),
            new("pelko", true, (c, r) => Draw(c, PersonLook.Pelko, 880, 1330, 0.9f, Pose.Scared, Face.Worried, r)),
        ],
        2 =>
        [
            new("back", false, (c, r) =>
            {
                // The "waves" layer at the end of this spread is a second strip of sea from 1180.
                // The ship's hull reaches about 63 below its waterline at 1150, so the strip must
                // stay after the ship to cover the hull's foot.
                Scenery.Sky(c, new SKRect(0, 0, Width, 760), new SKColor(0x2A, 0x30, 0x48), new SKColor(0x6A, 0x70, 0x8A), r, 9, new SKColor(0x8A, 0x90, 0xA8));
                Scenery.Sea(c, new SKRect(0, 720, Width, Height), new SKColor(0x10, 0x3A, 0x6A), new SKColor(0x3A, 0x6A, 0x8A), r, 1f);
            }),
            new("lightning", true, (c, r) => { Things.Lightning(c, 420, 120, 420); Things.Lightning(c, 2050, 80, 360); }),
            new("ship", true, (c, r) => Things.Ship(c, 1240, 1150, 1.05f, -9, r, pelkoPeeking: true)),
            new("rain", true, (c, r) => Scenery.Rain(c, new SKRect(0, 0, Width, 1300), r, 260)),
            new("waves", true, (c, r) => Scenery.Sea(c, new SKRect(0, 1180, Width, 1380), new SKColor(0x14, 0x46, 0x80), new SKColor(0x2A, 0x5A, 0x90), r, 1f)),
        ],
        3 =>
        [
            new("back", false, (c, r) =>
            {
                Scenery.Sky(c, new SKRect(0, 0, Width, 900), new SKColor(0x3A, 0x40, 0x5A), new SKColor(0x8A, 0x90, 0xA8), r, 8, new SKColor(0x9A, 0xA0, 0xB8));
                Scenery.Rain(c, new SKRect(0, 0, Width, 900), r, 140);
                using (var deck = Ink.Polygon(new SKPoint(0, 900), new SKPoint(Width, 900), new SKPoint(Width, Height), new SKPoint(0, Height)))
                {
                    Ink.Shape(c, deck, Things.Wood, 0);
                    // Plank seams are 100 apart at the deck's far edge and 260 apart at the
                    // bottom, spread around x = 1240. Extended upwards they would meet near y =
                    // 362, which gives the perspective; the seam for i = 15 is vertical.
                    using (var plank = Ink.Stroke(Ink.Shade(Things.Wood, -0.45f), 6))
                        for (int i = 0; i < 30; i++) c.DrawLine(1240 + (i - 15) * 100, 900, 1240 + (i - 15) * 260, Height, plank);
                    for (int i = 0; i < 120; i++) Ink.Circle(c, r.Range(0, Width), r.Range(910, Height), 5, Ink.Shade(Things.Wood, -0.6f), 0);
                    Ink.Grain(c, deck, Ink.Shade(Things.Wood, 0.35f), r, 1f, 14);
                }
                using (var rail = Ink.RoundRect(-20, 760, Width + 40, 40, 14)) Ink.Shape(c, rail, Ink.Shade(Things.Wood, -0.2f), 9);
                // Posts run from 790 to 910, so they overlap both the rail, which ends at 800, and
                // the deck edge at 900. The last one starts at 2468 and runs off the picture.
                for (int i = 0; i < 25; i++)
                    using (var post = Ink.RoundRect(20 + i * 102, 790, 30, 120, 8)) Ink.Shape(c, post, Ink.Shade(Things.Wood, -0.1f), 7);
                using (var mast = Ink.RoundRect(1190, -20, 100, 940, 20)) Ink.Shape(c, mast, Ink.Shade(Things.Wood, -0.25f), 10);
                // Each turn of the rope is 8 lower and smaller than the one before, with the
                // horizontal radius going from 150 down to 60, so the rings nest instead of hiding
                // one another.
                for (int i = 0; i < 6; i++)
                    using (var coil = Ink.Stroke(new SKColor(0xD8, 0xB8, 0x78), 14)) c.DrawOval(2100, 1180 + i * 8, 150 - i * 18, 50 - i * 6, coil);
            }),
            new("barrel", true, (c, r) => Things.Barrel(c, 620, 1340, 1.5f, r)),
            new("person_1", true, (c, r) => Draw(c, PersonLook.KnifeGame[0], 1420, 1360, 0.85f, Pose.Stand, Face.Worried, r)),
            new("person_2", true, (c, r) => Draw(c, PersonLook.KnifeGame[1], 1700, 1360, 0.85f, Pose.Stand, Face.Open, r)),
            new("person_3", true, (c, r) => Draw(c, PersonLook.KnifeGame[2], 1980, 1360, 0.85f, Pose.Point, Face.Worried, r, mirror: true)),
            new("person_4", true, (c, r) => Draw(c, PersonLook.KnifeGame[3], 2250, 1360, 0.85f, Pose.Scared, Face.Open, r)),
        ],
        4 =>
        [
            new("back", false, (c, r) =>
            {
                Scenery.Sky(c, new SKRect(0, 0, Width, 820), new SKColor(0x5A, 0x88, 0xC0), new SKColor(0xF2, 0xE0, 0xB0), r, 7, new SKColor(0xF0, 0xF0, 0xF8));
                Things.Sun(c, 2150, 220, 90, r);
                Scenery.Sea(c, new SKRect(0, 800, Width, Height), new SKColor(0x1C, 0x62, 0xA8), new SKColor(0x6A, 0xB8, 0xE0), r, 0.35f);
            }),
            new("ship", true, (c, r) => Things.Ship(c, 520, 1040, 0.85f, 4, r)),
            new("pelko", true, (c, r) =>
            {
                // The pivot is 200 above the point given to Draw, so that point swings as well,
                // from (1480, 900) to about (1565, 881). Restore ends the tilt before anything
                // else uses the canvas.
                c.Save(); c.RotateDegrees(-25, 1480, 700);
                Draw(c, PersonLook.Pelko, 1480, 900, 0.7f, Pose.Scared, Face.Open, r);
                c.Restore();
            }),
            new("splash", true, (c, r) =>
            {
                using (var crown = new SKPath())
                {
                    // The crown runs from 1360 to 1920, centred on x = 1640 like the drops and the
                    // ring below.
                    crown.MoveTo(1360, 1170);
                    for (int i = 0; i <= 12; i++)
                    {
                        float x = 1380 + i * 43;
                        // Even steps give tall spikes and odd steps short ones: seven tall and six
                        // short over the 13 steps.
                        float tall = i % 2 == 0 ? r.Range(150, 260) : r.Range(40, 80);
                        crown.LineTo(x - 20, 1170 - tall * 0.5f);
                        // The control point lies above the visible tip, because a quadratic curve
                        // only goes halfway towards it. For tall = 200 the control is at y = 940
                        // and the tip at 1005.
                        crown.QuadTo(x, 1170 - tall - 30, x + 20, 1170 - tall * 0.5f);
                    }
                    crown.LineTo(1920, 1170);
                    crown.Close();
                    Ink.Shape(c, crown, new SKColor(0xC8, 0xEC, 0xFF), 8);
                    Ink.Hatch(c, crown, new SKColor(0x8A, 0xC8, 0xF0), 24, 80, 5);
                    Ink.Outline(c, crown, 8);
                }
                for (int i = 0; i < 9; i++)
                {
                    // Angles run from 1.1π to 1.9π. With y pointing down that is the upper half of
                    // the ellipse, so the drops arch over the crown; the middle one, at 1.5π, sits
                    // at (1640, 790).
                    double a = Math.PI * (1.1 + i * 0.1);
                    using var drop = Ink.Ellipse(1640 + (float)Math.Cos(a) * 330, 1090 + (float)Math.Sin(a) * 300, 22, 30);
                    Ink.Shape(c, drop, new SKColor(0xC8, 0xEC, 0xFF), 6);
                }
                // Painted after the crown so that the ring covers its straight lower edge at y =
                // 1170.
                using var ring = Ink.Ellipse(1640, 1175, 300, 60);
                Ink.Shape(c, ring, new SKColor(0xE8, 0xF8, 0xFF), 9);
                Ink.Hatch(c, ring, new SKColor(0x8A, 0xC8, 0xF0), 28, 0, 6);
                Ink.Outline(c, ring, 9);
            }),
        ],
        5 =>
        [
            new("back", false, (c, r) => Scenery.Deep(c, All, r, 0.2f)),
            new("fish", true, (c, r) => Scenery.Fishes(c, new SKRect(150, 150, 2300, 1200), r, 18, 55)),
            new("pelko", true, (c, r) =>
            {
                // The turn moves the figure's given point from (620, 900) to about (505, 864),
                // since the pivot is 200 higher.
                c.Save(); c.RotateDegrees(35, 620, 700);
                Draw(c, PersonLook.Pelko, 620, 900, 0.65f, Pose.Swim, Face.Worried, r);
                c.Restore();
            }),
            new("whale", true, (c, r) => Creatures.Whale(c, 1800, 820, 1.0f, 1f, true, r)),
        ],
        6 =>
        [
            new("back", false, (c, r) => Scenery.Belly(c, All, r)),
            new("fish", true, (c, r) => Scenery.Fishes(c, new SKRect(1300, 1260, 2300, 1360), r, 7, 40)),
            new("pelko", true, (c, r) => Draw(c, PersonLook.Pelko, 900, 1230, 0.95f, Pose.Sit, Face.Sleep, r)),
            new("thought", true, (c, r) =>
            {
                // Two growing circles lead up and right from the sleeper to the bubble. The hearts
                // must follow the bubble, whose white fill would otherwise hide them.
                Ink.Circle(c, 1090, 540, 22, SKColors.White, 7);
                Ink.Circle(c, 1170, 460, 34, SKColors.White, 7);
                using (var bubble = Ink.Blob(1700, 300, 250, 170, r, 0.08f, 14)) Ink.Shape(c, bubble, SKColors.White, 9);
                Things.Heart(c, 1640, 300, 70, new SKColor(0xE8, 0x3B, 0x5A));
                Things.Heart(c, 1790, 280, 46, new SKColor(0xF2, 0x86, 0xA6));
            }),
        ],
        7 =>
        [
            new("back", false, (c, r) =>
            {
                Scenery.Night(c, new SKRect(0, 0, Width, 900), r, 40);
                Scenery.Sea(c, new SKRect(0, 880, Width, Height), new SKColor(0x10, 0x22, 0x50), new SKColor(0x30, 0x44, 0x80), r, 0.15f);
            }),
            new("moon", true, (c, r) => Things.Moon(c, 420, 260, 130, r)),
            new("whale", true, (c, r) => Creatures.Whale(c, 1440, 1080, 0.95f, 0.8f, false, r)),
            new("pelko", true, (c, r) => Draw(c, PersonLook.Pelko, 1880, 1130, 0.42f, Pose.Point, Face.Smile, r)),
        ],
        8 =>
        [
            new("back", false, (c, r) =>
            {
                Scenery.Sky(c, new SKRect(0, 0, Width, 760), new SKColor(0xF8, 0xA8, 0x6A), new SKColor(0xFF, 0xE8, 0xB0), r, 6, new SKColor(0xFF, 0xF4, 0xE8));
                // The sun is centred at 700, above the sea's top edge at 740, and is painted first
                // so that the water covers its lower part and it appears to set.
                Things.Sun(c, 1240, 700, 140, r);
                Scenery.Sea(c, new SKRect(0, 740, Width, Height), new SKColor(0x2A, 0x8A, 0xC8), new SKColor(0x8A, 0xD0, 0xE8), r, 0.2f);
                Scenery.Beach(c, new SKRect(1300, 0, Width, Height), 1000, r);
                Creatures.Crab(c, 2250, 1330, 40);
                // Each gull uses three random values in the order x, y, size. The cloud comes
                // after the gulls and hides those that fall behind it.
                for (int i = 0; i < 9; i++) Creatures.Gull(c, r.Range(250, 2300), r.Range(250, 560), r.Range(24, 44));
                Things.Cloud(c, 700, 420, 300, new SKColor(0xFF, 0xF4, 0xE8), r);
            }),
            new("palm", true, (c, r) => { Things.Palm(c, 2250, 1100, 620, r); Things.Palm(c, 1950, 1060, 480, r); }),
            new("whale", true, (c, r) => Creatures.Whale(c, 620, 1060, 0.95f, 1f, false, r)),
            new("pelko", true, (c, r) =>
            {
                c.Save(); c.RotateDegrees(20, 1560, 900);
                Draw(c, PersonLook.Pelko, 1560, 1080, 0.55f, Pose.Cheer, Face.Open, r);
                c.Restore();
            }),
        ],
        9 =>
        [
            new("back", false, (c, r) =>
            {
                Scenery.Sky(c, new SKRect(0, 0, Width, 900), new SKColor(0x7A, 0xC8, 0xF2), new SKColor(0xE0, 0xF4, 0xFF), r, 6, SKColors.White);
                Scenery.Town(c, -40, Width + 40, 860, r, 1.2f);
                Scenery.Hills(c, All, 900, r, new SKColor(0xA8, 0xD8, 0x6A));
                using (var road = new SKPath())
                {
                    // The road is 500 wide at the bottom of the picture and 100 wide at y = 900.
                    // The second curve returns down the other side, so both sides must be kept in
                    // step when the bend is changed.
                    road.MoveTo(200, Height); road.CubicTo(500, 1200, 900, 1000, 1240, 900);
                    road.LineTo(1340, 900); road.CubicTo(1100, 1050, 800, 1300, 700, Height); road.Close();
                    Ink.Shape(c, road, new SKColor(0xE8, 0xC8, 0x8A), 8);
                    Ink.Grain(c, road, new SKColor(0xA8, 0x80, 0x48), r, 1.5f, 10);
                }
            }),
            new("pelko", true, (c, r) => Draw(c, PersonLook.Pelko, 900, 1320, 0.9f, Pose.Point, Face.Smile, r)),
            new("people", true, (c, r) =>
            {
                for (int i = 0; i < 4; i++)
                {
                    // Only three sailors are used, so the fourth figure repeats the first, without
                    // a hat. Shirts take roof colours 1 to 4, which sets the two apart as well;
                    // the with expression copies the look and leaves the shared entry unchanged.
                    var look = PersonLook.Sailors[i % 3] with { Shirt = Things.RoofColors[(i + 1) % Things.RoofColors.Length], Hat = i == 3 ? PersonLook.Headwear.None : PersonLook.Sailors[i % 3].Hat };
                    // Odd figures stand 60 higher and cheer, so the row does not look like one
                    // figure repeated.
                    Draw(c, look, 1500 + i * 240, 1330 - (i % 2) * 60, 0.75f, i % 2 == 0 ? Pose.Stand : Pose.Cheer, Face.Smile, r, mirror: true);
                }
            }),
            new("hearts", true, (c, r) =>
            {
                for (int i = 0; i < 9; i++) Things.Heart(c, r.Range(1400, 2350), r.Range(400, 700), r.Range(30, 60), new SKColor(0xE8, 0x3B, 0x5A));
            }),
        ],
        10 =>
        [
            new("back", false, (c, r) =>
            {
                Scenery.Sky(c, new SKRect(0, 0, Width, 900), new SKColor(0x5A, 0xB8, 0xF0), new SKColor(0xE8, 0xF8, 0xFF), r, 5, SKColors.White);
                var bands = new[] { new SKColor(0xE8, 0x3B, 0x2E), new SKColor(0xF5, 0x9A, 0x1C), new SKColor(0xF5, 0xD8, 0x2A), new SKColor(0x4C, 0xB8, 0x4A), new SKColor(0x2F, 0x7E, 0xD6), new SKColor(0x8E, 0x4F, 0xC9) };
                // Each band's rectangle is inset by 46, the same as the stroke width, so
                // neighbouring bands touch without a gap. The arc from 180 over 180 degrees is the
                // upper half, ending at y = 1100; the sea, painted next from 880, covers those
                // ends.
                for (int i = 0; i < bands.Length; i++)
                    using (var p = Ink.Stroke(bands[i], 46)) c.DrawArc(new SKRect(300 + i * 46, 200 + i * 46, 2180 - i * 46, 2000 - i * 46), 180, 180, false, p);
                Scenery.Sea(c, new SKRect(0, 880, Width, Height), new SKColor(0x2A, 0x8A, 0xC8), new SKColor(0x8A, 0xD0, 0xE8), r, 0.2f);
                Scenery.Beach(c, new SKRect(0, 0, 1500, Height), 1120, r);
                var confetti = new[] { new SKColor(0xE8, 0x3B, 0x2E), new SKColor(0xF5, 0xD8, 0x2A), new SKColor(0x4C, 0xB8, 0x4A), new SKColor(0x2F, 0x7E, 0xD6) };
                // Colours cycle by index, giving 40 pieces of each of the four. Positions are
                // random down to y = 1300 and may fall on the sea or the beach, which are already
                // painted.
                for (int i = 0; i < 160; i++)
                {
                    float x = r.Range(0, Width), y = r.Range(0, 1300);
                    using var bit = Ink.Polygon(new SKPoint(x, y), new SKPoint(x + 24, y + 6), new SKPoint(x + 18, y + 22));
                    Ink.Shape(c, bit, confetti[i % confetti.Length], 3);
                }
            }),
            new("whale", true, (c, r) => Creatures.Whale(c, 1900, 1020, 0.7f, 0.3f, true, r, spout: true)),
            new("people", true, (c, r) =>
            {
                for (int i = 0; i < 3; i++) Draw(c, PersonLook.Sailors[i], 180 + i * 300, 1360, 0.62f, Pose.Cheer, Face.Smile, r);
            }),
            new("pelko", true, (c, r) => Draw(c, PersonLook.Pelko, 1040, 1360, 0.75f, Pose.Cheer, Face.Smile, r)),
            new("balloons", true, (c, r) =>
            {
                var colors = new[] { new SKColor(0xE8, 0x3B, 0x2E), new SKColor(0xF5, 0xD8, 0x2A), new SKColor(0x2F, 0x7E, 0xD6), new SKColor(0x8E, 0x4F, 0xC9), new SKColor(0x4C, 0xB8, 0x4A) };
                // The base positions are 330 apart and the shift is at most about 40 each way, so
                // the balloons, about 102 wide, stay clear of one another. With five colours, the
                // last two balloons repeat the first two.
                for (int i = 0; i < 7; i++) Things.Balloon(c, 200 + i * 330 + r.Range(-40, 40), r.Range(220, 480), 60, colors[i % colors.Length]);
            }),
        ],
        _ => throw new ArgumentOutOfRangeException(nameof(spread)),
    };

    /// <summary>Where the twinkling stars of the night page sit (spread coordinates and radius).</summary>
    public static IReadOnlyList<(float X, float Y, float R)> TwinkleStars(int spread)
    {
        // Other spreads get an empty list, so callers need no null check.
        if (spread != 7) return [];
        // The fixed seed gives the same stars on each call, whatever random source the layers are
        // painted with.
        var rng = new Random(7_777);
        // The ranges keep the stars clear of the scene: x starts at 700 while the moon ends at
        // 550, and the lowest star ends near 806, above the sea at 880. ToArray fixes the values;
        // a lazy query would draw new ones from rng each time it was read.
        return Enumerable.Range(0, 12).Select(_ => (rng.Range(700, 2400), rng.Range(80, 760), rng.Range(28, 46))).ToArray();
    }
}
