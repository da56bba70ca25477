using OpenCvSharp;

namespace Pelko.Vision;

/// <summary>What the tracker follows of one target between frames.</summary>
internal sealed class TargetState(TargetModel model)
{
    public TargetModel Model { get; } = model;

    public TargetStatus Status { get; set; } = TargetStatus.NoPose;

    public TargetStatusDetail Detail { get; set; } = TargetStatusDetail.Normal;

    /// <summary>Working page pixels to frame pixels; null without a pose.</summary>
    public double[]? Homography { get; set; }

    /// <summary>The flow points in the last frame: the first <see cref="PointCount"/> (the array is reused as they thin out).</summary>
    public Point2f[] FramePoints { get; private set; } = [];

    /// <summary>The same points on the page (working pixels), the first <see cref="PointCount"/>.</summary>
    public Point2f[] TargetPoints { get; private set; } = [];

    public int PointCount { get; set; }

    /// <summary>The page's corners in the frame, written each frame by the overlap check that reads them.</summary>
    public Point2f[] Quad { get; } = new Point2f[4];

    /// <summary>Follows these points from now on (the arrays are kept, and written over as the points thin out).</summary>
    public void SetPoints(Point2f[] frame, Point2f[] target)
    {
        (FramePoints, TargetPoints) = (frame, target);
        PointCount = Math.Min(frame.Length, target.Length);
    }

    public int SeedCount { get; set; }

    public int FramesSinceSeed { get; set; }

    public int FramesSinceCheck { get; set; }

    /// <summary>Frame time at which the page was last seen before extended tracking began carrying it.</summary>
    public TimeSpan? UnseenSince { get; set; }

    /// <summary>Mean Laplacian response inside the page when it was seeded, to tell blur from cover.</summary>
    public double Sharpness { get; set; }

    public TargetPose? Pose { get; set; }

    public int Inliers { get; set; }

    /// <summary>The last drift check found only a weak likeness; the search does not mask this page out.</summary>
    public bool Doubtful { get; set; }

    /// <summary>
    /// Followed frames left in which the page still counts as moving by itself: its picture changed shape or size
    /// faster than a hand-held camera moves, as a leaf being turned does. A page lost meanwhile is not carried.
    /// </summary>
    public int UnsteadyFrames { get; set; }

    /// <summary>Found by the search this frame: its flow points are picked at the start of the next, on this frame.</summary>
    public bool SeedPending { get; set; }

    public bool IsSeen => Status is TargetStatus.Detected or TargetStatus.Tracked or TargetStatus.Limited;

    public void Clear()
    {
        Homography = null;
        PointCount = 0;
        Pose = null;
        Inliers = 0;
        UnseenSince = null;
        Doubtful = false;
        UnsteadyFrames = 0;
        SeedPending = false;
    }
}
