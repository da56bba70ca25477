using Pelko.Platform;

namespace Pelko.Desktop.Cameras;

/// <summary>One tracker of the <see cref="ArTrackerManager"/>, switched by the bridge's own start and stop.</summary>
internal sealed class ArTrackerControl(Func<bool> start, Action stop, Func<bool> isActive) : IArTrackerControl
{
    public bool IsActive => isActive();

    public bool Start() => start();

    public void Stop() => stop();
}
