/*
 * Hands out the two tracker controls given at construction; either may be null, and neither is
 * replaced later.
 */
using Pelko.Platform;

namespace Pelko.Desktop.Camera;

internal sealed class ArTrackerManager(IArTrackerControl? positionalDeviceTracker, IArTrackerControl? objectTracker) : IArTrackerManager
{
    public IArTrackerControl? PositionalDeviceTracker { get; } = positionalDeviceTracker;

    public IArTrackerControl? ObjectTracker { get; } = objectTracker;
}
