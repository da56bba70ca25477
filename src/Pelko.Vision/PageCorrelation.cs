using OpenCvSharp;

namespace Pelko.Vision;

/// <summary>
/// Warps the frame back onto the page and measures zero-mean normalised correlation against the target's template,
/// over the part of the page inside the frame. A homography that fits matches on a page that is not this target
/// (or a fit through clutter) correlates near zero, a true one well above.
/// </summary>
internal static class PageCorrelation
{
    /// <summary>Least share of the template that must lie inside the frame for the score to mean something.</summary>
    private const double MinValidShare = 0.2;

    /// <returns>The correlation, or NaN when too little of the page lies inside the frame.</returns>
    public static double Measure(Mat frameGrey, TargetModel model, double[] workingToFrame, CheckBuffers buffers)
    {
        var tw = TargetModel.TemplateWidth;
        var th = model.TemplateHeight;
        using var source = new SampleSource(frameGrey, model, workingToFrame);
        using var map = Map(source.ToSource);
        using var warped = Sample(source, map, tw, th);
        var sample = buffers.Sample(warped);
        // The page itself goes through the same two resamplings (into the view and back), so a steep view's
        // smear along its short axis is on both sides of the comparison.
        using var expected = Expected(model, source.ToSource, source.Image.Cols, source.Image.Rows, map, tw, th);
        var template = buffers.Template(expected);
        return Correlate(sample, template, source.ToSource, tw, th, source.Image.Cols, source.Image.Rows);
    }

    /// <summary>
    /// The cheap per-frame comparison: the frame sampled onto the page at template size against the page's own
    /// template, cell by cell (<see cref="CellColumns"/> by <see cref="CellRows"/>).
    /// </summary>
    public static PageLikeness Likeness(Mat frameGrey, TargetModel model, double[] workingToFrame, CheckBuffers buffers)
    {
        var tw = TargetModel.TemplateWidth;
        var th = model.TemplateHeight;
        var span = Span(model, workingToFrame);
        // A cell a few frame pixels across shows a blur of the page's print, as like another page's as its own.
        if (!(span >= MinCellSpan))
        {
            return new PageLikeness(0, 0, 0);
        }
        using var source = new SampleSource(frameGrey, model, workingToFrame);
        // Every frame, for every page followed: the map and the sampled page go into matrices kept on the thread.
        // Their OpenCV input wrappers are kept with them.
        var map = Map(source.ToSource, _likenessMap ??= new Mat(3, 3, MatType.CV_64FC1));
        var warped = _likenessSample ??= new Mat();
        var sample = buffers.Sample(Sample(source, (_likenessMapIn ??= new()).For(map), tw, th, warped, (_likenessSampleIn ??= new()).For(warped)));
        var template = SeenTemplate(model, span, buffers);
        var (width, height) = (source.Image.Cols, source.Image.Rows);
        var inside = buffers.Inside(tw * th);
        for (var y = 0; y < th; y++)
        {
            for (var x = 0; x < tw; x++)
            {
                inside[y * tw + x] = Inside(source.ToSource, x + 0.5, y + 0.5, width, height);
            }
        }
        int agreeing = 0, contradicting = 0, measured = 0;
        for (var cell = 0; cell < CellCount; cell++)
        {
            var (x0, y0, x1, y1) = CellBounds(cell, tw, th);
            // Nothing but a plain surface over this part of the page (a hand, washed-out glare), or too little of it
            // in the frame: no evidence.
            if (!model.DistinctiveCells[cell] || CellCorrelation(sample, template, tw, x0, y0, x1, y1, inside) is not { } r)
            {
                continue;
            }
            measured++;
            if (r >= AgreeingCorrelation)
            {
                agreeing++;
            }
            else if (r < ContradictingCorrelation)
            {
                contradicting++;
            }
        }
        return new PageLikeness(agreeing, contradicting, measured);
    }

    /// <summary>
    /// The page's template as the frame can show it: a page smaller in the frame than the template keeps less detail
    /// than the template has, so the template is brought down to the page's size in the frame and back up (as the
    /// frame's sample is) — else its fine print reads as another picture on a small, far page.
    /// </summary>
    private static byte[] SeenTemplate(TargetModel model, double span, CheckBuffers buffers)
    {
        var tw = TargetModel.TemplateWidth;
        var th = model.TemplateHeight;
        if (!(span < 1))
        {
            return buffers.Template(model.Template);
        }
        using var small = new Mat();
        Cv2.Resize(model.Template, small, new Size(Math.Max(2, (int)Math.Round(tw * span)), Math.Max(2, (int)Math.Round(th * span))), 0, 0, InterpolationFlags.Area);
        using var seen = new Mat();
        Cv2.Resize(small, seen, new Size(tw, th), 0, 0, InterpolationFlags.Linear);
        Cv2.GaussianBlur(seen, seen, new Size(3, 3), 0);
        return buffers.Template(seen);
    }

