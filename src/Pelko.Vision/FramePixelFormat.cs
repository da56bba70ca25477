namespace Pelko.Vision;

/// <summary>Pixel layout of a <see cref="Frame"/> buffer.</summary>
public enum FramePixelFormat
{
    /// <summary>One byte per pixel, luminance.</summary>
    Grey8 = 0,

    /// <summary>Four bytes per pixel: red, green, blue, alpha.</summary>
    Rgba32 = 1,

    /// <summary>Three bytes per pixel: blue, green, red (what OpenCV captures deliver).</summary>
    Bgr24 = 2,
}
