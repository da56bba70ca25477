using System.Numerics;
using Pelko.Engine.Assets;
using Pelko.Engine.Audio;
using Pelko.Engine.Core;
using Pelko.Engine.Input;
using Pelko.Engine.Physics;
using Pelko.Engine.Rendering;
using Pelko.Engine.UI;

namespace Pelko.InputAudio;

/// <summary>
/// Turns the pointer into touch events on scene objects: every frame one ray from the main camera through the mouse
/// (desktop) or through each finger in turn (phone) until one hits a <see cref="Touchable"/>, and one event to that
/// receiver. The receiver is found afresh each frame from what lies under the pointer. Creating the dispatcher asks
/// for 30 frames a second. With no main camera nothing is dispatched.
/// </summary>
public sealed class TouchHandler : Component
{
    /// <summary>The finger id the mouse's events carry.</summary>
    public const int SUDO_TOUCH_ID = 8888;

    private const int EditorMac = 0;
    private const int EditorWindows = 7;
    private const int IPhone = 8;
    private const int Android = 11;

    /// <summary>A click sound for the scene to use; the dispatch itself plays none.</summary>
    public AudioClip? clickSound;

    public AudioPlayer? audioSource;

    private int platform;

    /// <summary>Set by a press over a receiver and cleared only by a release over one.</summary>
    private bool isMouseDown;

    /// <summary>The receiver for a hit: on the object hit or its nearest ancestor, or null.</summary>
    public static Touchable? GetTouchable(RaycastHit hit)
    {
        for (var t = hit.Collider.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Touchable>() is { } receiver) return receiver;
        return null;
    }

    protected override void OnCreate()
    {
        platform = World.PlatformId;
        World.Time.TargetFrameRate = 30;
    }

    protected override void OnStart() => init();

    protected override void OnUpdate()
    {
        switch (platform)
        {
            case EditorMac or EditorWindows:
                MouseDispatch();
                break;
            case IPhone or Android:
                TouchDispatch();
                break;
        }
    }

    private void init() => isMouseDown = false;

    private void MouseDispatch()
    {
        var input = World.Input;
        if (Hit(input.MousePosition) is not var (receiver, hit)) return;
        var positionInput = PositionInput(input.MousePosition);
        if (input.MousePressed)
        {
            receiver.onTouchBegan(positionInput, hit.Point, SUDO_TOUCH_ID);
            isMouseDown = true;
        }
        else if (input.MouseReleased)
        {
            receiver.onTouchEnded(positionInput, hit.Point, SUDO_TOUCH_ID);
            isMouseDown = false;
        }
        else if (isMouseDown)
            receiver.onTouchMoved(positionInput, hit.Point, SUDO_TOUCH_ID);
    }

    private void TouchDispatch()
    {
        foreach (var touch in World.Input.Touches)
        {
            if (Hit(touch.Position) is not var (receiver, hit)) continue;
            var positionInput = PositionInput(touch.Position);
            switch (touch.Phase)
            {
                case TouchPhase.Began: receiver.onTouchBegan(positionInput, hit.Point, touch.FingerId); break;
                case TouchPhase.Moved: receiver.onTouchMoved(positionInput, hit.Point, touch.FingerId); break;
                case TouchPhase.Stationary: receiver.onTouchStationary(positionInput, hit.Point, touch.FingerId); break;
                case TouchPhase.Ended: receiver.onTouchEnded(positionInput, hit.Point, touch.FingerId); break;
                case TouchPhase.Canceled: receiver.onTouchCancel(positionInput, hit.Point, touch.FingerId); break;
            }
            return;
        }
    }

    private (Touchable Receiver, RaycastHit Hit)? Hit(Vector2 screenPosition)
    {
        if (Camera.Main(World) is not { } camera) return null;
        if (World.Physics.Raycast(camera.ScreenPointToRay(screenPosition)) is not { } hit) return null;
        if (GetTouchable(hit) is not { } receiver) return null;
        // A finger on a button or card of the screen layer is that element's: the scene behind it is not touched
        // (the warning's OK must not draw a knife or enlarge the text card standing behind it).
        return OverScreenLayer(screenPosition) ? null : (receiver, hit);
    }

    /// <summary>Whether an element of the screen layer that takes the pointer lies under the point.</summary>
    private bool OverScreenLayer(Vector2 point) => UILayout.Collect(World).Any(e =>
        e.BlocksRaycasts && e.Rect.Contains(point) && e.Clip.Contains(point)
        && (e.Object.GetComponent<UIImage>() is { Enabled: true, raycastTarget: true } || e.Object.GetComponent<TextLabel>() is { Enabled: true, raycastTarget: true }
            || e.Object.GetComponent<Scrollbar>() is { Enabled: true } || e.Object.GetComponent<ScrollArea>() is { Enabled: true }));

    private Vector2 PositionInput(Vector2 screenPosition) => screenPosition / Math.Max(1, World.Screen.Width);
}
