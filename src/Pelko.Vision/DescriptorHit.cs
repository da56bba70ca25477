namespace Pelko.Vision;

/// <summary>One database descriptor found near a frame descriptor.</summary>
internal readonly record struct DescriptorHit(int QueryIndex, int TargetId, int KeyPointIndex, float Distance);
