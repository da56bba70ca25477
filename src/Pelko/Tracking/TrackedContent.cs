using Pelko.Engine.Core;
using Pelko.Engine.Tracking;

namespace Pelko.Tracking;

/// <summary>
/// Shows the children of an image target's object while the tracker has a pose for it (any status but no pose)
/// and hides them otherwise, so content never hangs where a page was last seen. Sits beside the
/// <see cref="ImageTarget"/> on the same object.
/// </summary>
public sealed class TrackedContent : Component
{
    private ImageTarget? _target;

    protected override void OnCreate()
    {
        _target = GetComponent<ImageTarget>();
        if (_target is null)
        {
            Log.Error($"TrackedContent on {SceneObject.Path} has no ImageTarget beside it");
            return;
        }
        _target.StatusChanged += OnStatusChanged;
        Show(_target.Status != TrackingStatus.NoPose);
    }

    protected override void OnDestroy()
    {
        if (_target is not null) _target.StatusChanged -= OnStatusChanged;
    }

    private void OnStatusChanged(ImageTarget target, TargetStatusChange change) => Show(change.NewStatus != TrackingStatus.NoPose);

    private void Show(bool visible)
    {
        foreach (var child in Transform.Children.ToArray()) child.SceneObject.SetActive(visible);
    }
}
