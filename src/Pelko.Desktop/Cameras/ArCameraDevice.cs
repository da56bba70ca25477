using Pelko.Platform;

namespace Pelko.Desktop.Cameras;

/// <summary>The tracker's camera device: focus requests go to the camera source, which accepts or refuses them.</summary>
internal sealed class ArCameraDevice(Func<ArFocusMode, bool> setFocusMode) : IArCameraDevice
{
    public bool SetFocusMode(ArFocusMode mode) => setFocusMode(mode);
}
