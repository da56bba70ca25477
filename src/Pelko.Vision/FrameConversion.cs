/*
 * Carries pixels both ways between managed Frame buffers and OpenCV images. FromMat copies a
 * captured image into a new tightly packed array, and ToGrey reads such an array in place and
 * writes a single-channel image that no longer depends on it.
 */
using OpenCvSharp;

namespace Pelko.Vision;

/// <summary>Turns caller buffers into OpenCV images the tracker owns.</summary>
internal static class FrameConversion
{
    public static Mat ToGrey(Frame frame) => ToGrey(frame, new Mat());

    /// <summary>The frame in grey, into <paramref name="grey"/> (reallocated only when the size changes); returns it.</summary>
    public static unsafe Mat ToGrey(Frame frame, Mat grey)
    {
        grey.Create(frame.Height, frame.Width, MatType.CV_8UC1);
        fixed (byte* data = frame.Data)
        {
            // The Frame constructor rejects unknown formats, so the default arm here and below
            // means Bgr24.
            var type = frame.Format switch
            {
                FramePixelFormat.Grey8 => MatType.CV_8UC1,
                FramePixelFormat.Rgba32 => MatType.CV_8UC4,
                _ => MatType.CV_8UC3,
            };
            // Wraps the pinned array without copying, honouring its stride; the view must not
            // outlive the fixed block, as the array may move afterwards.
            using var view = Mat.FromPixelData(frame.Height, frame.Width, type, (IntPtr)data, frame.Stride);
            switch (frame.Format)
            {
                case FramePixelFormat.Grey8:
                    view.CopyTo(grey);
                    break;
                case FramePixelFormat.Rgba32:
                    Cv2.CvtColor(view, grey, ColorConversionCodes.RGBA2GRAY);
                    break;
                default:
                    Cv2.CvtColor(view, grey, ColorConversionCodes.BGR2GRAY);
                    break;
            }
        }
        return grey;
    }

    /// <summary>Copies a grey or BGR OpenCV image into a frame buffer.</summary>
    public static Frame FromMat(Mat image, TimeSpan timestamp)
    {
        var format = image.Channels() switch
        {
            1 => FramePixelFormat.Grey8,
            3 => FramePixelFormat.Bgr24,
            var c => throw new ArgumentException($"Images with {c} channels are not frames."),
        };
        var rowBytes = image.Cols * Frame.BytesPerPixel(format);
        var data = new byte[rowBytes * image.Rows];
        // The clone's rows lie back to back even if the source has row gaps, so one block copy
        // fits: 640x480 BGR gives 1920 bytes a row, 921600 in all.
        using var packed = image.Clone();
        System.Runtime.InteropServices.Marshal.Copy(packed.Data, data, 0, data.Length);
        return new Frame(data, image.Cols, image.Rows, rowBytes, format, timestamp);
    }
}
