using System.Runtime.InteropServices;
using OpenCvSharp;
using Pelko.Vision;

namespace Pelko.Desktop.Cameras;

/// <summary>Copies between OpenCV images and the byte buffers that frames and textures hold.</summary>
internal static class FramePixels
{
    /// <summary>A BGR image as new RGBA bytes.</summary>
    public static byte[] ToRgba(Mat bgr)
    {
        using var rgba = new Mat();
        Cv2.CvtColor(bgr, rgba, ColorConversionCodes.BGR2RGBA);
        var (rows, rowBytes) = (rgba.Rows, rgba.Cols * 4);
        var bytes = new byte[rows * rowBytes];
        if (rgba.IsContinuous()) Marshal.Copy(rgba.Data, bytes, 0, bytes.Length);
        else
            for (var y = 0; y < rows; y++) Marshal.Copy(rgba.Ptr(y), bytes, y * rowBytes, rowBytes);
        return bytes;
    }

    /// <summary>A frame's pixels as new RGBA bytes (frames from captures are BGR or grey).</summary>
    public static byte[] ToRgba(Frame frame)
    {
        var bpp = Frame.BytesPerPixel(frame.Format);
        if (frame.Format == FramePixelFormat.Rgba32 && frame.Stride == frame.Width * 4) return frame.Data;
        var bytes = new byte[frame.Width * frame.Height * 4];
        for (var y = 0; y < frame.Height; y++)
            for (var x = 0; x < frame.Width; x++)
            {
                var s = y * frame.Stride + x * bpp;
                var d = (y * frame.Width + x) * 4;
                switch (frame.Format)
                {
                    case FramePixelFormat.Grey8:
                        bytes[d] = bytes[d + 1] = bytes[d + 2] = frame.Data[s];
                        break;
                    case FramePixelFormat.Bgr24:
                        bytes[d] = frame.Data[s + 2];
                        bytes[d + 1] = frame.Data[s + 1];
                        bytes[d + 2] = frame.Data[s];
                        break;
                    default:
                        bytes[d] = frame.Data[s];
                        bytes[d + 1] = frame.Data[s + 1];
                        bytes[d + 2] = frame.Data[s + 2];
                        break;
                }
                bytes[d + 3] = 255;
            }
        return bytes;
    }

    /// <summary>A rectangle of an RGBA picture as new bytes.</summary>
    public static byte[] Crop(byte[] rgba, int width, (int X, int Y, int Width, int Height) crop)
    {
        var bytes = new byte[crop.Width * crop.Height * 4];
        for (var y = 0; y < crop.Height; y++)
            Buffer.BlockCopy(rgba, ((crop.Y + y) * width + crop.X) * 4, bytes, y * crop.Width * 4, crop.Width * 4);
        return bytes;
    }
}
