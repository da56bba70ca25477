namespace Pelko.Vision;

/// <summary>
/// The likeliest reason no page is found, from what the frame shows; the host turns it into words for the reader.
/// Given only for frames in which no page is seen.
/// </summary>
public enum SearchHint
{
    /// <summary>Nothing to say: the frame looks usable (or a page is in view).</summary>
    None = 0,

    /// <summary>Too little light: the picture is dark, or grainy as a camera's picture is in poor light.</summary>
    TooDark = 1,

    /// <summary>The picture is blurred: the camera moves, or is out of focus.</summary>
    BlurredOrMoving = 2,

    /// <summary>A bright reflection washes out part of the picture.</summary>
    Glare = 3,

    /// <summary>Something printed is in view, but small: the camera is too far from the page.</summary>
    TooFarOrSmall = 4,

    /// <summary>What is printed in view lies against the picture's edge: the page is partly out of view.</summary>
    PartlyOutOfView = 5,
}
