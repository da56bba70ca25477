using OpenCvSharp;

namespace Pelko.Vision;

/// <summary>
/// The camera's own motion between two frames as one homography over the whole view (the desk, the book and what
/// lies on it are close to one plane). Measured only when a target needs carrying.
/// </summary>
internal sealed class CameraMotion(Mat previous, Mat current)
{
    private const int Points = 300;
    private const int MinInliers = 25;
    private bool _measured;
    private double[]? _homography;

    /// <summary>Previous frame pixels to current frame pixels, or null when the view gave no consistent motion.</summary>
    public double[]? Homography
    {
        get
        {
            if (!_measured)
            {
                _measured = true;
                _homography = Measure();
            }
            return _homography;
        }
    }

    private double[]? Measure()
    {
        var corners = Cv2.GoodFeaturesToTrack(previous, Points, 0.01, 12, new Mat(), 5, false, 0.04);
        if (corners.Length < MinInliers)
        {
            return null;
        }
        var (from, to) = OpticalFlow.Follow(previous, current, corners);
        if (from.Length < MinInliers)
        {
            return null;
        }
        using var src = Mat.FromArray(from);
        using var dst = Mat.FromArray(to);
        using var mask = new Mat();
        using var h = Cv2.FindHomography(src, dst, HomographyMethods.Ransac, 3.0, mask);
        if (h.Empty())
        {
            return null;
        }
        mask.GetArray(out byte[] flags);
        var inliers = flags.Count(f => f != 0);
        return inliers >= MinInliers && inliers >= 0.5 * from.Length ? PlanarGeometry.FromMat(h) : null;
    }
}
