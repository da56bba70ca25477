/*
 * Holds the tracker controls it is given, fixed at construction; either may be null, so callers
 * must check.
 */
using Pelko.Platform;

namespace Pelko.Desktop.Cameras;

internal sealed class ArTrackerManager(IArTrackerControl? positionalDeviceTracker, IArTrackerControl? objectTracker) : IArTrackerManager
{
    public IArTrackerControl? PositionalDeviceTracker { get; } = positionalDeviceTracker;

    public IArTrackerControl? ObjectTracker { get; } = objectTracker;
}
