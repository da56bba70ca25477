namespace Pelko.Vision;

/// <summary>A target's status changed (or was reported again after a restart).</summary>
public sealed record TargetStatusReport(TargetPage Target, TargetStatus PreviousStatus, TargetStatus NewStatus);
