using Pelko.Engine.Core;

namespace Pelko.Engine.UI;

/// <summary>
/// A vertically scrolling view: it clips its children to its rectangle and moves <see cref="content"/> (anchored
/// to its top) by the wheel or by dragging.
/// </summary>
public sealed class ScrollArea : Component
{
    public UIRect? content;
    public float scrollPosition;
    public float wheelStep = 80;

    public void ScrollBy(float amount, RectF view, RectF contentRect)
    {
        var max = MathF.Max(0, contentRect.Height - view.Height);
        scrollPosition = Math.Clamp(scrollPosition + amount, 0, max);
        if (content is not null) content.position = content.position with { Y = -scrollPosition };
    }
}
