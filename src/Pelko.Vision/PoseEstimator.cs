/*
 * Recovers where a flat page lies relative to the camera by matching its four corner positions in
 * metres to their pixels and solving with OpenCV's planar IPPE method. The public overload checks
 * its arguments and hands pixels and page size to the internal one, which fills per-thread
 * matrices, solves, and returns a row-major rotation with a translation in metres, or null when no
 * usable pose comes out.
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

    internal static unsafe TargetPose? Estimate(ReadOnlySpan<Point2f> corners, double widthMetres, double heightMetres, CameraIntrinsics intrinsics)
    {
        // The matrices are kept per thread and refilled, so a pose costs only its answer.
        var m = t_matrices ??= new Matrices();
        var w = (float)(widthMetres / 2);
        var h = (float)(heightMetres / 2);
        // The page is centred on the origin in the plane z = 0, y downwards, in the same order as
        // the image corners; a width of 0.148 m puts x at -0.074 and 0.074.
        var page = new Span<Point3f>((void*)m.Page.Data, 4);
        (page[0], page[1], page[2], page[3]) = (new(-w, -h, 0), new(w, -h, 0), new(w, h, 0), new(-w, h, 0));
        corners[..4].CopyTo(new Span<Point2f>((void*)m.Corners.Data, 4));
        // Only four entries are refilled; the others keep their identity values, so skew stays 0
        // and the last entry 1.
        var k = new Span<double>((void*)m.Camera.Data, 9);
        (k[0], k[2], k[4], k[5]) = (intrinsics.Fx, intrinsics.Cx, intrinsics.Fy, intrinsics.Cy);
        var distortion = intrinsics.Distortion.Count;
        // No coefficients gives an empty matrix, which OpenCV takes as no distortion. Create may
        // reallocate, so Data is read only afterwards.
        m.Distortion.Create(distortion == 0 ? 0 : 1, distortion, MatType.CV_64FC1);
        for (var i = 0; i < distortion; i++)
        {
            ((double*)m.Distortion.Data)[i] = intrinsics.Distortion[i];
        }
        try
        {
            Cv2.SolvePnP(m.PageIn.For(m.Page), m.CornersIn.For(m.Corners), m.CameraIn.For(m.Camera), m.DistortionIn.For(m.Distortion), m.Rotation, m.Translation, false, SolvePnPMethod.IPPE);
            var t = new ReadOnlySpan<double>((void*)m.Translation.Data, 3);
            // The negated comparison also rejects a NaN depth, besides a page at or behind the
            // camera.
            if (double.IsNaN(t[0]) || double.IsNaN(t[1]) || !(t[2] > 0))
            {
                return null;
            }
            Cv2.Rodrigues(m.RotationIn.For(m.Rotation), m.Matrix);
            // ToArray copies both results, since the next call on this thread overwrites the
            // matrices.
            return new TargetPose(new ReadOnlySpan<double>((void*)m.Matrix.Data, 9).ToArray(), t.ToArray());
        }
        catch (OpenCVException)
        {
            return null;
        }
    }

    /// <summary>
    /// An initializer here would run on one thread only, so Estimate creates the instance on each
    /// thread's first use.
    /// </summary>
    [ThreadStatic]
    private static Matrices? t_matrices;

    private sealed class Matrices
    {
        /// <summary>
        /// Element types must match the Point3f, Point2f and double spans written through the raw
        /// pointers.
        /// </summary>
        public Mat Page { get; } = new(4, 1, MatType.CV_32FC3);
        public Mat Corners { get; } = new(4, 1, MatType.CV_32FC2);
        public Mat Camera { get; } = Mat.Eye(3, 3, MatType.CV_64FC1).ToMat();
        public Mat Distortion { get; } = new();
        public Mat Rotation { get; } = new(3, 1, MatType.CV_64FC1);
        public Mat Translation { get; } = new(3, 1, MatType.CV_64FC1);
        public Mat Matrix { get; } = new(3, 3, MatType.CV_64FC1);
        public KeptInput PageIn { get; } = new();
        public KeptInput CornersIn { get; } = new();
        public KeptInput CameraIn { get; } = new();
        public KeptInput DistortionIn { get; } = new();
        public KeptInput RotationIn { get; } = new();
    }
}
