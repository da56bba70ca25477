/*
 * Turns the mouse state of one frame into button flags, clicks, scrollbar values and scroll
 * offsets. ProcessInput lays out the UI, finds the topmost element under the pointer and climbs
 * from it to the control that handles it. The control found at the press stays captured until
 * release, so a drag goes on when the pointer leaves it. Hit tests, drags and scrolls in one call
 * share that one layout, so content moved here gets its new rectangle at the next layout.
 */
using System.Numerics;
using Pelko.Engine.Core;

namespace Pelko.Engine.UI;

/// <summary>
/// Pointer input for the UI, run each frame before the update step: hover and press looks of buttons, clicks
/// (press and release over the same button), scrollbar drags, and wheel or drag scrolling of scroll areas.
/// </summary>
internal sealed class UISystem(World world)
{
    private readonly List<UIElement> _elements = [];
    private Component? _pressed;
    private Vector2 _lastMouse;

    /// <summary>Whether the pointer was over a UI element that takes it, this frame.</summary>
    public bool PointerOverUI { get; private set; }

    public void ProcessInput()
    {
        var input = world.Input;
        var mouse = input.MousePosition;
        // Laid out anew each frame into the same list.
        var elements = _elements;
        UILayout.Collect(world, elements);
        var hit = HitTest(elements, mouse);
        PointerOverUI = hit is not null;
        var handler = hit is { } over ? HandlerOf(over.Object) : null;

        foreach (var button in world.Active<Button>())
        {
            button.IsHovered = handler == button;
            button.IsPressed = false;
        }

        // Assigned even when the handler is null, so a press on empty space drops an earlier
        // capture.
        if (input.MousePressed) _pressed = handler;
        if (_pressed is { IsDestroyed: true }) _pressed = null;

        if (input.MouseHeld && _pressed is not null)
        {
            if (_pressed is Button b) b.IsPressed = handler == b;
            if (_pressed is Scrollbar s && s.interactable && Find(elements, s.SceneObject) is { } se) Drag(s, se, mouse);
            // Content follows the pointer: moving up from y 300 to 280 gives +20 pixels, which
            // raises the scroll position.
            if (_pressed is ScrollArea area && Find(elements, area.SceneObject) is { } ae)
                Scroll(area, ae, elements, _lastMouse.Y - mouse.Y);
        }

        if (input.MouseReleased && _pressed is not null)
        {
            // The button must still be in this frame's layout and not locked by a UIGroup above
            // it; being under the pointer is not enough.
            if (_pressed is Button b && handler == b && Find(elements, b.SceneObject) is { Interactable: true }) b.Click();
            _pressed = null;
        }

        if (input.Wheel != 0 && hit is { } wheeled)
            for (var t = wheeled.Object.Transform; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<ScrollArea>() is { Enabled: true } area && Find(elements, area.SceneObject) is { } ae)
                {
                    // The step is in layout units, and Scroll divides by the scale again: wheel 1,
                    // step 80 and scale 1.5 give -120 pixels, then -80 units. Only the nearest
                    // enabled area scrolls.
                    Scroll(area, ae, elements, -input.Wheel * area.wheelStep * ae.Scale);
                    break;
                }
        // Set last, because the drag above needs the position from the previous call.
        _lastMouse = mouse;
    }

    /// <summary>The topmost element under the point that takes the pointer.</summary>
    public static UIElement? HitTest(List<UIElement> elements, Vector2 point)
    {
        // Backwards, since later elements draw on top. Elements that don't take the pointer let it
        // through to those below.
        for (var i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i];
            if (!e.BlocksRaycasts || !e.Rect.Contains(point) || !e.Clip.Contains(point)) continue;
            if (TakesPointer(e.Object)) return e;
        }
        return null;
    }

    private static bool TakesPointer(SceneObject obj) =>
        obj.GetComponent<UIImage>() is { Enabled: true, raycastTarget: true }
        || obj.GetComponent<TextLabel>() is { Enabled: true, raycastTarget: true }
        || obj.GetComponent<Scrollbar>() is { Enabled: true }
        || obj.GetComponent<ScrollArea>() is { Enabled: true };

    /// <summary>
    /// The nearest enabled control on the object or its ancestors, so a press on a button's picture
    /// reaches the button.
    /// </summary>
    private static Component? HandlerOf(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o.GetComponent<Button>() is { Enabled: true } b) return b;
            if (o.GetComponent<Scrollbar>() is { Enabled: true } s) return s;
            if (o.GetComponent<ScrollArea>() is { Enabled: true } a) return a;
        }
        return null;
    }

    private static UIElement? Find(List<UIElement> elements, SceneObject obj)
    {
        foreach (var e in elements)
            if (e.Object == obj) return e;
        return null;
    }

    private static void Drag(Scrollbar s, UIElement e, Vector2 mouse)
    {
        var handle = e.Rect.Width * s.size;
        var track = MathF.Max(1, e.Rect.Width - handle);
        // Centres the handle on the pointer: width 400 and size 0.15 give a handle of 60 and a
        // track of 340, so 200 pixels in is 170 / 340 = 0.5. The setter clamps what falls outside.
        s.Value = (mouse.X - e.Rect.X - handle / 2) / track;
    }

    private static void Scroll(ScrollArea area, UIElement view, List<UIElement> elements, float amountPixels)
    {
        if (area.content is null || Find(elements, area.content.SceneObject) is not { } content) return;
        // Both rectangles use the view's scale, so their heights compare even if the content has
        // been shrunk to fit.
        area.ScrollBy(amountPixels / view.Scale, view.Rect.Scaled(1 / view.Scale), content.Rect.Scaled(1 / view.Scale));
    }
}