    /// <summary>Frame pixels per template pixel where the homography puts the page (its mean scale).</summary>
    private static double Span(TargetModel model, double[] workingToFrame)
    {
        var tw = TargetModel.TemplateWidth;
        var th = model.TemplateHeight;
        var templateToFrame = PlanarGeometry.Multiply(workingToFrame, PlanarGeometry.Scaling((double)model.WorkingWidth / tw, stackalloc double[9]), stackalloc double[9]);
        return Math.Sqrt(PlanarGeometry.Area(PlanarGeometry.Corners(templateToFrame, tw, th, stackalloc Point2f[4])) / (tw * th));
    }

    /// <summary>
    /// Least <see cref="Span"/> at which cells are compared: a cell is then about seven frame pixels across (a page
    /// face-on at about 0.85% of a 640×480 frame).
    /// </summary>
    private const double MinCellSpan = 0.45;

    /// <summary>
    /// The cells of a page that tell it from the other pages: printed (not plain) and unlike the same cell of every
    /// other page compared. Pages of one book share borders, text boxes and page numbers at the same places, and
    /// those cells would look like the page on any of its neighbours.
    /// </summary>
    public static bool[] DistinctiveCells(TargetModel model, IEnumerable<TargetModel> others)
    {
        var tw = TargetModel.TemplateWidth;
        var th = model.TemplateHeight;
        model.Template.GetArray(out byte[] own);
        var distinctive = new bool[CellCount];
        for (var cell = 0; cell < CellCount; cell++)
        {
            var (x0, y0, x1, y1) = CellBounds(cell, tw, th);
            distinctive[cell] = CellCorrelation(own, own, tw, x0, y0, x1, y1) is not null;
        }
        foreach (var other in others.Where(o => o != model && o.TemplateHeight == th))
        {
            other.Template.GetArray(out byte[] theirs);
            for (var cell = 0; cell < CellCount; cell++)
            {
                var (x0, y0, x1, y1) = CellBounds(cell, tw, th);
                if (distinctive[cell] && CellCorrelation(theirs, own, tw, x0, y0, x1, y1) is { } r && r >= SharedCorrelation)
                {
                    distinctive[cell] = false;
                }
            }
        }
        return distinctive;
    }

