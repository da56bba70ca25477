namespace Pelko.Vision;

/// <summary>Why a target has its status; the numbers are part of the interface.</summary>
public enum TargetStatusDetail
{
    Normal = 0,

    /// <summary>The tracker has started and not yet looked at a frame.</summary>
    Initializing = 1,

    /// <summary>The page's flow broke while the image inside it went blurred: the camera or page moved too fast.</summary>
    ExcessiveMotion = 2,

    /// <summary>Too few tracked points agree on the page (covered, dim or poorly textured).</summary>
    InsufficientFeatures = 3,

    /// <summary>The page lies partly (limited) or wholly (extended tracked) outside the frame.</summary>
    OutOfView = 4,

    /// <summary>
    /// The pose puts the page at an implausible distance: the configured physical width disagrees with the printed
    /// page's real size.
    /// </summary>
    WrongScale = 8,
}
