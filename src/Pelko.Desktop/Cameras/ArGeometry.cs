using System.Numerics;
using Pelko.Vision;

namespace Pelko.Desktop.Cameras;

/// <summary>
/// Conversions between the tracker's frames (OpenCV: right-handed; camera x right, y down, z forward; page x right,
/// y down the page, z into the paper) and ours (left-handed; camera x right, y up, z forward; a page's local frame
/// has its origin at the page centre, X right along the page, Y out of the paper, Z up the page).
/// Each conversion flips one axis, so the two flips together keep rotations proper.
/// </summary>
internal static class ArGeometry
{
    /// <summary>
    /// The page's placement in our camera frame: a point p of our page frame lies at
    /// <c>Vector3.Transform(p, rotation) + position</c> in the camera's local coordinates.
    /// </summary>
    public static (Vector3 Position, Quaternion Rotation) PageInCamera(TargetPose pose)
    {
        var r = pose.Rotation;
        // Our page axes in OpenCV page terms: X = x, Y = -z, Z = -y; then OpenCV camera to ours flips y.
        var axisX = new Vector3((float)r[0], (float)-r[3], (float)r[6]);
        var axisY = new Vector3((float)-r[2], (float)r[5], (float)-r[8]);
        var axisZ = new Vector3((float)-r[1], (float)r[4], (float)-r[7]);
        var m = new Matrix4x4(
            axisX.X, axisX.Y, axisX.Z, 0,
            axisY.X, axisY.Y, axisY.Z, 0,
            axisZ.X, axisZ.Y, axisZ.Z, 0,
            0, 0, 0, 1);
        var t = pose.Translation;
        return (new Vector3((float)t[0], (float)-t[1], (float)t[2]), Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m)));
    }

    /// <summary>
    /// The part of a camera image shown when it covers a screen of another shape: the largest centred rectangle of the
    /// screen's proportions, in whole camera pixels.
    /// </summary>
    public static (int X, int Y, int Width, int Height) CoverCrop(int imageWidth, int imageHeight, int screenWidth, int screenHeight)
    {
        var scale = Math.Max(screenWidth / (double)imageWidth, screenHeight / (double)imageHeight);
        var width = Math.Clamp((int)Math.Round(screenWidth / scale), 1, imageWidth);
        var height = Math.Clamp((int)Math.Round(screenHeight / scale), 1, imageHeight);
        return ((imageWidth - width) / 2, (imageHeight - height) / 2, width, height);
    }

    /// <summary>
    /// A row-vector projection for our camera frame (z forward) that maps a point to where the lens puts it in the
    /// cropped image, with the crop stretched over the whole view: NDC x -1..1 across the crop, y up.
    /// </summary>
    public static Matrix4x4 Projection(CameraIntrinsics k, (int X, int Y, int Width, int Height) crop, float near, float far)
    {
        var m = new Matrix4x4
        {
            M11 = (float)(2 * k.Fx / crop.Width),
            M31 = (float)(2 * (k.Cx - crop.X) / crop.Width - 1),
            M22 = (float)(2 * k.Fy / crop.Height),
            M32 = (float)(1 - 2 * (k.Cy - crop.Y) / crop.Height),
            M33 = (far + near) / (far - near),
            M34 = 1,
            M43 = -2 * far * near / (far - near),
        };
        return m;
    }

    /// <summary>Where a camera pixel of the cropped image lands on the screen.</summary>
    public static Vector2 ToScreen(Vector2 cameraPixel, (int X, int Y, int Width, int Height) crop, int screenWidth, int screenHeight) =>
        new((cameraPixel.X - crop.X) * screenWidth / crop.Width, (cameraPixel.Y - crop.Y) * screenHeight / crop.Height);
}
