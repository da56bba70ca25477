using System.Numerics;
using Pelko.Engine.UI;

namespace Pelko.Reading;

/// <summary>A UI element's anchors, pivot, offset and size, as its <see cref="UIRect"/> holds them.</summary>
public readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
{
    public static Placement Of(UIRect r) => new(r.anchorMin, r.anchorMax, r.pivot, r.position, r.size);

    public void ApplyTo(UIRect r) => (r.anchorMin, r.anchorMax, r.pivot, r.position, r.size) = (AnchorMin, AnchorMax, Pivot, Position, Size);
}
