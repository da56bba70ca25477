namespace Pelko.Vision;

/// <summary>A target's status detail changed.</summary>
public sealed record TargetStatusDetailChange(ImageTarget Target, TargetStatusDetail PreviousDetail, TargetStatusDetail NewDetail);
