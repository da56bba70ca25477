using OpenCvSharp;

namespace Pelko.Vision;

/// <summary>
/// What the tracker keeps of one target: the page at a working size and its features. The features are the dear
/// part; they are taken when the database is built (or read from its cache), not when the page is added.
/// </summary>
internal sealed class TargetModel : IDisposable
{
    /// <summary>Long side of the page at which features are taken; the ORB pyramid covers smaller views.</summary>
    public const int WorkingLongSide = 640;

    public const int TemplateWidth = 96;

    public TargetModel(TargetPage target, Mat grey)
    {
        Target = target;
        Scale = (double)WorkingLongSide / Math.Max(grey.Cols, grey.Rows);
        Working = new Mat();
        Cv2.Resize(grey, Working, new Size(Math.Max(1, (int)Math.Round(grey.Cols * Scale)), Math.Max(1, (int)Math.Round(grey.Rows * Scale))), 0, 0, InterpolationFlags.Area);
        TemplateHeight = Math.Max(8, (int)Math.Round(TemplateWidth * (double)Working.Rows / Working.Cols));
        Template = new Mat();
        Cv2.Resize(Working, Template, new Size(TemplateWidth, TemplateHeight), 0, 0, InterpolationFlags.Area);
        Cv2.GaussianBlur(Template, Template, new Size(3, 3), 0);
    }

    public TargetPage Target { get; }

    /// <summary>Working pixels per page-image pixel.</summary>
    public double Scale { get; }

    public Mat Working { get; }

    public int WorkingWidth => Working.Cols;

    public int WorkingHeight => Working.Rows;

    /// <summary>Feature positions in working pixels, one per descriptor row.</summary>
    public Point2f[] KeyPoints { get; private set; } = [];

    public Mat Descriptors { get; private set; } = new();

    /// <summary>The descriptors as four 64-bit words per row, for matching near a predicted place.</summary>
    public ulong[] DescriptorWords { get; private set; } = [];

    /// <summary>Takes the page's features from its face-on and simulated steep views.</summary>
    public void TakeFeatures()
    {
        var (keyPoints, descriptors) = Features(Working);
        UseFeatures(keyPoints, descriptors);
    }

    /// <summary>Uses features taken before (from the database's cache); takes ownership of <paramref name="descriptors"/>.</summary>
    public void UseFeatures(Point2f[] keyPoints, Mat descriptors)
    {
        Descriptors.Dispose();
        KeyPoints = keyPoints;
        Descriptors = descriptors;
        DescriptorWords = GuidedMatcher.Words(descriptors);
    }

    /// <summary>
    /// Everything the features and the cell comparison depend on besides the page itself; part of the cache key,
    /// so a cache made with other settings is not used.
    /// </summary>
    public static string FeatureSettings =>
        $"working {WorkingLongSide}, template {TemplateWidth}, views {string.Join(" ", Views.Select(v => v.Scale < 1 ? $"{v.Angle}/{v.Squeeze}/{v.Scale}/{v.Count}" : $"{v.Angle}/{v.Squeeze}/{v.Count}"))}, margin {DistantMargin}, "
        + $"orb 1.2x10 31 Harris fast 12, cells {PageCorrelation.CellColumns}x{PageCorrelation.CellRows}";

    public int TemplateHeight { get; }

    /// <summary>The page at template size, smoothed as the frame's sample is, for the per-frame cell comparison.</summary>
    public Mat Template { get; }

    /// <summary>Template cells that tell this page from the others in its database (all, until the database is built).</summary>
    public bool[] DistinctiveCells { get; set; } = Enumerable.Repeat(true, PageCorrelation.CellCount).ToArray();

    public double MetresPerWorkingPixel => Target.WidthMetres / WorkingWidth;

