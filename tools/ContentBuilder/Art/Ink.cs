/*
 * Holds the shared drawing tools: paint factories, path builders and routines that put shapes and
 * textures on a canvas. The usual path is to build an SKPath with one of the builders, pass it to
 * Shape, and add Grain or Hatch and a final Outline where texture is wanted. Returned paints and
 * paths belong to the caller, who disposes them, and the drawing routines leave the paths they are
 * given alone. Grain and Hatch restore the canvas state they change.
 */
using SkiaSharp;

namespace ContentBuilder.Art;

/// <summary>Drawing primitives of the book's style: bright fills, thick dark outlines, hand-made textures.</summary>
internal static class Ink
{
    public static readonly SKColor Line = new(0x2B, 0x1B, 0x15);

    public static SKPaint Fill(SKColor color) =>
        new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        IsAntialias = true,
        Color = color,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>Fills a shape and outlines it in the book's line colour.</summary>
    public static void Shape(SKCanvas canvas, SKPath path, SKColor fill, float outline)
    {
        // The stroke is centred on the path's edge, so half of its width falls on the fill and
        // half outside. An outline of 0 or less gives the fill alone, for callers that add texture
        // before the line.
        using (var paint = Fill(fill)) canvas.DrawPath(path, paint);
        if (outline > 0)
            using (var paint = Stroke(Line, outline)) canvas.DrawPath(path, paint);
    }

    public static void Outline(SKCanvas canvas, SKPath path, float width, SKColor? color = null)
    {
        using var paint = Stroke(color ?? Line, width);
        canvas.DrawPath(path, paint);
    }

    public static void Circle(SKCanvas canvas, float x, float y, float r, SKColor fill, float outline)
    {
        using var path = new SKPath();
        path.AddCircle(x, y, r);
        Shape(canvas, path, fill, outline);
    }

    public static void Segment(SKCanvas canvas, float x0, float y0, float x1, float y1, SKColor color, float width)
    {
        using var paint = Stroke(color, width);
        canvas.DrawLine(x0, y0, x1, y1, paint);
    }

    /// <summary>Scatters short strokes and dots inside a shape: the crayon grain that gives every area detail.</summary>
    public static void Grain(SKCanvas canvas, SKPath clip, SKColor tone, Random rng, float density, float size)
    {
        var bounds = clip.Bounds;
        // One mark per 40 size² of the bounding box, times density: 400 × 200 at size 10 and
        // density 1 gives 20. Marks outside the shape are clipped away, so the coverage does not
        // depend on its form. Very small shapes may get none, and size must be above zero.
        int count = (int)(bounds.Width * bounds.Height / (size * size * 40) * density);
        canvas.Save();
        canvas.ClipPath(clip, SKClipOperation.Intersect, true);
        using var stroke = Stroke(tone, size * 0.28f);
        using var dot = Fill(tone);
        for (int i = 0; i < count; i++)
        {
            float x = bounds.Left + (float)rng.NextDouble() * bounds.Width;
            float y = bounds.Top + (float)rng.NextDouble() * bounds.Height;
            // Opacity runs from 100 to 239 and replaces whatever alpha tone carries.
            byte alpha = (byte)(100 + rng.Next(140));
            // About a third of the marks are dots. A dot takes five random draws in all and a
            // stroke six, so the number used differs from seed to seed.
            if (rng.Next(3) == 0)
            {
                dot.Color = tone.WithAlpha(alpha);
                canvas.DrawCircle(x, y, size * (0.15f + (float)rng.NextDouble() * 0.35f), dot);
            }
            else
            {
                stroke.Color = tone.WithAlpha(alpha);
                double a = rng.NextDouble() * Math.PI;
                float len = size * (0.6f + (float)rng.NextDouble());
                canvas.DrawLine(x, y, x + (float)Math.Cos(a) * len, y + (float)Math.Sin(a) * len, stroke);
            }
        }
        canvas.Restore();
    }

    /// <summary>Parallel hatching inside a shape, for shadows.</summary>
    public static void Hatch(SKCanvas canvas, SKPath clip, SKColor tone, float spacing, float angleDeg, float width)
    {
        var b = clip.Bounds;
        canvas.Save();
        canvas.ClipPath(clip, SKClipOperation.Intersect, true);
        canvas.Translate(b.MidX, b.MidY);
        canvas.RotateDegrees(angleDeg);
        // Measured from the centre to both sides, this is more than half the diagonal of the
        // bounds, so the lines cover the shape at any angle.
        float reach = Math.Max(b.Width, b.Height);
        using var paint = Stroke(tone, width);
        // spacing has to be positive, because it is what moves the loop forward.
        for (float x = -reach; x <= reach; x += spacing) canvas.DrawLine(x, -reach, x, reach, paint);
        canvas.Restore();
    }

