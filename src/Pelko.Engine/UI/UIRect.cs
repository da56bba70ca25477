using System.Numerics;
using Pelko.Engine.Core;

namespace Pelko.Engine.UI;

/// <summary>
/// Where a UI element sits within its parent's rectangle, in reference units with y downwards. Anchors are
/// fractions of the parent (0,0 top left, 1,1 bottom right); where the two anchors differ on an axis the element
/// stretches with the parent and <see cref="size"/> is added to that span. <see cref="position"/> moves the
/// pivot from its anchored place. An object with no UIRect fills its parent. With <see cref="shrinkToFit"/> an
/// element larger than its parent is drawn smaller as a whole, texts and all, about its pivot, so a wide card still
/// fits a narrow window.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 position;
    public Vector2 size = new(100, 100);
    public bool shrinkToFit;

    /// <summary>How much smaller the placed rectangle is drawn to fit the parent: 1 when it fits or may overflow.</summary>
    public float FitFactor(RectF placed, RectF parent) =>
        !shrinkToFit || placed.Width <= 0 || placed.Height <= 0 ? 1 : MathF.Min(1, MathF.Min(parent.Width / placed.Width, parent.Height / placed.Height));

    public RectF Place(RectF parent)
    {
        var x0 = parent.X + parent.Width * anchorMin.X;
        var x1 = parent.X + parent.Width * anchorMax.X;
        var y0 = parent.Y + parent.Height * anchorMin.Y;
        var y1 = parent.Y + parent.Height * anchorMax.Y;
        var width = x1 - x0 + size.X;
        var height = y1 - y0 + size.Y;
        var px = x0 + (x1 - x0) * pivot.X + position.X;
        var py = y0 + (y1 - y0) * pivot.Y + position.Y;
        return new RectF(px - width * pivot.X, py - height * pivot.Y, width, height);
    }
}
