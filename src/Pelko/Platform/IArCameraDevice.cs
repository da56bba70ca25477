namespace Pelko.Platform;

/// <summary>The camera device behind the tracker. Main thread.</summary>
public interface IArCameraDevice
{
    /// <summary>Asks the device for a focus mode; false when the device refuses it (it keeps its current focus).</summary>
    bool SetFocusMode(ArFocusMode mode);
}
