using OpenCvSharp;

namespace Pelko.Vision;

/// <summary>Small homography helpers on row-major 3x3 arrays.</summary>
internal static class PlanarGeometry
{
    public static double[] FromMat(Mat h)
    {
        var m = new double[9];
        for (var r = 0; r < 3; r++)
        {
            for (var c = 0; c < 3; c++)
            {
                m[r * 3 + c] = h.At<double>(r, c);
            }
        }
        return m;
    }

    public static Point2f Project(ReadOnlySpan<double> h, double x, double y)
    {
        var w = h[6] * x + h[7] * y + h[8];
        return new Point2f((float)((h[0] * x + h[1] * y + h[2]) / w), (float)((h[3] * x + h[4] * y + h[5]) / w));
    }

    public static double ProjectW(double[] h, double x, double y) => h[6] * x + h[7] * y + h[8];

    public static double[] Multiply(ReadOnlySpan<double> a, ReadOnlySpan<double> b)
    {
        var m = new double[9];
        Multiply(a, b, m);
        return m;
    }

    /// <summary>The product written into nine of the caller's (a step of a frame's check, kept on the stack).</summary>
    public static Span<double> Multiply(ReadOnlySpan<double> a, ReadOnlySpan<double> b, Span<double> m)
    {
        for (var r = 0; r < 3; r++)
        {
            for (var c = 0; c < 3; c++)
            {
                m[r * 3 + c] = a[r * 3] * b[c] + a[r * 3 + 1] * b[3 + c] + a[r * 3 + 2] * b[6 + c];
            }
        }
        return m[..9];
    }

    public static double[]? Invert(double[] m)
    {
        var a = m[4] * m[8] - m[5] * m[7];
        var b = m[5] * m[6] - m[3] * m[8];
        var c = m[3] * m[7] - m[4] * m[6];
        var det = m[0] * a + m[1] * b + m[2] * c;
        if (Math.Abs(det) < 1e-12)
        {
            return null;
        }
        return
        [
            a / det, (m[2] * m[7] - m[1] * m[8]) / det, (m[1] * m[5] - m[2] * m[4]) / det,
            b / det, (m[0] * m[8] - m[2] * m[6]) / det, (m[2] * m[3] - m[0] * m[5]) / det,
            c / det, (m[1] * m[6] - m[0] * m[7]) / det, (m[0] * m[4] - m[1] * m[3]) / det,
        ];
    }

    public static double[] Scaling(double s) => [s, 0, 0, 0, s, 0, 0, 0, 1];

    public static Span<double> Scaling(double s, Span<double> into)
    {
        into[..9].Clear();
        (into[0], into[4], into[8]) = (s, s, 1);
        return into[..9];
    }

    /// <summary>Page corners in the frame: top-left, top-right, bottom-right, bottom-left.</summary>
    public static Point2f[] Corners(ReadOnlySpan<double> h, int width, int height) =>
    [
        Project(h, 0, 0), Project(h, width, 0), Project(h, width, height), Project(h, 0, height),
    ];

    /// <summary>The page corners written into four points of the caller's (the checks of every frame take them on the stack).</summary>
    public static Span<Point2f> Corners(ReadOnlySpan<double> h, int width, int height, Span<Point2f> into)
    {
        (into[0], into[1], into[2], into[3]) = (Project(h, 0, 0), Project(h, width, 0), Project(h, width, height), Project(h, 0, height));
        return into[..4];
    }

    /// <summary>
    /// True when the page maps to a convex quad in its own orientation (not mirrored, not folded through the
    /// horizon), which every view of a real flat page is: in front of the camera, every corner well apart from the
    /// others, every turn the same way, and every angle between <see cref="MinCornerAngleDegrees"/> and 180° less
    /// that. A sign test of the area alone passes quads whose corners (nearly) meet or whose sides cross.
    /// </summary>
    public static bool IsPlausibleQuad(double[] h, int width, int height)
    {
        if (ProjectW(h, 0, 0) <= 0 || ProjectW(h, width, 0) <= 0 || ProjectW(h, width, height) <= 0 || ProjectW(h, 0, height) <= 0)
        {
            return false;
        }
        return IsPlausibleQuad(Corners(h, width, height, stackalloc Point2f[4]));
    }

