/*
 * Draws a person from a PersonLook, which gives colours, height, beard and hat, and from a pose
 * and a face. Draw sets up local units with the origin on the ground between the feet, so heights
 * are negative, and derives head, shoulder and hip levels from the body height. It then paints
 * legs, shirt, arms, head, beard, hair and face in that order, each over the one before. DrawHair
 * and DrawFace depend on the transform and on the head position and radius that Draw passes on.
 * The pose only moves feet and hands, and the face only changes eyes, brows and mouth.
 */
using SkiaSharp;

namespace ContentBuilder.Art;

/// <summary>Draws the story's people: round heads, big eyes, striped clothes.</summary>
internal static class People
{
    public enum Pose { Stand, Scared, Cheer, Walk, Sit, Swim, Point }

    public enum Face { Smile, Open, Worried, Sleep }

    /// <summary>A person standing with feet at (x, y); the unit height is about 520 × scale.</summary>
    public static void Draw(SKCanvas c, PersonLook look, float x, float y, float scale, Pose pose, Face face, Random rng, bool mirror = false)
    {
        c.Save();
        c.Translate(x, y);
        // A negative x scale mirrors the whole figure, so a pointing arm, drawn to the right
        // below, then points left.
        c.Scale(mirror ? -scale : scale, scale);
        float h = look.Height;
        // At height 1 and head radius 78 the levels come out as head centre -504.4, shoulders
        // -406.4 and hips -187.2. Head size and limb widths do not follow the height, so a smaller
        // person has a relatively larger head.
        float body = 520 * h;
        float headR = look == PersonLook.Pelko ? 92 : 78;
        float headY = -body + headR * 0.2f;
        float shoulderY = headY + headR + 20;
        float hipY = -body * 0.36f;
        float ow = 9;

        // legs
        var leg = look.Trousers;
        (float lx, float rx, float lyFoot, float ryFoot) = pose switch
        {
            Pose.Walk => (-60f, 55f, -5f, 0f),
            Pose.Sit => (-70f, 70f, -40f, -40f),
            Pose.Swim => (-80f, 70f, -30f, 10f),
            Pose.Cheer => (-55f, 55f, 0f, 0f),
            _ => (-36f, 36f, 0f, 0f),
        };
        // The leg stops 30 above the foot's level, and the shoe drawn afterwards covers its
        // rounded end.
        DrawLimb(c, -24, hipY, lx, lyFoot - 30, leg, 50, ow);
        DrawLimb(c, 24, hipY, rx, ryFoot - 30, leg, 50, ow);
        using (var shoe = Ink.Ellipse(lx - 8, lyFoot - 22, 40, 24)) Ink.Shape(c, shoe, new SKColor(0x5A, 0x33, 0x1E), ow);
        using (var shoe = Ink.Ellipse(rx + 8, ryFoot - 22, 40, 24)) Ink.Shape(c, shoe, new SKColor(0x5A, 0x33, 0x1E), ow);

        // arms behind the body first when hanging
        (SKPoint lh, SKPoint rh) = pose switch
        {
            Pose.Scared => (new SKPoint(-150, headY - 60), new SKPoint(150, headY - 60)),
            Pose.Cheer => (new SKPoint(-160, headY - 110), new SKPoint(160, headY - 110)),
            Pose.Walk => (new SKPoint(-110, hipY - 10), new SKPoint(120, hipY - 60)),
            Pose.Swim => (new SKPoint(-190, shoulderY - 20), new SKPoint(190, shoulderY - 40)),
            Pose.Point => (new SKPoint(-90, hipY + 10), new SKPoint(210, shoulderY - 60)),
            Pose.Sit => (new SKPoint(-100, hipY + 20), new SKPoint(100, hipY + 20)),
            _ => (new SKPoint(-95, hipY + 20), new SKPoint(95, hipY + 20)),
        };

        // shirt with stripes
        using (var shirt = new SKPath())
        {
            shirt.MoveTo(-70, shoulderY);
            shirt.CubicTo(-96, shoulderY + 40, -92, hipY, -80, hipY + 30);
            shirt.LineTo(80, hipY + 30);
            shirt.CubicTo(92, hipY, 96, shoulderY + 40, 70, shoulderY);
            shirt.Close();
            // No outline yet: stripes and grain go on the fill first, and the line follows once
            // the clip is lifted, so that its outer half is not cut off.
            Ink.Shape(c, shirt, look.Shirt, 0);
            c.Save();
            c.ClipPath(shirt, SKClipOperation.Intersect, true);
            // Stripes are 16 high and repeat every 44 units down to the hem, so their number
            // follows the height: at height 1 there are six, the last one cut by the hem.
            using (var stripe = Ink.Fill(look.Stripe))
                for (float sy = shoulderY + 22; sy < hipY + 30; sy += 44) c.DrawRect(-120, sy, 240, 16, stripe);
            Ink.Grain(c, shirt, Ink.Shade(look.Shirt, -0.45f), rng, 0.6f, 16);
            c.Restore();
            Ink.Outline(c, shirt, ow);
        }
        // The arms start inside the shirt's shoulders, and the hands are drawn last to cover the
        // sleeve ends.
        DrawLimb(c, -66, shoulderY + 16, lh.X, lh.Y, look.Shirt, 36, ow);
        DrawLimb(c, 66, shoulderY + 16, rh.X, rh.Y, look.Shirt, 36, ow);
        Ink.Circle(c, lh.X, lh.Y, 24, look.Skin, ow);
        Ink.Circle(c, rh.X, rh.Y, 24, look.Skin, ow);

        // head
        using (var head = Ink.Ellipse(0, headY, headR, headR * 0.95f)) Ink.Shape(c, head, look.Skin, ow);
        Ink.Circle(c, -headR, headY + 5, 17, look.Skin, ow * 0.8f);
        Ink.Circle(c, headR, headY + 5, 17, look.Skin, ow * 0.8f);
        if (look.Beard)
            using (var beard = new SKPath())
            {
                // Two curves form a crescent: the outer one hangs to about 1.1 head radii below
                // the head's centre, the inner one to about 0.45. Its grain draws from rng, so
                // people with a beard use more random numbers.
                beard.MoveTo(-headR * 0.9f, headY + 5);
                beard.CubicTo(-headR * 0.8f, headY + headR * 1.5f, headR * 0.8f, headY + headR * 1.5f, headR * 0.9f, headY + 5);
                beard.CubicTo(headR * 0.5f, headY + headR * 0.6f, -headR * 0.5f, headY + headR * 0.6f, -headR * 0.9f, headY + 5);
                Ink.Shape(c, beard, look.Hair, ow);
                Ink.Grain(c, beard, Ink.Shade(look.Hair, 0.35f), rng, 1.2f, 10);
            }
        DrawHair(c, look, headY, headR, ow, rng);
        // Has to come last, because the mouth partly overlaps the beard and must stay visible on
        // it.
        DrawFace(c, headY, headR, face, look.Beard, ow);
        c.Restore();
    }

