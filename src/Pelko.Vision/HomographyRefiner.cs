using OpenCvSharp;

namespace Pelko.Vision;

/// <summary>
/// Sharpens a page's homography to sub-pixel accuracy by aligning the page image itself: the target is warped into
/// the frame where the homography puts it, corners of that warped page are followed by optical flow onto the real
/// frame, and the homography is fitted again to those correspondences. Feature matches fix the page to a few pixels;
/// this brings corners to a fraction of one, which steadies the pose.
/// </summary>
internal static class HomographyRefiner
{
    private const int Points = 200;
    private const int MinAgreeing = 20;

    /// <returns>The refined homography, or null when too few points agree (the caller keeps the one it had).</returns>
    public static double[]? Refine(Mat frameGrey, TargetModel model, double[] workingToFrame)
    {
        using var map = new Mat(3, 3, MatType.CV_64FC1);
        for (var i = 0; i < 9; i++)
        {
            map.Set(i / 3, i % 3, workingToFrame[i]);
        }
        var size = frameGrey.Size();
        using var predicted = new Mat();
        using var inside = new Mat();
        using var ones = new Mat(model.Working.Size(), MatType.CV_8UC1, Scalar.All(255));
        // Shrinking the page without smoothing would alias, and the flow would chase the aliasing.
        var shrink = Math.Sqrt(PlanarGeometry.Area(PlanarGeometry.Corners(workingToFrame, model.WorkingWidth, model.WorkingHeight)) / (model.WorkingWidth * (double)model.WorkingHeight));
        using var smoothed = new Mat();
        if (shrink < 0.8)
        {
            Cv2.GaussianBlur(model.Working, smoothed, new Size(0, 0), 0.6 * (1 / shrink - 1));
        }
        else
        {
            model.Working.CopyTo(smoothed);
        }
        Cv2.WarpPerspective(smoothed, predicted, map, size, InterpolationFlags.Linear);
        Cv2.WarpPerspective(ones, inside, map, size, InterpolationFlags.Nearest);
        // Flow assumes equal brightness: give the page the frame's own level and contrast where it lies.
        Cv2.MeanStdDev(predicted, out var pageMean, out var pageSpread, inside);
        Cv2.MeanStdDev(frameGrey, out var frameMean, out var frameSpread, inside);
        if (pageSpread.Val0 > 1)
        {
            var gain = frameSpread.Val0 / pageSpread.Val0;
            predicted.ConvertTo(predicted, MatType.CV_8UC1, gain, frameMean.Val0 - gain * pageMean.Val0);
        }
        // The page goes over the real frame, so the flow's coarse levels see the same surroundings on both sides.
        using var composite = frameGrey.Clone();
        predicted.CopyTo(composite, inside);
        Cv2.Erode(inside, inside, null, iterations: 4);
        var corners = Cv2.GoodFeaturesToTrack(composite, Points, 0.01, 8, inside, 5, false, 0.04);
        var inverse = PlanarGeometry.Invert(workingToFrame);
        if (corners.Length < MinAgreeing || inverse is null)
        {
            return null;
        }
        var (from, to) = OpticalFlow.Follow(composite, frameGrey, corners, 2);
        if (from.Length < MinAgreeing)
        {
            return null;
        }
        var pagePoints = from.Select(p => PlanarGeometry.Project(inverse, p.X, p.Y)).ToArray();
        using var src = Mat.FromArray(pagePoints);
        using var dst = Mat.FromArray(to);
        using var mask = new Mat();
        using var h = Cv2.FindHomography(src, dst, HomographyMethods.Ransac, 1.5, mask);
        if (h.Empty())
        {
            return null;
        }
        mask.GetArray(out byte[] flags);
        return flags.Count(f => f != 0) >= MinAgreeing ? PlanarGeometry.FromMat(h) : null;
    }
}