    /// <summary>The shape test of <see cref="IsPlausibleQuad(double[], int, int)"/> on corners in page order.</summary>
    public static bool IsPlausibleQuad(ReadOnlySpan<Point2f> q)
    {
        if (q.Length != 4)
        {
            return false;
        }
        foreach (var p in q)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
            {
                return false;
            }
        }
        var longest = 0.0;
        for (var i = 0; i < 4; i++)
        {
            for (var j = i + 1; j < 4; j++)
            {
                longest = Math.Max(longest, Distance(q[i], q[j]));
            }
        }
        var minSide = Math.Max(MinCornerDistancePixels, MinCornerDistanceShare * longest);
        for (var i = 0; i < 4; i++)
        {
            for (var j = i + 1; j < 4; j++)
            {
                if (Distance(q[i], q[j]) < minSide)
                {
                    return false;
                }
            }
        }
        var minSine = Math.Sin(MinCornerAngleDegrees * Math.PI / 180);
        for (var i = 0; i < 4; i++)
        {
            var a = q[i];
            var b = q[(i + 1) % 4];
            var c = q[(i + 2) % 4];
            double ux = b.X - a.X, uy = b.Y - a.Y, vx = c.X - b.X, vy = c.Y - b.Y;
            // Sine of the turn at b: positive for every corner of a quad in the page's own orientation, and far
            // enough from zero that no angle is nearly flat or nearly folded back.
            var sine = (ux * vy - uy * vx) / (Math.Sqrt(ux * ux + uy * uy) * Math.Sqrt(vx * vx + vy * vy));
            if (!(sine >= minSine))
            {
                return false;
            }
        }
        // Equal turns at every corner can still wind twice round; a simple convex quad's turns add up to 360°.
        var turning = 0.0;
        for (var i = 0; i < 4; i++)
        {
            var a = q[i];
            var b = q[(i + 1) % 4];
            var c = q[(i + 2) % 4];
            turning += Math.Atan2((b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X), (b.X - a.X) * (c.X - b.X) + (b.Y - a.Y) * (c.Y - b.Y));
        }
        return Math.Abs(turning - 2 * Math.PI) < 1e-3;
    }

    /// <summary>Sharpest corner a page's view may have: a page at 75° of tilt, turned, keeps its corners above this.</summary>
    public const double MinCornerAngleDegrees = 12;

    /// <summary>Nearest two corners may be, as a share of the quad's longest span and in pixels.</summary>
    public const double MinCornerDistanceShare = 0.05;

    public const double MinCornerDistancePixels = 3;

    private static double Distance(Point2f a, Point2f b) => Math.Sqrt((double)(a.X - b.X) * (a.X - b.X) + (double)(a.Y - b.Y) * (a.Y - b.Y));

    public static double Area(ReadOnlySpan<Point2f> quad)
    {
        double sum = 0;
        for (var i = 0; i < quad.Length; i++)
        {
            var a = quad[i];
            var b = quad[(i + 1) % quad.Length];
            sum += (double)a.X * b.Y - (double)b.X * a.Y;
        }
        return Math.Abs(sum) / 2;
    }

    /// <summary>Share of the page inside the frame, sampled on a grid over the page.</summary>
    public static double VisibleFraction(double[] h, int width, int height, int frameWidth, int frameHeight)
    {
        const int steps = 12;
        var inside = 0;
        for (var j = 0; j < steps; j++)
        {
            for (var i = 0; i < steps; i++)
            {
                var p = Project(h, (i + 0.5) * width / steps, (j + 0.5) * height / steps);
                if (p.X >= 0 && p.Y >= 0 && p.X < frameWidth && p.Y < frameHeight)
                {
                    inside++;
                }
            }
        }
        return inside / (double)(steps * steps);
    }

    /// <summary>The share of the smaller of two convex quads that the other covers, 0 to 1.</summary>
    public static double OverlapFraction(Point2f[] a, Point2f[] b)
    {
        var smaller = Math.Min(Area(a), Area(b));
        if (smaller <= 0)
        {
            return 0;
        }
        var shared = Cv2.IntersectConvexConvex(a, b, out _, handleNested: true);
        return Math.Clamp(shared / smaller, 0, 1);
    }
}
