namespace Pelko.Desktop.Cameras;

internal enum CameraKind
{
    /// <summary>The virtual desk: the printed pages rendered from a camera the reader moves.</summary>
    Desk,

    Webcam,

    /// <summary>A recorded video, looping.</summary>
    File,
}
