namespace Pelko.Vision.Cameras;

/// <summary>Focus modes a camera device may accept; the numbers are part of the interface.</summary>
public enum FocusMode
{
    /// <summary>Whatever focus the device has, left alone.</summary>
    Fixed = 0,

    /// <summary>Focus once now, then hold.</summary>
    SingleAuto = 1,

    /// <summary>Keep focusing as the view changes.</summary>
    ContinuousAuto = 2,

    /// <summary>Focus at infinity.</summary>
    Infinity = 3,

    /// <summary>Focus for very near objects.</summary>
    Macro = 4,
}
