/*
 * Reads a video file through OpenCV, one frame per ReadFrame call. The constructor checks the file
 * and settles the frame size, rate and camera model once; ReadFrame then decodes into a single
 * reused Mat, converts it and stamps it from a running count. No step here waits for the frame
 * rate, so pacing is up to the caller.
 */
using OpenCvSharp;

namespace Pelko.Vision.Cameras;

/// <summary>
/// A recorded video played as a camera, looping at its end. Timestamps run on from loop to loop at the file's frame
/// rate. A recording has no focus to change, so every focus mode is refused.
/// </summary>
public sealed class VideoFileSource : ICameraSource
{
    private readonly VideoCapture _capture;
    private readonly Mat _image = new();
    private readonly double _framesPerSecond;
    private long _frameIndex;

    public VideoFileSource(string path, double horizontalFovDegrees = 60, CameraIntrinsics? calibrated = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException(Directory.Exists(path) ? $"Video file '{path}' is a folder, not a video." : $"Video file '{path}' does not exist.", path);
        }
        _capture = new VideoCapture(path);
        if (!_capture.IsOpened())
        {
            // Released before throwing, because the caller gets no object to dispose.
            _capture.Dispose();
            throw new IOException($"Video file '{path}' could not be opened.");
        }
        var width = (int)_capture.Get(VideoCaptureProperties.FrameWidth);
        var height = (int)_capture.Get(VideoCaptureProperties.FrameHeight);
        if (width <= 0 || height <= 0)
        {
            _capture.Dispose();
            throw new IOException($"Video file '{path}' reports no frame size.");
        }
        var fps = _capture.Get(VideoCaptureProperties.Fps);
        // A rate of zero, NaN or 1000 and above falls back to 30, which keeps the timestamp
        // division finite.
        _framesPerSecond = fps is > 0 and < 1000 ? fps : 30;
        // A calibration is rescaled to the file's frame size; the field of view counts only
        // without one.
        Intrinsics = calibrated?.ScaledTo(width, height) ?? CameraIntrinsics.FromHorizontalFieldOfView(width, height, horizontalFovDegrees);
        Description = $"video file {Path.GetFileName(path)} ({width}x{height})";
    }

    public string Description { get; }

    public CameraIntrinsics Intrinsics { get; }

    public double FramesPerSecond => _framesPerSecond;

    public Frame? ReadFrame()
    {
        if (!_capture.Read(_image) || _image.Empty())
        {
            // Any failed read rewinds and tries once more; a second failure yields null, so an
            // unreadable file cannot loop forever.
            _capture.Set(VideoCaptureProperties.PosFrames, 0);
            if (!_capture.Read(_image) || _image.Empty())
            {
                return null;
            }
        }
        // The index counts delivered frames and is not reset by the rewind: at 30 frames per
        // second, index 90 is stamped 3 s even when the clip lasts 2 s.
        return FrameConversion.FromMat(_image, TimeSpan.FromSeconds(_frameIndex++ / _framesPerSecond));
    }

    public bool SetFocusMode(FocusMode mode) => false;

    public void Dispose()
    {
        _capture.Dispose();
        _image.Dispose();
    }
}
