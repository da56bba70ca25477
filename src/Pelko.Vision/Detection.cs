using System.Numerics;
using OpenCvSharp;

namespace Pelko.Vision;

/// <summary>A page found in one frame and verified.</summary>
public sealed class Detection
{
    internal Detection(TargetModel model, double[] workingToFrame, int matches, int inliers, double correlation, Point2f[] framePoints, Point2f[] targetPoints)
    {
        Model = model;
        WorkingToFrame = workingToFrame;
        Matches = matches;
        Inliers = inliers;
        Correlation = correlation;
        FramePoints = framePoints;
        TargetPoints = targetPoints;
        CornerPoints = PlanarGeometry.Corners(workingToFrame, model.WorkingWidth, model.WorkingHeight);
    }

    public TargetPage Target => Model.Target;

    /// <summary>Page corners in the frame: top-left, top-right, bottom-right, bottom-left.</summary>
    public IReadOnlyList<Vector2> Corners => CornerPoints.Select(p => new Vector2(p.X, p.Y)).ToArray();

    /// <summary>Descriptor matches that voted for this target.</summary>
    public int Matches { get; }

    /// <summary>Matches consistent with the homography.</summary>
    public int Inliers { get; }

    public double InlierRatio => Matches == 0 ? 0 : (double)Inliers / Matches;

    /// <summary>Normalised correlation of the page warped back from the frame against the target.</summary>
    public double Correlation { get; }

    internal TargetModel Model { get; }

    internal double[] WorkingToFrame { get; }

    internal Point2f[] CornerPoints { get; }

    internal Point2f[] FramePoints { get; }

    internal Point2f[] TargetPoints { get; }
}