    /// <summary>
    /// ORB features of the page seen face-on and of fourteen simulated steep views (the page foreshortened to 0.7 along
    /// both diagonals, to half along four directions and to 0.28 along eight), mapped back to page positions. ORB alone stops matching past about
    /// 45 degrees of tilt; the simulated views carry detection on to 75.
    /// </summary>
    private static (Point2f[], Mat) Features(Mat working)
    {
        var points = new List<Point2f>();
        var parts = new List<Mat>();
        foreach (var (angle, squeeze, scale, count) in Views)
        {
            using var orb = ORB.Create(count, 1.2f, scale < 1 ? 4 : 10, 31, 0, 2, ORBScoreType.Harris, 31, 12);
            var toView = ViewTransform(working.Cols, working.Rows, angle, squeeze, out var viewSize);
            if (scale < 1)
            {
                // The page far away: shrunk, with a margin, so features up to the page's edge are taken too.
                toView = toView.Select(v => v * scale).ToArray();
                toView[2] += DistantMargin;
                toView[5] += DistantMargin;
                viewSize = new Size((int)Math.Ceiling(viewSize.Width * scale) + 2 * DistantMargin, (int)Math.Ceiling(viewSize.Height * scale) + 2 * DistantMargin);
            }
            using var view = new Mat();
            using var map = new Mat(2, 3, MatType.CV_64FC1);
            for (var i = 0; i < 6; i++)
            {
                map.Set(i / 3, i % 3, toView[i]);
            }
            Cv2.WarpAffine(working, view, map, viewSize, InterpolationFlags.Area, BorderTypes.Constant, Scalar.All(scale < 1 ? 128 : 0));
            using var descriptors = new Mat();
            orb.DetectAndCompute(view, null, out var keyPoints, descriptors);
            if (keyPoints.Length == 0)
            {
                continue;
            }
            var back = InvertAffine(toView);
            points.AddRange(keyPoints.Select(k => new Point2f(
                (float)(back[0] * k.Pt.X + back[1] * k.Pt.Y + back[2]),
                (float)(back[3] * k.Pt.X + back[4] * k.Pt.Y + back[5]))));
            parts.Add(descriptors.Clone());
        }
        var all = new Mat();
        if (parts.Count > 0)
        {
            Cv2.VConcat(parts.ToArray(), all);
        }
        foreach (var part in parts)
        {
            part.Dispose();
        }
        return (points.ToArray(), all);
    }

    private static readonly (double Angle, double Squeeze, double Scale, int Count)[] Views =
    [
        (0, 1.0, 1, 600), (45, 0.7, 1, 150), (135, 0.7, 1, 150), (0, 0.5, 1, 250), (90, 0.5, 1, 250), (45, 0.5, 1, 250), (135, 0.5, 1, 250),
        (0, 0.28, 1, 200), (45, 0.28, 1, 200), (90, 0.28, 1, 200), (135, 0.28, 1, 200),
        (22.5, 0.28, 1, 150), (67.5, 0.28, 1, 150), (112.5, 0.28, 1, 150), (157.5, 0.28, 1, 150),
        (0, 1.0, 0.25, 200), (0, 1.0, 0.16, 150), (0, 1.0, 0.11, 120),
    ];

    /// <summary>Margin around a distant view, pixels: ORB takes no feature nearer its image's edge than its patch.</summary>
    private const int DistantMargin = 24;

    /// <summary>
    /// Affine map (2x3, row-major) that scales an image by <paramref name="squeeze"/> along the direction at
    /// <paramref name="angle"/> (below 1 squeezes, above 1 stretches), shifted so the result starts at the origin.
    /// </summary>
    internal static double[] ViewTransform(int width, int height, double angle, double squeeze, out Size size)
    {
        var a = angle * Math.PI / 180;
        var c = Math.Cos(a);
        var s = Math.Sin(a);
        // S = Rot(a) · diag(squeeze, 1) · Rot(-a)
        var m00 = c * c * squeeze + s * s;
        var m01 = c * s * squeeze - c * s;
        var m11 = s * s * squeeze + c * c;
        double[] xs = [0, width, width, 0];
        double[] ys = [0, 0, height, height];
        var px = xs.Select((x, i) => m00 * x + m01 * ys[i]).ToArray();
        var py = xs.Select((x, i) => m01 * x + m11 * ys[i]).ToArray();
        size = new Size((int)Math.Ceiling(px.Max() - px.Min()), (int)Math.Ceiling(py.Max() - py.Min()));
        return [m00, m01, -px.Min(), m01, m11, -py.Min()];
    }

    internal static double[] InvertAffine(double[] m)
    {
        var det = m[0] * m[4] - m[1] * m[3];
        var i00 = m[4] / det;
        var i01 = -m[1] / det;
        var i10 = -m[3] / det;
        var i11 = m[0] / det;
        return [i00, i01, -(i00 * m[2] + i01 * m[5]), i10, i11, -(i10 * m[2] + i11 * m[5])];
    }

    public void Dispose()
    {
        Working.Dispose();
        Descriptors.Dispose();
        Template.Dispose();
    }
}
