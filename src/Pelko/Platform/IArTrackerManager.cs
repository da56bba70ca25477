namespace Pelko.Platform;

/// <summary>The tracker's parts that can be stopped and started. Either may be absent. Main thread.</summary>
public interface IArTrackerManager
{
    /// <summary>Follows the device's own motion; null when the platform has none.</summary>
    IArTrackerControl? PositionalDeviceTracker { get; }

    /// <summary>Finds and follows the image targets; null when the platform has none.</summary>
    IArTrackerControl? ObjectTracker { get; }
}
