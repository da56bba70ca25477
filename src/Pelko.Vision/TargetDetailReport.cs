namespace Pelko.Vision;

/// <summary>A target's status detail changed.</summary>
public sealed record TargetDetailReport(TargetPage Target, TargetStatusDetail PreviousDetail, TargetStatusDetail NewDetail);
