namespace Pelko.Platform;

/// <summary>Focus modes of the tracker's camera device; the numbers are part of the interface.</summary>
public enum ArFocusMode
{
    /// <summary>The device's own focus, left alone.</summary>
    Fixed = 0,

    /// <summary>Focus once now, then hold.</summary>
    SingleAuto = 1,

    /// <summary>Keep focusing as the view changes.</summary>
    ContinuousAuto = 2,

    Infinity = 3,

    /// <summary>Focus for very near objects.</summary>
    Macro = 4,
}
