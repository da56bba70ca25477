using System.Runtime.InteropServices;
using Pelko.Engine.Rendering;
using Raylib_cs;

namespace Pelko.Desktop.Host;

/// <summary>Reads the frame just drawn, before it is shown; valid only between drawing and the end of the frame.</summary>
internal sealed class ScreenCapture : IFrameCapture
{
    public unsafe CapturedImage Capture()
    {
        var image = ReadScreen();
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var bytes = new byte[image.Width * image.Height * 3];
            Marshal.Copy((nint)image.Data, bytes, 0, bytes.Length);
            return new CapturedImage(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Saves the frame just drawn as a PNG file, making its folder; false when it cannot be written there.</summary>
    public static bool SavePng(string path)
    {
        var image = ReadScreen();
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            return Raylib.ExportImage(image, full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static unsafe Image ReadScreen()
    {
        // Draw calls wait in raylib's batch until the frame ends; flush them so the picture is complete.
        Rlgl.DrawRenderBatchActive();
        // The drawn pixels are the framebuffer's: raylib's LoadImageFromScreen multiplies the window's size by the
        // desktop's scale even when nothing is drawn scaled, which reads past the picture on a high-density screen.
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        return new Image
        {
            Data = Rlgl.ReadScreenPixels(width, height),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
    }
}
