namespace Pelko.Desk.Motion;

/// <summary>
/// One camera jump through a tracker: frames from the jump until every page mostly in view has its right pose and
/// no pose stands off its own paper (1: the very frame after the jump), and the frames after the jump in which a
/// pose stood off its paper (a piece left where the camera last saw it, or on another page), with what was wrong
/// in those frames.
/// </summary>
public sealed record JumpOutcome(CameraSpot From, CameraSpot To, int? FramesToSettle, int StaleFrames, IReadOnlyList<string> Notes)
{
    public override string ToString() =>
        $"{From} → {To}: {(FramesToSettle is { } f ? $"settled in {f} frame{(f == 1 ? "" : "s")}" : "never settled")}, {StaleFrames} frames with a pose off its paper" +
        (Notes.Count > 0 ? ": " + string.Join("; ", Notes.Take(6)) : "");
}