    /// <summary>
    /// Positive f moves each channel towards white, negative f towards black, and alpha is kept.
    /// For a channel of 61, 0.5 gives 158 and -0.4 gives 36, as fractions are cut off. The clamp
    /// holds results in range when f goes beyond -1 or 1.
    /// </summary>
    public static SKColor Shade(SKColor c, float f)
    {
        static byte Mix(byte v, float f) => (byte)Math.Clamp(f >= 0 ? v + (255 - v) * f : v * (1 + f), 0, 255);
        return new SKColor(Mix(c.Red, f), Mix(c.Green, f), Mix(c.Blue, f), c.Alpha);
    }

    /// <summary>
    /// t = 0 gives a and t = 1 gives b. Unlike Shade this has no clamp, so t must stay between 0
    /// and 1 for the byte casts to hold.
    /// </summary>
    public static SKColor Lerp(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>An irregular rounded shape (cloud, bush, rock) through wobbling points on an ellipse.</summary>
    public static SKPath Blob(float cx, float cy, float rx, float ry, Random rng, float wobble, int points)
    {
        var pts = new SKPoint[points];
        for (int i = 0; i < points; i++)
        {
            double a = i * 2 * Math.PI / points;
            // One factor scales both radii, so a point moves in or out along its own ray. A wobble
            // of 0.2 gives factors from 0.8 to 1.2.
            float k = 1 + ((float)rng.NextDouble() * 2 - 1) * wobble;
            pts[i] = new SKPoint(cx + (float)Math.Cos(a) * rx * k, cy + (float)Math.Sin(a) * ry * k);
        }
        return Smooth(pts, true);
    }

    /// <summary>A smooth curve through points (Catmull-Rom turned into cubic Béziers).</summary>
    public static SKPath Smooth(IReadOnlyList<SKPoint> pts, bool closed)
    {
        var path = new SKPath();
        int n = pts.Count;
        // Needs at least one point, because the first is read without a check.
        path.MoveTo(pts[0]);
        int segments = closed ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            // A closed curve wraps round to find its neighbours, while an open one repeats its end
            // points. With 7 points, segment 0 takes point 6 as its predecessor when closed and
            // point 0 when open.
            SKPoint p0 = pts[closed ? (i - 1 + n) % n : Math.Max(i - 1, 0)];
            SKPoint p1 = pts[i];
            SKPoint p2 = pts[(i + 1) % n];
            SKPoint p3 = pts[closed ? (i + 2) % n : Math.Min(i + 2, n - 1)];
            // The tangent at a point is half the distance between its neighbours, and a Bézier
            // handle is a third of the tangent, hence the 6. The curve passes through the given
            // points themselves.
            path.CubicTo(p1.X + (p2.X - p0.X) / 6, p1.Y + (p2.Y - p0.Y) / 6,
                p2.X - (p3.X - p1.X) / 6, p2.Y - (p3.Y - p1.Y) / 6, p2.X, p2.Y);
        }
        if (closed) path.Close();
        return path;
    }

    public static SKPath Star(float cx, float cy, float outer, float inner, int points, float rotationDeg)
    {
        var path = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            // Corners are 180 / points degrees apart, 36 for five points, and alternate between
            // outer and inner. The 90 degrees taken off make the first tip point up at rotation 0.
            double a = (rotationDeg - 90) * Math.PI / 180 + i * Math.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            var p = new SKPoint(cx + (float)Math.Cos(a) * r, cy + (float)Math.Sin(a) * r);
            if (i == 0) path.MoveTo(p); else path.LineTo(p);
        }
        path.Close();
        return path;
    }

    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        var path = new SKPath();
        path.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return path;
    }

    public static SKPath Ellipse(float cx, float cy, float rx, float ry)
    {
        var path = new SKPath();
        path.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return path;
    }

    public static SKPath Polygon(params SKPoint[] pts)
    {
        var path = new SKPath();
        path.AddPoly(pts, true);
        return path;
    }

    public static void Gradient(SKCanvas canvas, SKRect rect, SKColor top, SKColor bottom)
    {
        using var shader = SKShader.CreateLinearGradient(new SKPoint(rect.Left, rect.Top), new SKPoint(rect.Left, rect.Bottom),
            [top, bottom], null, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader, IsAntialias = true };
        canvas.DrawRect(rect, paint);
    }

    /// <summary>
    /// Takes one draw from the generator per call: a draw of 0.25 with the range -40 to 40 gives
    /// -20.
    /// </summary>
    public static float Range(this Random rng, float min, float max) => min + (float)rng.NextDouble() * (max - min);
}
