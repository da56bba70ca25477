using OpenCvSharp;

namespace Pelko.Vision;

/// <summary>
/// The camera's own motion between two frames as one homography over the whole view (the desk, the book and what
/// lies on it are close to one plane). Measured only when a target needs carrying.
/// </summary>
/// <param name="jumpy">The view changed more than a hand moves a camera in a frame: the flow probes a few points first.</param>
internal sealed class CameraMotion(Mat previous, Mat current, bool jumpy)
{
    private const int Points = 300;
    private const int MinInliers = 25;
    private const int ProbePoints = 50;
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
        var corners = Cv2.GoodFeaturesToTrack(previous, Points, 0.01, 12, null!, 5, false, 0.04);
        if (corners.Length < MinInliers)
        {
            return null;
        }
        var flow = OpticalFlow.Follow(previous, current, corners, probe: jumpy ? ProbePoints : 0);
        if (flow.Count < MinInliers || HomographyFit.Fit(flow.From, flow.To, HomographyMethods.Ransac, 3.0) is not var (h, inliers))
        {
            return null;
        }
        return inliers >= MinInliers && inliers >= 0.5 * flow.Count ? h : null;
    }
}
