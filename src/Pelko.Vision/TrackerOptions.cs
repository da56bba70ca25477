namespace Pelko.Vision;

/// <summary>Thresholds of detection, verification and tracking. The defaults are the documented ones.</summary>
public sealed record TrackerOptions
{
    /// <summary>Targets followed at once.</summary>
    public int MaxSimultaneousTargets { get; init; } = 4;

    /// <summary>ORB features looked for in each camera frame.</summary>
    public int FrameFeatures { get; init; } = 1200;

    /// <summary>Lowe ratio between the best and second-best descriptor distance for a match to count.</summary>
    public double MatchRatio { get; init; } = 0.8;

    /// <summary>Matches a target needs before a homography is tried.</summary>
    public int MinVotes { get; init; } = 8;

    /// <summary>Best-voted targets verified per frame.</summary>
    public int CandidatesPerFrame { get; init; } = 4;

    /// <summary>Homography inliers a detection needs.</summary>
    public int MinInliers { get; init; } = 10;

    /// <summary>Inliers as a share of the target's matches a detection needs.</summary>
    public double MinInlierRatio { get; init; } = 0.2;

    /// <summary>Reprojection threshold of the robust homography, pixels.</summary>
    public double RansacThresholdPixels { get; init; } = 4.0;

    /// <summary>Normalised correlation of the page warped back from the frame against the target, for a detection.</summary>
    public double MinDetectionCorrelation { get; init; } = 0.45;

    /// <summary>Same check while tracking, run every <see cref="CorrelationCheckInterval"/> frames to catch drift.</summary>
    public double MinTrackingCorrelation { get; init; } = 0.3;

    public int CorrelationCheckInterval { get; init; } = 10;

    /// <summary>Below this likeness at a drift check the page is kept but the search looks for other pages over it.</summary>
    public double ConfidentTrackingCorrelation { get; init; } = 0.7;

    /// <summary>Pages overlapping by more than this share of the smaller one cannot both be there; one is dropped.</summary>
    public double MaxOverlapFraction { get; init; } = 0.5;

    /// <summary>Smallest page, as a share of the frame area, a detection or tracking keeps.</summary>
    public double MinPageAreaFraction { get; init; } = 0.01;

    /// <summary>Smallest page, as a share of the frame area, tracking keeps.</summary>
    public double MinTrackedAreaFraction { get; init; } = 0.005;

    /// <summary>Frames between detection runs while at least one target is tracked (every frame otherwise).</summary>
    public int DetectionInterval { get; init; } = 3;

    /// <summary>Homography inliers under which a tracked target is lost.</summary>
    public int MinTrackingInliers { get; init; } = 10;

    /// <summary>Homography inliers under which a tracked target is limited.</summary>
    public int GoodTrackingInliers { get; init; } = 30;

    /// <summary>Points seeded for optical flow inside a page.</summary>
    public int TrackingPoints { get; init; } = 160;

    /// <summary>Share of the page inside the frame under which it is limited (partly out of view).</summary>
    public double LimitedVisibleFraction { get; init; } = 0.75;

    /// <summary>Share of the page inside the frame under which flow gives up and extended tracking carries it.</summary>
    public double MinVisibleFraction { get; init; } = 0.2;

    /// <summary>Carry lost targets by the camera's own motion.</summary>
    public bool ExtendedTracking { get; init; } = true;

    /// <summary>How long, on the frame clock, a target is carried without being seen before it has no pose.</summary>
    public TimeSpan ExtendedTrackingTimeout { get; init; } = TimeSpan.FromSeconds(1.5);

    /// <summary>Plausible distance range from the lens to a page; outside it the detail is wrong scale.</summary>
    public double MinPlausibleDistanceMetres { get; init; } = 0.05;

    public double MaxPlausibleDistanceMetres { get; init; } = 2.0;

    /// <summary>
    /// Threads OpenCV may use, set for the whole process when an <see cref="ImageTracker"/> is made (0 leaves
    /// OpenCV's own choice). One: the tracker's worker does its work itself, and no pool threads spin while they wait.
    /// </summary>
    public int OpenCvThreads { get; init; } = 1;
}
