using Pelko.Engine.Core;

namespace Pelko.Engine.UI;

/// <summary>
/// Stacks the active children top to bottom, each stretched across the width with its own height, and makes
/// this element as tall as the stack. Runs after the update step, so rows added this frame are placed before
/// drawing, and when shown, so a list filled while hidden is in place on the frame it appears.
/// </summary>
public sealed class VerticalLayout : Component
{
    public float spacing = 12;
    public float padding = 8;

    protected override void OnEnable() => Arrange();

    protected override void OnLateUpdate() => Arrange();

    public void Arrange()
    {
        var y = padding;
        foreach (var child in Transform.ChildList)
        {
            if (!child.SceneObject.ActiveSelf || child.SceneObject.GetComponent<UIRect>() is not { } rect) continue;
            rect.anchorMin = new(0, 0);
            rect.anchorMax = new(1, 0);
            rect.pivot = new(0.5f, 0);
            rect.position = new(0, y);
            rect.size = rect.size with { X = -2 * padding };
            y += rect.size.Y + spacing;
        }
        if (GetComponent<UIRect>() is { } own) own.size = own.size with { Y = y - spacing + padding };
    }
}
