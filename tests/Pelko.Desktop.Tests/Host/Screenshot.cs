/*
 * Copies a PNG's pixels into a managed array, so tests can look them up after raylib's own memory
 * is released.
 */
using Raylib_cs;

namespace Pelko.Desktop.Tests.Host;

/// <summary>A PNG screenshot's pixels, read with raylib (no window needed).</summary>
internal sealed record Screenshot(int Width, int Height, Color[] Pixels)
{
    public static unsafe Screenshot Read(string png)
    {
        Assert.True(File.Exists(png), $"no screenshot at {png}");
        var image = Raylib.LoadImage(png);
        try
        {
            // This buffer is separate from the image and has its own unload call, which must come
            // after the copy.
            var colours = Raylib.LoadImageColors(image);
            var pixels = new Color[image.Width * image.Height];
            for (var i = 0; i < pixels.Length; i++) pixels[i] = colours[i];
            Raylib.UnloadImageColors(colours);
            return new Screenshot(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Pixels lie row by row: in a picture 1280 wide, (1130, 120) is index 154730.
    /// </summary>
    public Color At(int x, int y) => Pixels[y * Width + x];
}
