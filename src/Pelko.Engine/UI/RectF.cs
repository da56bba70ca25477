/*
 * Plain float arithmetic with no unit of its own, so layout units and screen pixels both use it.
 */
using System.Numerics;

namespace Pelko.Engine.UI;

/// <summary>A rectangle with its origin at the top left, y growing downwards.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;

    public RectF Scaled(float s) => new(X * s, Y * s, Width * s, Height * s);

    public RectF Intersect(RectF o)
    {
        var x = MathF.Max(X, o.X);
        var y = MathF.Max(Y, o.Y);
        // The floor of 0 makes rectangles that miss each other empty: spans 0 to 10 and 20 to 30
        // give max(0, 10 - 20) = 0.
        return new RectF(x, y, MathF.Max(0, MathF.Min(Right, o.Right) - x), MathF.Max(0, MathF.Min(Bottom, o.Bottom) - y));
    }
}
