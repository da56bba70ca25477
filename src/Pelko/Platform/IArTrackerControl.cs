namespace Pelko.Platform;

/// <summary>
/// One tracker that can be stopped and started. Stopping the object tracker takes every target's pose away;
/// starting it reports every target again (each goes back through no pose), so handlers see their targets anew.
/// Main thread.
/// </summary>
public interface IArTrackerControl
{
    bool IsActive { get; }

    /// <summary>Starts the tracker; false when it could not start.</summary>
    bool Start();

    void Stop();
}
