namespace Pelko.Platform;

/// <summary>
/// The AR image-target tracker as the app sees it. Per-target status and status detail reach the app through the
/// scene's <c>ImageTarget</c> components (their <c>StatusChanged</c> event, with previous and new values), and each
/// found target's pose is applied to that component's object. Registered in <c>World.Services</c>; every member and
/// every notification is on the main thread.
/// </summary>
public interface IArTracker
{
    /// <summary>Raised once each time the tracker has started and reported every target.</summary>
    event Action? Started;

    /// <summary>True from the first <see cref="Started"/> on.</summary>
    bool IsStarted { get; }

    /// <summary>The names of the targets the tracker knows (the printed pages).</summary>
    IReadOnlyList<string> TargetNames { get; }

    /// <summary>The camera the tracker looks through.</summary>
    IArCameraDevice CameraDevice { get; }

    /// <summary>The trackers that can be stopped and started; null when the platform offers no such control.</summary>
    IArTrackerManager? TrackerManager { get; }

    /// <summary>
    /// While no page is seen: the likeliest reason, once the frames have said the same for a moment;
    /// <see cref="ArSearchHint.None"/> otherwise, and always while a page is seen.
    /// </summary>
    ArSearchHint SearchHint { get; }
}
