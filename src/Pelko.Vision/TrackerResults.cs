namespace Pelko.Vision;

/// <summary>What one processed frame (or a stop or start) produced.</summary>
/// <param name="Timestamp">The frame's timestamp.</param>
/// <param name="FrameNumber">Frames processed since the tracker was made, from 1; 0 for a stop or start.</param>
/// <param name="Targets">Every target that has a pose, in database order.</param>
/// <param name="StatusChanges">Status changes, in target order; status changes come before detail changes.</param>
/// <param name="DetectionRan">Whether the frame was searched for pages (besides tracking the known ones).</param>
/// <param name="TrackingMilliseconds">Time spent following known pages.</param>
/// <param name="DetectionMilliseconds">Time spent searching for pages.</param>
/// <param name="Hint">
/// While no page is seen: the likeliest reason, once the frames searched without a page have mostly said the same
/// for about half a second; <see cref="SearchHint.None"/> otherwise, and always while a page is seen.
/// </param>
public sealed record TrackerResults(
    TimeSpan Timestamp,
    long FrameNumber,
    IReadOnlyList<TargetResult> Targets,
    IReadOnlyList<TargetStatusReport> StatusChanges,
    IReadOnlyList<TargetDetailReport> DetailChanges,
    bool DetectionRan,
    double TrackingMilliseconds,
    double DetectionMilliseconds,
    SearchHint Hint = SearchHint.None)
{
    /// <summary>The target of that name, if it has a pose; a loop, since the host asks for each page every frame.</summary>
    public TargetResult? Find(string name)
    {
        for (var i = 0; i < Targets.Count; i++)
            if (Targets[i].Target.Name == name) return Targets[i];
        return null;
    }
}
