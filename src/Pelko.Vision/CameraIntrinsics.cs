namespace Pelko.Vision;

/// <summary>
/// Pinhole camera model in pixels: focal lengths, principal point and optional distortion coefficients
/// (k1, k2, p1, p2[, k3]) for images of <see cref="Width"/> by <see cref="Height"/>.
/// </summary>
public sealed record CameraIntrinsics
{
    public CameraIntrinsics(int width, int height, double fx, double fy, double cx, double cy, IReadOnlyList<double>? distortion = null)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Image size {width}x{height} is not positive.");
        }
        if (!(fx > 0) || !(fy > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(fx), $"Focal lengths {fx}, {fy} must be positive.");
        }
        if (distortion is not null && distortion.Count is not (0 or 4 or 5 or 8))
        {
            throw new ArgumentException("Distortion takes 4, 5 or 8 coefficients.", nameof(distortion));
        }
        Width = width;
        Height = height;
        Fx = fx;
        Fy = fy;
        Cx = cx;
        Cy = cy;
        Distortion = distortion?.ToArray() ?? [];
    }

    public int Width { get; }

    public int Height { get; }

    public double Fx { get; }

    public double Fy { get; }

    public double Cx { get; }

    public double Cy { get; }

    public IReadOnlyList<double> Distortion { get; }

    /// <summary>Square pixels, centred principal point, no distortion, from the horizontal field of view.</summary>
    public static CameraIntrinsics FromHorizontalFieldOfView(int width, int height, double horizontalFovDegrees)
    {
        if (!(horizontalFovDegrees > 1 && horizontalFovDegrees < 179))
        {
            throw new ArgumentOutOfRangeException(nameof(horizontalFovDegrees), horizontalFovDegrees, "Field of view must lie between 1 and 179 degrees.");
        }
        var f = width / 2.0 / Math.Tan(horizontalFovDegrees * Math.PI / 360.0);
        return new CameraIntrinsics(width, height, f, f, width / 2.0, height / 2.0);
    }

    /// <summary>The same camera for images scaled to another size (a capture that delivers a different resolution).</summary>
    public CameraIntrinsics ScaledTo(int width, int height)
    {
        if (width == Width && height == Height)
        {
            return this;
        }
        var sx = (double)width / Width;
        var sy = (double)height / Height;
        return new CameraIntrinsics(width, height, Fx * sx, Fy * sy, Cx * sx, Cy * sy, Distortion.ToArray());
    }

    internal double[,] CameraMatrix => new[,] { { Fx, 0, Cx }, { 0, Fy, Cy }, { 0, 0, 1 } };
}
