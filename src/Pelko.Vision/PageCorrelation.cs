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
    public static double Measure(Mat frameGrey, TargetModel model, double[] workingToFrame)
    {
        var tw = TargetModel.TemplateWidth;
        var th = model.TemplateHeight;
        var templateToFrame = PlanarGeometry.Multiply(workingToFrame, PlanarGeometry.Scaling((double)model.WorkingWidth / tw));
        // A page much larger than the template is sampled from a smaller pyramid level, so the warp does not alias.
        var quadArea = PlanarGeometry.Area(PlanarGeometry.Corners(templateToFrame, tw, th));
        var source = frameGrey;
        var levels = 0;
        var pixelsPerTemplatePixel = Math.Sqrt(quadArea / (tw * th));
        Mat? reduced = null;
        var sourceCols = source.Cols;
        var sourceRows = source.Rows;
        while (pixelsPerTemplatePixel > 2.0 && sourceCols > 64 && sourceRows > 64)
        {
            var next = new Mat();
            Cv2.PyrDown(source, next);
            reduced?.Dispose();
            reduced = next;
            source = next;
            sourceCols = next.Cols;
            sourceRows = next.Rows;
            levels++;
            pixelsPerTemplatePixel /= 2;
        }
        try
        {
            var toSource = PlanarGeometry.Multiply(PlanarGeometry.Scaling(1.0 / (1 << levels)), templateToFrame);
            using var warped = new Mat();
            using var map = new Mat(3, 3, MatType.CV_64FC1);
            for (var i = 0; i < 9; i++)
            {
                map.Set(i / 3, i % 3, toSource[i]);
            }
            Cv2.WarpPerspective(source, warped, map, new Size(tw, th), InterpolationFlags.Linear | InterpolationFlags.WarpInverseMap, BorderTypes.Replicate);
            Cv2.GaussianBlur(warped, warped, new Size(3, 3), 0);
            warped.GetArray(out byte[] sample);
            // The page itself goes through the same two resamplings (into the view and back), so a steep view's
            // smear along its short axis is on both sides of the comparison.
            using var expected = Expected(model, toSource, sourceCols, sourceRows, map, tw, th);
            expected.GetArray(out byte[] template);
            return Correlate(sample, template, toSource, tw, th, sourceCols, sourceRows);
        }
        finally
        {
            reduced?.Dispose();
        }
    }

    private static Mat Expected(TargetModel model, double[] toSource, int sourceCols, int sourceRows, Mat map, int tw, int th)
    {
        var workingToSource = PlanarGeometry.Multiply(toSource, PlanarGeometry.Scaling((double)TargetModel.TemplateWidth / model.WorkingWidth));
        // Smooth the page as much as the camera's own sampling would before shrinking it into the view.
        var shrink = Math.Sqrt(PlanarGeometry.Area(PlanarGeometry.Corners(workingToSource, model.WorkingWidth, model.WorkingHeight)) / (model.WorkingWidth * (double)model.WorkingHeight));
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
