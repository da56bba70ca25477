namespace Pelko.Engine.Rendering;

/// <summary>A picture of the screen: 24-bit RGB pixels, rows top to bottom.</summary>
public sealed record CapturedImage(int Width, int Height, byte[] Rgb);
