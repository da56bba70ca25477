namespace Pelko.Platform;

/// <summary>
/// The likeliest reason the tracker finds no page, from what it measures in the camera's frames; the numbers are
/// part of the interface.
/// </summary>
public enum ArSearchHint
{
    /// <summary>Nothing to say: a page is in view, or the frames look usable.</summary>
    None = 0,

    /// <summary>Too little light: the picture is dark, or grainy as a camera's is in poor light.</summary>
    TooDark = 1,

    /// <summary>The picture is blurred: the camera moves, or is out of focus.</summary>
    BlurredOrMoving = 2,

    /// <summary>A bright reflection washes out part of the picture.</summary>
    Glare = 3,

    /// <summary>Something printed is in view but small: the camera is too far from the page.</summary>
    TooFarOrSmall = 4,

    /// <summary>What is printed in view lies against the picture's edge: the page is partly out of view.</summary>
    PartlyOutOfView = 5,
}
