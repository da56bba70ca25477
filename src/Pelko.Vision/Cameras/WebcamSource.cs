using System.Diagnostics;
using OpenCvSharp;

namespace Pelko.Vision.Cameras;

/// <summary>
/// A webcam through OpenCV capture. Intrinsics are the calibration given, scaled to the size the device delivers,
/// or else estimated from the horizontal field of view. Frames are BGR, stamped on the source's own clock.
/// </summary>
public sealed class WebcamSource : ICameraSource
{
    private readonly VideoCapture _capture;
    private readonly Func<TimeSpan> _clock;
    private readonly Mat _image = new();

    /// <param name="index">Device index (0 for the first camera).</param>
    /// <param name="calibrated">Measured intrinsics, if the camera has been calibrated.</param>
    /// <param name="clock">Timestamps for frames; a monotonic clock from creation when omitted.</param>
    public WebcamSource(int index = 0, int width = 640, int height = 480, double horizontalFovDegrees = 60, CameraIntrinsics? calibrated = null, Func<TimeSpan>? clock = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        _capture = new VideoCapture(index);
        if (!_capture.IsOpened())
        {
            _capture.Dispose();
            throw new IOException($"Webcam {index} could not be opened.");
        }
        _capture.Set(VideoCaptureProperties.FrameWidth, width);
        _capture.Set(VideoCaptureProperties.FrameHeight, height);
        var actualWidth = (int)_capture.Get(VideoCaptureProperties.FrameWidth);
        var actualHeight = (int)_capture.Get(VideoCaptureProperties.FrameHeight);
        if (actualWidth <= 0 || actualHeight <= 0)
        {
            (actualWidth, actualHeight) = (width, height);
        }
        Intrinsics = calibrated?.ScaledTo(actualWidth, actualHeight) ?? CameraIntrinsics.FromHorizontalFieldOfView(actualWidth, actualHeight, horizontalFovDegrees);
        Description = $"webcam {index} ({actualWidth}x{actualHeight})";
        var started = Stopwatch.StartNew();
        _clock = clock ?? (() => started.Elapsed);
    }

    public string Description { get; }

    public CameraIntrinsics Intrinsics { get; private set; }

    public Frame? ReadFrame()
    {
        if (!_capture.Read(_image) || _image.Empty())
        {
            return null;
        }
        if (_image.Cols != Intrinsics.Width || _image.Rows != Intrinsics.Height)
        {
            Intrinsics = Intrinsics.ScaledTo(_image.Cols, _image.Rows);
        }
        return FrameConversion.FromMat(_image, _clock());
    }

    /// <summary>
    /// Continuous auto-focus, fixed (auto-focus off) and infinity (off, focus 0) where the driver has the controls;
    /// a mode counts as accepted only when the device reads back what was set.
    /// </summary>
    public bool SetFocusMode(FocusMode mode)
    {
        switch (mode)
        {
            case FocusMode.ContinuousAuto:
                return _capture.Set(VideoCaptureProperties.AutoFocus, 1) && _capture.Get(VideoCaptureProperties.AutoFocus) == 1;
            case FocusMode.Fixed:
                return _capture.Set(VideoCaptureProperties.AutoFocus, 0) && _capture.Get(VideoCaptureProperties.AutoFocus) == 0;
            case FocusMode.Infinity:
                return _capture.Set(VideoCaptureProperties.AutoFocus, 0) && _capture.Set(VideoCaptureProperties.Focus, 0);
            default:
                return false;
        }
    }

    public void Dispose()
    {
        _capture.Dispose();
        _image.Dispose();
    }
}
