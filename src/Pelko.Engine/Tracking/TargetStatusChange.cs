namespace Pelko.Engine.Tracking;

/// <summary>A change of a target's status or detail, with the values before and after.</summary>
public readonly record struct TargetStatusChange(
    TrackingStatus PreviousStatus,
    TrackingStatus NewStatus,
    StatusDetail PreviousDetail,
    StatusDetail NewDetail);
