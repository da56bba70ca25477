/*
 * Paints a whole frame from the timeline and a time alone, keeping nothing between frames, so the
 * same input gives the same picture. Draw asks the timeline for the current sign, has PoseOf turn
 * that syllable and the one before into hand poses, and blends the two. It then paints from back
 * to front: body, head, arms, hands and the caption. Coordinates are pixels with y pointing down.
 */
using ContentBuilder.Art;
using SkiaSharp;

namespace ContentBuilder.Video;

/// <summary>Draws one frame of the stylised signer: a friendly figure whose hands move through a sign for every
/// syllable (place from its first consonant, the other hand from its vowel, the hand shape from its last consonant)
/// while the mouth shapes the syllable, and the word being signed is written underneath.</summary>
internal sealed class SignerRenderer(SKTypeface typeface)
{
    /// <summary>
    /// Both sizes must stay even, because the video is encoded as yuv420p, which halves the colour
    /// planes each way.
    /// </summary>
    public const int Width = 360;
    public const int Height = 480;
    private static readonly SKColor Skin = new(0xF2, 0xC2, 0x96);
    private static readonly SKColor Sweater = new(0x2F, 0x8F, 0x6A);
    /// <summary>
    /// L and R are sides of the picture as the viewer sees it, not the figure's own left and right.
    /// </summary>
    private static readonly SKPoint ShoulderL = new(120, 330), ShoulderR = new(240, 330);
    private static readonly SKPoint RestL = new(135, 410), RestR = new(225, 410);

    private readonly record struct Pose(SKPoint Right, SKPoint Left, int Fingers, float Turn);

    public void Draw(SKCanvas c, SignTimeline timeline, double time)
    {
        Ink.Gradient(c, new SKRect(0, 0, Width, Height), new SKColor(0xD8, 0xF2, 0xEC), new SKColor(0x9A, 0xD8, 0xD0));
        var at = timeline.At(time);
        Pose pose;
        float mouth = 0;
        bool exclaim = false;
        string word = "";
        if (at is var (unit, progress, previous))
        {
            var target = PoseOf(unit.Syllable);
            // With no sign just before this one, the hands set out from the rest pose.
            var from = previous is { } p ? PoseOf(p.Syllable) : new Pose(RestR, RestL, 5, 0);
            // The hands travel during the first 40% of the sign and then hold: a 0.5 s sign
            // arrives after 0.2 s. The finger count cannot be blended, so it switches once the
            // move is past halfway.
            float k = (float)Smooth(Math.Min(1, progress / 0.4));
            pose = new Pose(Lerp(from.Right, target.Right, k), Lerp(from.Left, target.Left, k), k > 0.5f ? target.Fingers : from.Fingers,
                from.Turn + (target.Turn - from.Turn) * k);
            // a small beat of the hand in the middle of the sign
            pose = pose with { Right = new SKPoint(pose.Right.X, pose.Right.Y - (float)Math.Sin(Math.PI * progress) * 8) };
            // Opens widest at about 42% of the sign and is shut again from 83% on, so neighbouring
            // syllables look separate.
            mouth = (float)Math.Sin(Math.PI * Math.Min(1, progress * 1.2));
            exclaim = unit.Exclaim;
            word = unit.Word;
        }
        else pose = new Pose(RestR, RestL, 5, 0);

        // body
        using (var body = new SKPath())
        {
            body.MoveTo(60, Height);
            body.CubicTo(60, 360, 100, 318, 180, 318);
            body.CubicTo(260, 318, 300, 360, 300, Height);
            body.Close();
            Ink.Shape(c, body, Sweater, 5);
            Ink.Hatch(c, body, Ink.Shade(Sweater, 0.25f), 18, 90, 4);
            Ink.Outline(c, body, 5);
        }
        using (var collar = Ink.Ellipse(180, 322, 34, 12)) Ink.Shape(c, collar, Ink.Shade(Sweater, -0.2f), 4);
        using (var neck = Ink.RoundRect(164, 270, 32, 50, 10)) Ink.Shape(c, neck, Skin, 4);
        DrawHead(c, time, mouth, exclaim);
        // Arms and hands come after the head because the signing places reach up over the face.
        DrawArm(c, ShoulderL, pose.Left, -1);
        DrawArm(c, ShoulderR, pose.Right, 1);
        // DrawHand multiplies the turn by the side, so the two minus signs cancel: a turn of 40
        // tilts this hand 20° the same way as the other.
        DrawHand(c, pose.Left, 5, -pose.Turn * 0.5f, -1);
        DrawHand(c, pose.Right, pose.Fingers, pose.Turn, 1);

        // the word being signed
        using (var band = Ink.RoundRect(16, Height - 58, Width - 32, 46, 20)) Ink.Shape(c, band, new SKColor(0xFF, 0xF6, 0xE2, 0xE8), 4);
        if (word.Length > 0)
        {
            using var font = new SKFont(typeface, 28);
            using var ink = Ink.Fill(Ink.Line);
            c.DrawText(word, Width / 2f, Height - 24, SKTextAlign.Center, font, ink);
        }
    }

