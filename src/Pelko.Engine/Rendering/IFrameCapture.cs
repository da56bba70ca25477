namespace Pelko.Engine.Rendering;

/// <summary>Reads back the frame the host has just drawn. Called on the main thread at the end of a frame.</summary>
public interface IFrameCapture
{
    /// <summary>The drawn frame as 24-bit RGB, top row first.</summary>
    CapturedImage Capture();
}
