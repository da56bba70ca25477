namespace Pelko.Engine.Scheduling;

/// <summary>
/// What a routine can yield. Besides these: null (the next frame), a <see cref="WaitSeconds"/>, a
/// <see cref="WaitUntil"/>, a <see cref="Task"/> (resume in the frame after it ends), an <see cref="IWaitable"/>,
/// another <see cref="Routine"/> (resume when it ends) or an <see cref="System.Collections.IEnumerator"/>
/// (run it as a nested routine, then carry on).
/// </summary>
public static class Wait
{
    /// <summary>Resume in the next frame's routine step.</summary>
    public static readonly object NextFrame = new WaitMarker("next frame");

    /// <summary>Resume at the end of this frame, after the frame has been drawn.</summary>
    public static readonly object EndOfFrame = new WaitMarker("end of frame");

    public static WaitSeconds Seconds(float seconds) => new(seconds);

    public static WaitUntil Until(Func<bool> condition) => new(condition);

    private sealed record WaitMarker(string Name);
}
