using OpenCvSharp;
using Pelko.Vision;

namespace Pelko.Desk.Synthetic;

/// <summary>
/// A camera with exact intrinsics looking at pages lying in known poses, rendered by warping each page onto a
/// background. Poses follow the tracker's convention: page point p (metres, centre origin, y down the page) maps to
/// R·p + t in camera coordinates (x right, y down, z forward).
/// </summary>
public sealed class SyntheticView
{
    public SyntheticView(int width = 640, int height = 480, double horizontalFovDegrees = 60)
    {
        Intrinsics = CameraIntrinsics.FromHorizontalFieldOfView(width, height, horizontalFovDegrees);
    }

    public CameraIntrinsics Intrinsics { get; }

    public int Width => Intrinsics.Width;

    public int Height => Intrinsics.Height;

    /// <summary>Rotation: tilt about the camera's x axis, then turn about the page normal, degrees.</summary>
    public static double[] Rotation(double tiltDegrees, double turnDegrees)
    {
        var a = tiltDegrees * Math.PI / 180;
        var b = turnDegrees * Math.PI / 180;
        double[] rx = [1, 0, 0, 0, Math.Cos(a), -Math.Sin(a), 0, Math.Sin(a), Math.Cos(a)];
        double[] rz = [Math.Cos(b), -Math.Sin(b), 0, Math.Sin(b), Math.Cos(b), 0, 0, 0, 1];
        return Multiply(rx, rz);
    }

    /// <summary>Page image pixels to frame pixels for a page of the given width lying at (R, t).</summary>
    public double[] Homography(double[] rotation, double[] translation, int pageWidth, int pageHeight, double pageWidthMetres)
    {
        var k = Intrinsics;
        var s = pageWidthMetres / pageWidth;
        double[] kMatrix = [k.Fx, 0, k.Cx, 0, k.Fy, k.Cy, 0, 0, 1];
        double[] rt = [rotation[0], rotation[1], translation[0], rotation[3], rotation[4], translation[1], rotation[6], rotation[7], translation[2]];
        double[] pageToMetres = [s, 0, -pageWidth / 2.0 * s, 0, s, -pageHeight / 2.0 * s, 0, 0, 1];
        return Multiply(Multiply(kMatrix, rt), pageToMetres);
    }

    /// <summary>Ground-truth corners (top-left, top-right, bottom-right, bottom-left).</summary>
    public static Point2f[] Corners(double[] h, int pageWidth, int pageHeight) =>
    [
        Project(h, 0, 0), Project(h, pageWidth, 0), Project(h, pageWidth, pageHeight), Project(h, 0, pageHeight),
    ];

    public static Point2f Project(double[] h, double x, double y)
    {
        var w = h[6] * x + h[7] * y + h[8];
        return new Point2f((float)((h[0] * x + h[1] * y + h[2]) / w), (float)((h[3] * x + h[4] * y + h[5]) / w));
    }

    /// <summary>Draws <paramref name="page"/> through <paramref name="h"/> over <paramref name="canvas"/>.</summary>
    public static void Draw(Mat canvas, Mat page, double[] h)
    {
        using var map = new Mat(3, 3, MatType.CV_64FC1);
        for (var i = 0; i < 9; i++)
        {
            map.Set(i / 3, i % 3, h[i]);
        }
        using var warped = new Mat();
        using var mask = new Mat();
        using var ones = new Mat(page.Size(), MatType.CV_8UC1, Scalar.All(255));
        var size = canvas.Size();
        Cv2.WarpPerspective(page, warped, map, size, InterpolationFlags.Linear);
        Cv2.WarpPerspective(ones, mask, map, size, InterpolationFlags.Nearest);
        warped.CopyTo(canvas, mask);
    }

    /// <summary>A frame with one page at (R, t) over a background (cloned).</summary>
    public Mat Render(Mat background, Mat page, double[] rotation, double[] translation, double pageWidthMetres = SyntheticPage.WidthMetres)
    {
        var canvas = background.Clone();
        Draw(canvas, page, Homography(rotation, translation, page.Cols, page.Rows, pageWidthMetres));
        return canvas;
    }

    public Mat Plain(byte level = 120) => new(Height, Width, MatType.CV_8UC3, Scalar.All(level));

    private static double[] Multiply(double[] a, double[] b)
    {
        var m = new double[9];
        for (var r = 0; r < 3; r++)
        {
            for (var c = 0; c < 3; c++)
            {
                m[r * 3 + c] = a[r * 3] * b[c] + a[r * 3 + 1] * b[3 + c] + a[r * 3 + 2] * b[6 + c];
            }
        }
        return m;
    }
}
