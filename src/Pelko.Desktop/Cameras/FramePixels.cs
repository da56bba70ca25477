using OpenCvSharp;
using Pelko.Vision;

namespace Pelko.Desktop.Cameras;

/// <summary>Copies between OpenCV images and the byte buffers that frames and textures hold, into buffers the caller reuses.</summary>
internal static class FramePixels
{
    /// <summary>A BGR image as RGBA bytes, written into <paramref name="into"/> (width × height × 4 bytes).</summary>
    public static unsafe void ToRgba(Mat bgr, byte[] into)
    {
        fixed (byte* data = into)
        {
            using var view = Mat.FromPixelData(bgr.Rows, bgr.Cols, MatType.CV_8UC4, (IntPtr)data);
            Cv2.CvtColor(bgr, view, ColorConversionCodes.BGR2RGBA);
        }
    }

    /// <summary>
    /// A frame's pixels as RGBA bytes: the frame's own buffer when it is packed RGBA, else converted into a buffer
    /// from <paramref name="buffers"/> (frames from captures are BGR or grey).
    /// </summary>
    public static unsafe byte[] ToRgba(Frame frame, PictureBuffers buffers)
    {
        if (frame.Format == FramePixelFormat.Rgba32 && frame.Stride == frame.Width * 4) return frame.Data;
        var bytes = buffers.Next(frame.Width * frame.Height * 4);
        var type = frame.Format switch
        {
            FramePixelFormat.Grey8 => MatType.CV_8UC1,
            FramePixelFormat.Bgr24 => MatType.CV_8UC3,
            _ => MatType.CV_8UC4,
        };
        fixed (byte* source = frame.Data)
        fixed (byte* target = bytes)
        {
            using var from = Mat.FromPixelData(frame.Height, frame.Width, type, (IntPtr)source, frame.Stride);
            using var to = Mat.FromPixelData(frame.Height, frame.Width, MatType.CV_8UC4, (IntPtr)target);
            if (frame.Format == FramePixelFormat.Rgba32) from.CopyTo(to);
            else Cv2.CvtColor(from, to, frame.Format == FramePixelFormat.Grey8 ? ColorConversionCodes.GRAY2RGBA : ColorConversionCodes.BGR2RGBA);
        }
        return bytes;
    }

    /// <summary>A rectangle of an RGBA picture, written into <paramref name="into"/> (crop width × height × 4 bytes).</summary>
    public static void Crop(byte[] rgba, int width, (int X, int Y, int Width, int Height) crop, byte[] into)
    {
        for (var y = 0; y < crop.Height; y++)
            Buffer.BlockCopy(rgba, ((crop.Y + y) * width + crop.X) * 4, into, y * crop.Width * 4, crop.Width * 4);
    }
}
