namespace Pelko.Engine.Tracking;

/// <summary>How well the tracker knows where a target is.</summary>
public enum TrackingStatus
{
    NoPose = 0,
    Limited = 1,
    Detected = 2,
    Tracked = 3,
    ExtendedTracked = 4,
}