    /// <summary>
    /// The dark segment is wider by ow on each side, and its round caps also extend past both ends,
    /// so a single coloured line on top gets an outline all round. A width of 36 with ow = 9 makes
    /// 54.
    /// </summary>
    private static void DrawLimb(SKCanvas c, float x0, float y0, float x1, float y1, SKColor color, float width, float ow)
    {
        Ink.Segment(c, x0, y0, x1, y1, Ink.Line, width + ow * 2);
        Ink.Segment(c, x0, y0, x1, y1, color, width);
    }

    private static void DrawHair(SKCanvas c, PersonLook look, float headY, float r, float ow, Random rng)
    {
        // There is no default case, so a headwear value not listed here leaves the head bare.
        switch (look.Hat)
        {
            case PersonLook.Headwear.None:
                using (var hair = new SKPath())
                {
                    // The upper curve goes over the skull and the lower one comes back across the
                    // forehead, which leaves a fringe that is uneven from left to right.
                    hair.MoveTo(-r * 0.95f, headY - r * 0.15f);
                    hair.CubicTo(-r, headY - r * 1.25f, r, headY - r * 1.25f, r * 0.95f, headY - r * 0.15f);
                    hair.CubicTo(r * 0.5f, headY - r * 0.55f, -r * 0.2f, headY - r * 0.4f, -r * 0.95f, headY - r * 0.15f);
                    Ink.Shape(c, hair, look.Hair, ow);
                    using var tuft = new SKPath();
                    tuft.MoveTo(-10, headY - r * 0.92f);
                    tuft.CubicTo(-30, headY - r * 1.5f, 30, headY - r * 1.6f, 40, headY - r * 1.35f);
                    tuft.CubicTo(20, headY - r * 1.3f, 10, headY - r * 1.1f, 18, headY - r * 0.9f);
                    Ink.Shape(c, tuft, look.Hair, ow);
                }
                break;
            case PersonLook.Headwear.Bandana:
                using (var band = new SKPath())
                {
                    band.MoveTo(-r * 1.02f, headY - r * 0.2f);
                    band.CubicTo(-r, headY - r * 1.3f, r, headY - r * 1.3f, r * 1.02f, headY - r * 0.2f);
                    band.Close();
                    Ink.Shape(c, band, look.HatColor, ow);
                    c.Save();
                    // Dots are spread over a box larger than the cloth, and the clip cuts them at
                    // its edge. They use 28 random draws, while the other kinds of headwear use
                    // none.
                    c.ClipPath(band, SKClipOperation.Intersect, true);
                    for (int i = 0; i < 14; i++)
                        Ink.Circle(c, rng.Range(-r, r), headY - rng.Range(0.3f, 1.1f) * r, 7, SKColors.White, 0);
                    c.Restore();
                    // The knot sticks out to 1.6 r, well beyond the band, so it must wait until
                    // the clip has been removed.
                    using var knot = Ink.Polygon(new SKPoint(r * 0.9f, headY - r * 0.4f), new SKPoint(r * 1.6f, headY - r * 0.7f), new SKPoint(r * 1.5f, headY - r * 0.1f));
                    Ink.Shape(c, knot, look.HatColor, ow);
                }
                break;
            case PersonLook.Headwear.Cap:
                using (var cap = new SKPath())
                {
                    cap.MoveTo(-r * 0.95f, headY - r * 0.3f);
                    cap.CubicTo(-r * 0.9f, headY - r * 1.35f, r * 0.9f, headY - r * 1.35f, r * 0.95f, headY - r * 0.3f);
                    cap.Close();
                    Ink.Shape(c, cap, look.HatColor, ow);
                    // At angle 0 the hatching gives upright stripes 22 units apart. They run over
                    // the inner half of the outline, so the outline is drawn again afterwards.
                    Ink.Hatch(c, cap, Ink.Shade(look.HatColor, 0.4f), 22, 0, 8);
                    Ink.Outline(c, cap, ow);
                    Ink.Circle(c, 0, headY - r * 1.08f, 16, SKColors.White, ow * 0.8f);
                }
                break;
            case PersonLook.Headwear.Captain:
                using (var crown = Ink.RoundRect(-r * 0.85f, headY - r * 1.35f, r * 1.7f, r * 0.75f, 20))
                {
                    Ink.Shape(c, crown, SKColors.White, ow);
                    // The brim spans -0.7 r to -0.4 r and the crown ends at -0.6 r, so drawing the
                    // brim second hides the crown's lower edge.
                    using var brim = Ink.RoundRect(-r * 1.05f, headY - r * 0.7f, r * 2.1f, r * 0.3f, 10);
                    Ink.Shape(c, brim, look.HatColor, ow);
                    using var badge = Ink.Star(0, headY - r * 1.0f, 22, 10, 5, 0);
                    Ink.Shape(c, badge, new SKColor(0xF5, 0xC2, 0x1B), ow * 0.6f);
                }
                break;
        }
    }

