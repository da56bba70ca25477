using OpenCvSharp;

namespace Pelko.Vision;

/// <summary>
/// Sharpens a page's homography to sub-pixel accuracy by aligning the page image itself: the target is warped into
/// the frame where the homography puts it, corners of that warped page are followed by optical flow onto the real
/// frame, and the homography is fitted again to those correspondences. Feature matches fix the page to a few pixels;
/// this brings corners to a fraction of one, which steadies the pose. All of it works on the page's box in the frame
/// (with a margin for the flow's window), not the whole frame: a page at reading distance covers a fifth of it.
/// </summary>
internal static class HomographyRefiner
{
    private const int Points = 200;
    private const int MinAgreeing = 20;

    /// <summary>Pixels around the page's box: the flow's window and its coarser level look that far beyond the page.</summary>
    private const int Margin = 24;

    /// <returns>The refined homography, or null when too few points agree (the caller keeps the one it had).</returns>
    public static double[]? Refine(Mat frameGrey, TargetModel model, double[] workingToFrame)
    {
        var quad = PlanarGeometry.Corners(workingToFrame, model.WorkingWidth, model.WorkingHeight);
        var left = Math.Max(0, (int)Math.Floor(quad.Min(p => p.X)) - Margin);
        var top = Math.Max(0, (int)Math.Floor(quad.Min(p => p.Y)) - Margin);
        var right = Math.Min(frameGrey.Cols, (int)Math.Ceiling(quad.Max(p => p.X)) + Margin);
        var bottom = Math.Min(frameGrey.Rows, (int)Math.Ceiling(quad.Max(p => p.Y)) + Margin);
        if (right - left < 2 * Margin || bottom - top < 2 * Margin)
        {
            return null;
        }
        var box = new Rect(left, top, right - left, bottom - top);
        using var frame = new Mat(frameGrey, box);
        // The page's pixels into the box's own coordinates.
        using var map = new Mat(3, 3, MatType.CV_64FC1);
        for (var i = 0; i < 9; i++)
        {
            var (row, column) = (i / 3, i % 3);
            var shift = row == 0 ? left * workingToFrame[6 + column] : row == 1 ? top * workingToFrame[6 + column] : 0;
            map.Set(row, column, workingToFrame[i] - shift);
        }
        using var predicted = new Mat();
        using var inside = new Mat(box.Size, MatType.CV_8UC1, Scalar.All(0));
        // Shrinking the page without smoothing would alias, and the flow would chase the aliasing.
        var shrink = Math.Sqrt(PlanarGeometry.Area(quad) / (model.WorkingWidth * (double)model.WorkingHeight));
        using var smoothed = new Mat();
        if (shrink < 0.8)
        {
            Cv2.GaussianBlur(model.Working, smoothed, new Size(0, 0), 0.6 * (1 / shrink - 1));
        }
        Cv2.WarpPerspective(shrink < 0.8 ? smoothed : model.Working, predicted, map, box.Size, InterpolationFlags.Linear);
        Cv2.FillConvexPoly(inside, quad.Select(p => new Point((int)Math.Round(p.X) - left, (int)Math.Round(p.Y) - top)).ToArray(), Scalar.All(255));
        // Flow assumes equal brightness: give the page the frame's own level and contrast where it lies.
        Cv2.MeanStdDev(predicted, out var pageMean, out var pageSpread, inside);
        Cv2.MeanStdDev(frame, out var frameMean, out var frameSpread, inside);
        if (pageSpread.Val0 > 1)
        {
            var gain = frameSpread.Val0 / pageSpread.Val0;
            predicted.ConvertTo(predicted, MatType.CV_8UC1, gain, frameMean.Val0 - gain * pageMean.Val0);
        }
        // The page goes over the real frame, so the flow's coarse levels see the same surroundings on both sides.
        using var composite = frame.Clone();
        predicted.CopyTo(composite, inside);
        Cv2.Erode(inside, inside, null, iterations: 4);
        var corners = Cv2.GoodFeaturesToTrack(composite, Points, 0.01, 8, inside, 5, false, 0.04);
        var inverse = PlanarGeometry.Invert(workingToFrame);
        if (corners.Length < MinAgreeing || inverse is null)
        {
            return null;
        }
        using var frameBox = frame.Clone();
        var flow = OpticalFlow.Follow(composite, frameBox, corners, 2);
        if (flow.Count < MinAgreeing)
        {
            return null;
        }
        // Back into the frame's coordinates, and the page's.
        var pagePoints = new Point2f[flow.Count];
        var framePoints = new Point2f[flow.Count];
        for (var i = 0; i < flow.Count; i++)
        {
            pagePoints[i] = PlanarGeometry.Project(inverse, flow.From[i].X + left, flow.From[i].Y + top);
            framePoints[i] = new Point2f(flow.To[i].X + left, flow.To[i].Y + top);
        }
        return HomographyFit.Fit(pagePoints, framePoints, HomographyMethods.Ransac, 1.5) is var (h, inliers) && inliers >= MinAgreeing ? h : null;
    }
}
