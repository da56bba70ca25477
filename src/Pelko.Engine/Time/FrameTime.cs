namespace Pelko.Engine.Time;

/// <summary>Time as the components see it during one frame. It changes only between frames.</summary>
public sealed class FrameTime
{
    /// <summary>Seconds between the start of the previous frame and this one.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Seconds from the first frame to the start of this frame.</summary>
    public double SinceStart { get; internal set; }

    /// <summary>Number of the current frame; the first frame is 1.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>The frame rate the host is asked to keep; -1 means as fast as the display allows.</summary>
    public int TargetFrameRate { get; set; } = -1;
}
