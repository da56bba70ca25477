using Pelko.Vision;

namespace Pelko.Desktop.Cameras;

/// <summary>A camera picture kept for the AR view: RGBA rows top to bottom, never written after it is made.</summary>
internal sealed record CameraImage(byte[] Rgba, int Width, int Height, TimeSpan Timestamp, CameraIntrinsics Intrinsics);
