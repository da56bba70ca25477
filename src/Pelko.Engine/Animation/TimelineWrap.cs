namespace Pelko.Engine.Animation;

public enum TimelineWrap
{
    /// <summary>Stops at the end, keeping the last frame.</summary>
    Hold,

    /// <summary>Starts again from 0.</summary>
    Loop,
}
