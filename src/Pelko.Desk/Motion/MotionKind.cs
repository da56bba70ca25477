namespace Pelko.Desk.Motion;

/// <summary>What happens on the desk in a motion sequence.</summary>
public enum MotionKind
{
    /// <summary>A leaf turned one spread on or back at the usual pace.</summary>
    Turn,

    /// <summary>Two or more spreads at once.</summary>
    Jump,

    /// <summary>A leaf flicked over within two to four frames.</summary>
    Flick,

    /// <summary>The camera swept off across the desk and back onto the book, half the time with a turn on the way.</summary>
    Sweep,
}
