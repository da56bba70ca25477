using OpenCvSharp;
using Pelko.Engine.Core;
using Pelko.Vision;
using Pelko.Vision.Cameras;

namespace Pelko.Desktop.Cameras;

/// <summary>
/// A webcam or video file, read on its own capture thread as fast as it delivers: each frame goes to the tracker at
/// once, and the newest picture waits for the main thread to take it. Threads: the constructor, <see cref="Start"/>,
/// <see cref="TakeNewest"/>, <see cref="SetFocusMode"/> and <see cref="Dispose"/> run on the main thread; the capture
/// thread reads the source. The feed's lock guards the source and the newest picture, so a focus change never meets
/// a read half-way and the source is let go only between reads. A source that fails or stops delivering is reported
/// to the main thread through <c>failed</c>, posted to the world's main-thread queue.
/// </summary>
internal sealed class CameraFeed : IDisposable
{
    private readonly Lock _gate = new();
    private readonly World _world;
    private readonly VisionArTracker _tracker;
    private readonly PictureBuffers _pictures;
    private readonly Action<string> _failed;
    private ICameraSource? _source;
    private CameraImage? _newest;
    private Thread? _capture;
    private volatile bool _stopping;

    /// <summary>Opens the webcam or video file; throws <see cref="IOException"/>, <see cref="ArgumentException"/> or <see cref="OpenCVException"/> when it cannot.</summary>
    public CameraFeed(CameraChoice choice, World world, VisionArTracker tracker, PictureBuffers pictures, Action<string> failed)
    {
        _source = choice.Kind == CameraKind.Webcam ? new WebcamSource(choice.WebcamIndex) : new VideoFileSource(choice.FilePath!);
        (_world, _tracker, _pictures, _failed) = (world, tracker, pictures, failed);
        Description = _source.Description;
        Intrinsics = _source.Intrinsics;
    }

    public string Description { get; }

    /// <summary>The camera model when the source opened; the capture thread passes later changes to the tracker.</summary>
    public CameraIntrinsics Intrinsics { get; }

    public void Start()
    {
        _capture = new Thread(Capture) { IsBackground = true, Name = "Pelko camera capture" };
        _capture.Start();
    }

    /// <summary>The picture taken since the last call, if any.</summary>
    public CameraImage? TakeNewest()
    {
        lock (_gate)
        {
            var newest = _newest;
            _newest = null;
            return newest;
        }
    }

    public bool SetFocusMode(FocusMode mode)
    {
        lock (_gate) return _source?.SetFocusMode(mode) ?? false;
    }

    /// <summary>
    /// Capture thread: hands each frame to the tracker (a video file loops by itself). A source that fails or stops
    /// delivering ends the thread and is reported, unless the feed is being let go anyway.
    /// </summary>
    private void Capture()
    {
        var due = System.Diagnostics.Stopwatch.GetTimestamp();
        while (!_stopping)
        {
            Frame? frame;
            CameraIntrinsics intrinsics;
            try
            {
                lock (_gate)
                {
                    if (_source is null) return;
                    frame = _source.ReadFrame();
                    intrinsics = _source.Intrinsics;
                }
            }
            catch (Exception e) when (e is IOException or OpenCVException or InvalidOperationException)
            {
                Fail($"failed: {e.Message.TrimEnd('.')}");
                return;
            }
            if (frame is null)
            {
                Fail("delivers no more pictures");
                return;
            }
            if (_tracker.Intrinsics != intrinsics) _world.MainThread.Post(() => _tracker.Intrinsics = intrinsics);
            _tracker.Submit(frame);
            var image = new CameraImage(FramePixels.ToRgba(frame, _pictures), frame.Width, frame.Height, frame.Timestamp, intrinsics);
            lock (_gate) _newest = image;
            // A video file reads faster than it plays; keep to its frame rate, counting the time the frame took, and
            // never hurry to catch up (the tracker would only drop the frames it had no time for).
            if (_source is VideoFileSource file)
            {
                due += (long)(System.Diagnostics.Stopwatch.Frequency / file.FramesPerSecond);
                var wait = System.Diagnostics.Stopwatch.GetElapsedTime(System.Diagnostics.Stopwatch.GetTimestamp(), due);
                if (wait > TimeSpan.Zero) Thread.Sleep(wait);
                else due = System.Diagnostics.Stopwatch.GetTimestamp();
            }
        }
    }

    private void Fail(string cause)
    {
        if (_stopping) return;
        _world.MainThread.Post(() => _failed(cause));
    }

    /// <summary>Stops the capture thread and lets the camera go; the picture waiting is dropped.</summary>
    public void Dispose()
    {
        _stopping = true;
        _capture?.Join(TimeSpan.FromSeconds(2));
        _capture = null;
        lock (_gate)
        {
            _source?.Dispose();
            _source = null;
            _newest = null;
        }
    }
}
