using Pelko.Engine.Core;

namespace Pelko.Tracking;

/// <summary>
/// Switches the page-pair controller between its searching and tracked screens as pages come and go: tracked while
/// a page of the shown spread is on screen, searching otherwise. The controller itself never changes its phase on a
/// found or lost page; this is the scene content that calls its tracked-on and tracked-off operations, which do
/// nothing outside those two phases. Sits beside the <see cref="NBController"/>.
/// </summary>
public sealed class TrackedPanels : Component
{
    private NBController? _controller;

    protected override void OnStart() => _controller = GetComponent<NBController>();

    protected override void OnLateUpdate()
    {
        if (_controller is null) return;
        if (_controller.Tracked.Any(t => t.Page is { SceneObject.ActiveSelf: true })) _controller.OnTrackedOn();
        else _controller.OnTrackedOff();
    }
}
