using System.Numerics;

namespace Pelko.Vision;

/// <summary>One target's state after a frame.</summary>
/// <param name="Corners">Page corners in the frame (top-left, top-right, bottom-right, bottom-left), empty without a pose.</param>
/// <param name="Pose">Page pose in camera coordinates, null without one.</param>
/// <param name="Inliers">Points that agreed on the page in this frame (0 when carried or not seen).</param>
public sealed record TargetResult(TargetPage Target, TargetStatus Status, TargetStatusDetail Detail, IReadOnlyList<Vector2> Corners, TargetPose? Pose, int Inliers);
