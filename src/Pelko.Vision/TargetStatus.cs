namespace Pelko.Vision;

/// <summary>Tracking status of one image target; the numbers are part of the interface.</summary>
public enum TargetStatus
{
    /// <summary>No pose: the page is not seen and not carried.</summary>
    NoPose = 0,

    /// <summary>Tracked, but with few inliers or with the page partly out of view; the pose is less certain.</summary>
    Limited = 1,

    /// <summary>Found by detection in this frame; the next frame tracks it.</summary>
    Detected = 2,

    /// <summary>Followed by optical flow with enough inliers and the page in view.</summary>
    Tracked = 3,

    /// <summary>Not seen itself; its pose is carried by the camera's own motion over the rest of the view.</summary>
    ExtendedTracked = 4,
}
