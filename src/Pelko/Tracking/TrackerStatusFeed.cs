using Pelko.Engine.Core;
using Pelko.Engine.Tracking;

namespace Pelko.Tracking;

/// <summary>
/// Delivers the tracker's status changes of the image target beside it to the <see cref="PelkoTEH"/> beside it,
/// one call per change of status (a change of the detail alone is not one). The page-pair handler registers nothing
/// with the tracker itself; this is what subscribes it.
/// </summary>
public sealed class TrackerStatusFeed : Component
{
    private ImageTarget? _target;
    private PelkoTEH? _handler;

    protected override void OnCreate()
    {
        _target = GetComponent<ImageTarget>();
        _handler = GetComponent<PelkoTEH>();
        if (_target is null || _handler is null)
        {
            Log.Error($"TrackerStatusFeed on {SceneObject.Path} needs an ImageTarget and a PelkoTEH beside it");
            return;
        }
        _target.StatusChanged += OnStatusChanged;
    }

    protected override void OnDestroy()
    {
        if (_target is not null) _target.StatusChanged -= OnStatusChanged;
    }

    private void OnStatusChanged(ImageTarget target, TargetStatusChange change)
    {
        if (change.PreviousStatus != change.NewStatus) _handler!.OnTrackableStateChanged(change.PreviousStatus, change.NewStatus);
    }
}
