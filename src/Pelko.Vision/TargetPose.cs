using System.Numerics;

namespace Pelko.Vision;

/// <summary>
/// Placement of a page in camera coordinates (OpenCV: x right, y down, z forward from the lens), in metres.
/// The page's own frame has its origin at the page centre, x toward the page's right edge, y toward its bottom edge
/// and z into the paper, so a page facing the camera has z of its normal pointing away from the camera.
/// A page point p maps to the camera point R·p + t.
/// </summary>
public sealed record TargetPose
{
    public TargetPose(IReadOnlyList<double> rotation, IReadOnlyList<double> translation)
    {
        if (rotation.Count != 9 || translation.Count != 3)
        {
            throw new ArgumentException("A pose takes a 3x3 rotation and a 3-vector translation.");
        }
        Rotation = rotation.ToArray();
        Translation = translation.ToArray();
    }

    /// <summary>Rotation matrix, row-major (R[row * 3 + column]).</summary>
    public IReadOnlyList<double> Rotation { get; }

    /// <summary>Page centre in camera coordinates, metres.</summary>
    public IReadOnlyList<double> Translation { get; }

    /// <summary>Distance from the lens to the page centre, metres.</summary>
    public double Distance => Math.Sqrt(Translation[0] * Translation[0] + Translation[1] * Translation[1] + Translation[2] * Translation[2]);

    /// <summary>Maps a page point (metres, page frame) to camera coordinates.</summary>
    public Vector3 Transform(Vector3 pagePoint)
    {
        var r = Rotation;
        var t = Translation;
        return new Vector3(
            (float)(r[0] * pagePoint.X + r[1] * pagePoint.Y + r[2] * pagePoint.Z + t[0]),
            (float)(r[3] * pagePoint.X + r[4] * pagePoint.Y + r[5] * pagePoint.Z + t[1]),
            (float)(r[6] * pagePoint.X + r[7] * pagePoint.Y + r[8] * pagePoint.Z + t[2]));
    }

    /// <summary>
    /// The same transform for System.Numerics' row-vector convention: <c>Vector3.Transform(p, ToMatrix())</c> equals
    /// <see cref="Transform"/>.
    /// </summary>
    public Matrix4x4 ToMatrix()
    {
        var r = Rotation;
        var t = Translation;
        return new Matrix4x4(
            (float)r[0], (float)r[3], (float)r[6], 0,
            (float)r[1], (float)r[4], (float)r[7], 0,
            (float)r[2], (float)r[5], (float)r[8], 0,
            (float)t[0], (float)t[1], (float)t[2], 1);
    }
}
