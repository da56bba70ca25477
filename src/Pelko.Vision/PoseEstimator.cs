/*
 * Recovers where a page lies relative to the camera from the perspective of its four corners. The
 * public overload checks and converts its input, then the internal one solves and turns the
 * rotation vector into a matrix. Null means no usable pose, while a wrong corner count throws.
 */
using OpenCvSharp;

namespace Pelko.Vision;

/// <summary>Pose of a page from its four corners in the frame and the camera intrinsics.</summary>
public static class PoseEstimator
{
    /// <param name="corners">Top-left, top-right, bottom-right, bottom-left, frame pixels.</param>
    public static TargetPose? Estimate(IReadOnlyList<System.Numerics.Vector2> corners, TargetPage target, CameraIntrinsics intrinsics)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(intrinsics);
        if (corners.Count != 4)
        {
            throw new ArgumentException("A page has four corners.", nameof(corners));
        }
        return Estimate(corners.Select(c => new Point2f(c.X, c.Y)).ToArray(), target.WidthMetres, target.HeightMetres, intrinsics);
    }

    internal static TargetPose? Estimate(Point2f[] corners, double widthMetres, double heightMetres, CameraIntrinsics intrinsics)
    {
        var w = (float)(widthMetres / 2);
        var h = (float)(heightMetres / 2);
        // Page corners in metres about the page's centre, y down, in the same order as the image
        // corners because the solver pairs them by index; a width of 0.148 gives x of -0.074 and
        // 0.074.
        Point3f[] page = [new(-w, -h, 0), new(w, -h, 0), new(w, h, 0), new(-w, h, 0)];
        try
        {
            var rvec = new double[3];
            var tvec = new double[3];
            Cv2.SolvePnP(page, corners, intrinsics.CameraMatrix, intrinsics.Distortion.ToArray(), ref rvec, ref tvec, false, SolvePnPMethod.IPPE);
            // A page centre at or behind the camera (z not above 0) cannot be in view, so that
            // solution is dropped.
            if (tvec.Any(double.IsNaN) || !(tvec[2] > 0))
            {
                return null;
            }
            using var rv = new Mat(3, 1, MatType.CV_64FC1);
            for (var i = 0; i < 3; i++)
            {
                rv.Set(i, 0, rvec[i]);
            }
            using var rm = new Mat();
            Cv2.Rodrigues(rv, rm);
            return new TargetPose(PlanarGeometry.FromMat(rm), tvec);
        }
        catch (OpenCVException)
        {
            return null;
        }
    }
}
