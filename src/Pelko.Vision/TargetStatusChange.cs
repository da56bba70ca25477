namespace Pelko.Vision;

/// <summary>A target's status changed (or was reported again after a restart).</summary>
public sealed record TargetStatusChange(ImageTarget Target, TargetStatus PreviousStatus, TargetStatus NewStatus);