    /// <summary>
    /// Needs a Hangul syllable from U+AC00 to U+D7A3, which is what the timeline hands out. Unicode
    /// orders these by first consonant, vowel and last consonant, with 28 endings per vowel and 21
    /// × 28 = 588 syllables per first consonant. For U+D55C the code is 10588, giving 18, 0 and 4:
    /// right hand at (252, 306), left at (110, 300), 5 fingers, turn -40.
    /// </summary>
    private static Pose PoseOf(char syllable)
    {
        int code = syllable - 0xAC00;
        int initial = code / 588, medial = code % 588 / 28, final = code % 28;
        // the right hand's places: a 5 × 4 grid from the forehead down to the chest
        var right = new SKPoint(150 + initial % 5 * 34, 150 + initial / 5 * 52);
        var left = new SKPoint(110 + medial % 3 * 30, 300 + medial / 3 * 14);
        // An ending of 0 means no last consonant and shows the open hand; the others give 1 to 5
        // fingers. The turn runs from -40 to 40 in steps of 10.
        return new Pose(right, left, final == 0 ? 5 : 1 + final % 5, (initial * 7 + medial * 3) % 9 * 10 - 40);
    }

    private static void DrawHead(SKCanvas c, double time, float mouth, bool exclaim)
    {
        using (var hair = Ink.Ellipse(180, 176, 92, 96)) Ink.Shape(c, hair, new SKColor(0x4A, 0x2A, 0x1A), 5);
        using (var face = Ink.Ellipse(180, 196, 80, 84)) Ink.Shape(c, face, Skin, 5);
        using (var fringe = new SKPath())
        {
            fringe.MoveTo(100, 180);
            fringe.CubicTo(110, 100, 250, 96, 262, 180);
            fringe.CubicTo(230, 140, 160, 150, 100, 180);
            Ink.Shape(c, fringe, new SKColor(0x4A, 0x2A, 0x1A), 5);
        }
        // a blink every few seconds
        double phase = time % 3.7;
        // The eyes are shut for the last 0.15 s of each 3.7 s, about two frames at 15 a second.
        bool blink = phase > 3.55;
        foreach (float x in new[] { 150f, 210f })
        {
            if (blink) Ink.Segment(c, x - 12, 198, x + 12, 198, Ink.Line, 5);
            else
            {
                Ink.Circle(c, x, 198, 12, Ink.Line, 0);
                Ink.Circle(c, x + 4, 193, 4, SKColors.White, 0);
            }
            float lift = exclaim ? 10 : 0;
            Ink.Segment(c, x - 14, 174 - lift, x + 14, 172 - lift, Ink.Line, 5);
        }
        Ink.Circle(c, 132, 228, 11, new SKColor(0xF2, 0x86, 0x86, 0xA0), 0);
        Ink.Circle(c, 228, 228, 11, new SKColor(0xF2, 0x86, 0x86, 0xA0), 0);
        using var m = Ink.Ellipse(180, 240, 18 + mouth * 4, 5 + mouth * 13);
        Ink.Shape(c, m, new SKColor(0xA8, 0x2E, 0x3A), 4);
    }

    private static void DrawArm(SKCanvas c, SKPoint shoulder, SKPoint hand, int side)
    {
        // The elbow is the curve's control point, so the arm bends towards it without touching it.
        // It lies 38 outwards and 30 below the lower end, which keeps the arm hanging even when
        // the hand is raised.
        var elbow = new SKPoint((shoulder.X + hand.X) / 2 + side * 38, Math.Max(shoulder.Y, hand.Y) + 30);
        using var path = new SKPath();
        path.MoveTo(shoulder);
        path.QuadTo(elbow, hand);
        using (var outline = Ink.Stroke(Ink.Line, 40)) c.DrawPath(path, outline);
        using (var sleeve = Ink.Stroke(Sweater, 30)) c.DrawPath(path, sleeve);
    }

    /// <summary>
    /// The count includes the thumb, which is drawn for every hand shape: 1 shows the thumb alone,
    /// 3 adds two fingers. Everything is drawn around the origin after moving and turning the
    /// canvas, so Restore must follow or later shapes would shift too.
    /// </summary>
    private static void DrawHand(SKCanvas c, SKPoint p, int fingers, float turn, int side)
    {
        c.Save();
        c.Translate(p.X, p.Y);
        c.RotateDegrees(turn * side);
        for (int i = 0; i < 4; i++)
        {
            bool up = i < fingers - 1 || fingers == 5;
            float x = -12 + i * 8;
            if (up) Ink.Segment(c, x, -8, x + (i - 1.5f) * 2, -34 + Math.Abs(i - 1.5f) * 4, Ink.Line, 10);
            if (up) Ink.Segment(c, x, -8, x + (i - 1.5f) * 2, -34 + Math.Abs(i - 1.5f) * 4, Skin, 6);
        }
        Ink.Segment(c, -side * 14, 4, -side * 28, -10, Ink.Line, 11);
        Ink.Segment(c, -side * 14, 4, -side * 28, -10, Skin, 7);
        // Comes last to cover the lower ends of the fingers and thumb.
        using (var palm = Ink.RoundRect(-17, -12, 34, 30, 12)) Ink.Shape(c, palm, Skin, 4);
        c.Restore();
    }

    private static double Smooth(double x) => x * x * (3 - 2 * x);

    private static SKPoint Lerp(SKPoint a, SKPoint b, float k) => new(a.X + (b.X - a.X) * k, a.Y + (b.Y - a.Y) * k);
}