    /// <summary>
    /// Zero-mean normalised correlation over one cell, over its pixels in the frame (all, without
    /// <paramref name="inside"/>); null when either side is plain there or less than 60% of the cell is in the frame.
    /// </summary>
    private static double? CellCorrelation(byte[] sample, byte[] template, int stride, int x0, int y0, int x1, int y1, bool[]? inside = null)
    {
        double sa = 0, sb = 0, saa = 0, sbb = 0, sab = 0;
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (inside is not null && !inside[y * stride + x])
                {
                    continue;
                }
                n++;
                double a = sample[y * stride + x];
                double b = template[y * stride + x];
                sa += a;
                sb += b;
                saa += a * a;
                sbb += b * b;
                sab += a * b;
            }
        }
        if (n < 0.6 * (x1 - x0) * (y1 - y0))
        {
            return null;
        }
        var va = (saa - sa * sa / n) / n;
        var vb = (sbb - sb * sb / n) / n;
        if (vb < PlainVariance || va < PlainVariance)
        {
            return null;
        }
        return (sab - sa * sb / n) / n / Math.Sqrt(va * vb);
    }

    private static (int X0, int Y0, int X1, int Y1) CellBounds(int cell, int tw, int th)
    {
        var (column, row) = (cell % CellColumns, cell / CellColumns);
        return (column * tw / CellColumns, row * th / CellRows, (column + 1) * tw / CellColumns, (row + 1) * th / CellRows);
    }

    public const int CellCount = CellColumns * CellRows;

    public const int CellColumns = 6;
    public const int CellRows = 8;

    /// <summary>Grey-level variance under which a cell is plain (a standard deviation of 5 levels).</summary>
    private const double PlainVariance = 25;

    private const double AgreeingCorrelation = 0.5;

    /// <summary>A cell this much like the same cell of another page is layout the book shares.</summary>
    private const double SharedCorrelation = 0.7;
    private const double ContradictingCorrelation = 0.2;

    private static bool Inside(double[] toSource, double x, double y, int width, int height)
    {
        var p = PlanarGeometry.Project(toSource, x, y);
        return p.X >= 1 && p.Y >= 1 && p.X < width - 2 && p.Y < height - 2 && PlanarGeometry.ProjectW(toSource, x, y) > 0;
    }

    [ThreadStatic]
    private static Mat? _likenessMap;

    [ThreadStatic]
    private static Mat? _likenessSample;

    [ThreadStatic]
    private static KeptInput? _likenessMapIn;

    [ThreadStatic]
    private static KeptInput? _likenessSampleIn;

    private static Mat Map(double[] toSource) => Map(toSource, new Mat(3, 3, MatType.CV_64FC1));

    /// <summary>The 3 × 3 map into <paramref name="into"/>, a continuous matrix of doubles.</summary>
    private static unsafe Mat Map(double[] toSource, Mat into)
    {
        toSource.AsSpan(0, 9).CopyTo(new Span<double>((void*)into.Data, 9));
        return into;
    }

    /// <summary>The frame (at the chosen pyramid level) sampled onto the page at template size, smoothed.</summary>
    private static Mat Sample(SampleSource source, Mat map, int tw, int th) => Sample(source, map, tw, th, new Mat());

    private static Mat Sample(SampleSource source, InputArray map, int tw, int th, Mat warped, InputArray? warpedIn = null)
    {
        Cv2.WarpPerspective(source.Image, warped, map, new Size(tw, th), InterpolationFlags.Linear | InterpolationFlags.WarpInverseMap, BorderTypes.Replicate);
        Cv2.GaussianBlur(warpedIn ?? warped, warped, new Size(3, 3), 0);
        return warped;
    }

    /// <summary>
    /// The frame, or a smaller pyramid level of it when the page is much larger than the template (so the warp does
    /// not alias), and the map from template pixels to that image.
    /// </summary>
    private sealed class SampleSource : IDisposable
    {
        private readonly Mat? _reduced;

        public SampleSource(Mat frameGrey, TargetModel model, double[] workingToFrame)
        {
            var tw = TargetModel.TemplateWidth;
            var th = model.TemplateHeight;
            var templateToFrame = PlanarGeometry.Multiply(workingToFrame, PlanarGeometry.Scaling((double)model.WorkingWidth / tw, stackalloc double[9]), stackalloc double[9]);
            var quadArea = PlanarGeometry.Area(PlanarGeometry.Corners(templateToFrame, tw, th, stackalloc Point2f[4]));
            var pixelsPerTemplatePixel = Math.Sqrt(quadArea / (tw * th));
            Image = frameGrey;
            var levels = 0;
            var (cols, rows) = (frameGrey.Cols, frameGrey.Rows);
            while (pixelsPerTemplatePixel > 2.0 && cols > 64 && rows > 64)
            {
                var next = new Mat();
                Cv2.PyrDown(Image, next);
                _reduced?.Dispose();
                _reduced = next;
                Image = next;
                (cols, rows) = (next.Cols, next.Rows);
                levels++;
                pixelsPerTemplatePixel /= 2;
            }
            ToSource = PlanarGeometry.Multiply(PlanarGeometry.Scaling(1.0 / (1 << levels), stackalloc double[9]), templateToFrame);
        }

        public Mat Image { get; }

        public double[] ToSource { get; }

        public void Dispose() => _reduced?.Dispose();
    }

    private static Mat Expected(TargetModel model, double[] toSource, int sourceCols, int sourceRows, Mat map, int tw, int th)
    {
        var workingToSource = PlanarGeometry.Multiply(toSource, PlanarGeometry.Scaling((double)TargetModel.TemplateWidth / model.WorkingWidth, stackalloc double[9]), stackalloc double[9]);
        // Smooth the page as much as the camera's own sampling would before shrinking it into the view.
        var shrink = Math.Sqrt(PlanarGeometry.Area(PlanarGeometry.Corners(workingToSource, model.WorkingWidth, model.WorkingHeight, stackalloc Point2f[4])) / (model.WorkingWidth * (double)model.WorkingHeight));
        using var smoothed = new Mat();
        if (shrink < 0.8)
        {
            Cv2.GaussianBlur(model.Working, smoothed, new Size(0, 0), 0.6 * (1 / shrink - 1));
        }
        else
        {
            model.Working.CopyTo(smoothed);
        }
        using var forward = new Mat(3, 3, MatType.CV_64FC1);
        for (var i = 0; i < 9; i++)
        {
            forward.Set(i / 3, i % 3, workingToSource[i]);
        }
        using var seen = new Mat();
        Cv2.WarpPerspective(smoothed, seen, forward, new Size(sourceCols, sourceRows), InterpolationFlags.Linear, BorderTypes.Replicate);
        var back = new Mat();
        Cv2.WarpPerspective(seen, back, map, new Size(tw, th), InterpolationFlags.Linear | InterpolationFlags.WarpInverseMap, BorderTypes.Replicate);
        Cv2.GaussianBlur(back, back, new Size(3, 3), 0);
        return back;
    }

    private static double Correlate(byte[] sample, byte[] template, double[] toSource, int tw, int th, int width, int height)
    {
        double sa = 0, sb = 0, saa = 0, sbb = 0, sab = 0;
        var n = 0;
        for (var y = 0; y < th; y++)
        {
            for (var x = 0; x < tw; x++)
            {
                var p = PlanarGeometry.Project(toSource, x, y);
                if (p.X < 1 || p.Y < 1 || p.X >= width - 2 || p.Y >= height - 2)
                {
                    continue;
                }
                double a = sample[y * tw + x];
                double b = template[y * tw + x];
                sa += a;
                sb += b;
                saa += a * a;
                sbb += b * b;
                sab += a * b;
                n++;
            }
        }
        if (n < MinValidShare * tw * th)
        {
            return double.NaN;
        }
        var cov = sab - sa * sb / n;
        var va = saa - sa * sa / n;
        var vb = sbb - sb * sb / n;
        // A flat patch (either side) carries no evidence for the page.
        if (va < n * 4 || vb < n * 4)
        {
            return 0;
        }
        return cov / Math.Sqrt(va * vb);
    }
}
