namespace Pelko.Engine.Time;

/// <summary>Time as the components see it during one frame. It changes only between frames.</summary>
public sealed class FrameTime
{
    /// <summary>
    /// How far before its time a timed call or a seconds wait still counts as due. Delays and steps are floats
    /// added up in doubles, so three 0.1 s steps land a few nanoseconds short of a 0.3 s delay; they must still
    /// meet it.
    /// </summary>
    internal const double DueTolerance = 1e-5;

    /// <summary>Seconds between the start of the previous frame and this one.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Seconds from the first frame to the start of this frame.</summary>
    public double SinceStart { get; internal set; }

    /// <summary>Number of the current frame; the first frame is 1.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>The frame rate the host is asked to keep; -1 means as fast as the display allows.</summary>
    public int TargetFrameRate { get; set; } = -1;
}