    private static void DrawFace(SKCanvas c, float headY, float r, Face face, bool beard, float ow)
    {
        float ey = headY - r * 0.05f;
        float ex = r * 0.38f;
        if (face == Face.Sleep)
        {
            using var lid = Ink.Stroke(Ink.Line, ow);
            // A sweep from 0 to 180 degrees is the lower half of the oval, because y points down,
            // and it reads as a closed lid.
            c.DrawArc(new SKRect(-ex - 16, ey - 10, -ex + 16, ey + 14), 0, 180, false, lid);
            c.DrawArc(new SKRect(ex - 16, ey - 10, ex + 16, ey + 14), 0, 180, false, lid);
        }
        else
        {
            // Worried and Open get wider eyes, 19 instead of 16. The highlight's size follows the
            // radius, but its offset is the same for both eyes, so the light seems to come from
            // one side.
            float eyeR = face == Face.Worried || face == Face.Open ? 19 : 16;
            foreach (float sx in new[] { -ex, ex })
            {
                Ink.Circle(c, sx, ey, eyeR, Ink.Line, 0);
                Ink.Circle(c, sx + 5, ey - 6, eyeR * 0.38f, SKColors.White, 0);
            }
            if (face == Face.Worried)
            {
                Ink.Segment(c, -ex - 20, ey - 42, -ex + 16, ey - 32, Ink.Line, 7);
                Ink.Segment(c, ex + 20, ey - 42, ex - 16, ey - 32, Ink.Line, 7);
            }
        }
        Ink.Circle(c, -r * 0.62f, headY + r * 0.3f, 16, new SKColor(0xF2, 0x86, 0x86, 0xB0), 0);
        Ink.Circle(c, r * 0.62f, headY + r * 0.3f, 16, new SKColor(0xF2, 0x86, 0x86, 0xB0), 0);
        // With a beard the mouth sits a little higher, at 0.42 of the radius, near the beard's
        // upper edge at about 0.45.
        float my = headY + r * (beard ? 0.42f : 0.45f);
        switch (face)
        {
            case Face.Open:
                using (var mouth = Ink.Ellipse(0, my + 6, 22, 28)) Ink.Shape(c, mouth, new SKColor(0x8A, 0x1E, 0x2A), ow * 0.7f);
                break;
            case Face.Worried:
                using (var p = Ink.Stroke(Ink.Line, ow))
                    c.DrawArc(new SKRect(-26, my + 2, 26, my + 34), 200, 140, false, p);
                break;
            // Smile and Sleep share this mouth, so a sleeping face smiles.
            default:
                using (var smile = new SKPath())
                {
                    smile.MoveTo(-32, my - 6);
                    smile.CubicTo(-20, my + 30, 20, my + 30, 32, my - 6);
                    smile.Close();
                    Ink.Shape(c, smile, new SKColor(0xB8, 0x2E, 0x3A), ow * 0.7f);
                }
                break;
        }
    }
}
