namespace Pelko.Vision.Cameras;

/// <summary>A source of camera frames with the camera model that took them.</summary>
public interface ICameraSource : IDisposable
{
    /// <summary>What the source is, for log lines.</summary>
    string Description { get; }

    /// <summary>The camera model for the frames this source delivers.</summary>
    CameraIntrinsics Intrinsics { get; }

    /// <summary>
    /// The next frame, waiting for the device as long as it takes (call it from a capture thread, not the frame loop);
    /// null when the source has no more frames (device unplugged, unreadable file).
    /// </summary>
    Frame? ReadFrame();

    /// <summary>Asks the device for a focus mode; false when it refuses or has no such control.</summary>
    bool SetFocusMode(FocusMode mode);
}
