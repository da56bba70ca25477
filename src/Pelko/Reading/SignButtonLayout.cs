using System.Numerics;
using Pelko.Engine.UI;

namespace Pelko.Reading;

/// <summary>
/// Where a spread's sign button stands on the screen: at its own place beside the left page's lower outer corner
/// while that place is whole in the window and under no button of the screen layer; else (a portrait window, the
/// camera near the page) where it is whole in the window with a margin, as large as a finger needs, clear of the
/// spread and the screen layer's buttons where the window has room, and as near the spread as that leaves it.
/// Screen pixels, y down.
/// </summary>
public static class SignButtonLayout
{
    /// <summary>The button's side on the screen, at least, as a share of the window's short side: a finger's touch.</summary>
    public const float TouchShare = 0.1f;

    /// <summary>The side it is made, at most, where its own place is seen larger: no larger than the round buttons.</summary>
    private const float LargestShare = 0.16f;

    /// <param name="window">The window's size in pixels.</param>
    /// <param name="own">The screen box of the button at its own place beside the page.</param>
    /// <param name="story">The spread as the reader sees it; null when unknown.</param>
    /// <param name="obstacles">The screen layer's buttons and cards, and the spread's other touch buttons.</param>
    /// <param name="previous">Where it stood on the screen in the frame before, if it stood there.</param>
    /// <returns>Where it stands on the screen instead of its own place; null while its own place serves.</returns>
    public static RectF? Place(Vector2 window, RectF own, RectF? story, IReadOnlyList<RectF> obstacles, RectF? previous)
    {
        var whole = own.X >= 0 && own.Y >= 0 && own.Right <= window.X && own.Bottom <= window.Y;
        if (whole && !obstacles.Any(o => o.Intersect(own) is { Width: > 0.5f, Height: > 0.5f })) return null;
        var shortSide = MathF.Min(window.X, window.Y);
        var side = Math.Clamp(MathF.Max(own.Width, own.Height), TouchShare * shortSide, LargestShare * shortSide);
        var size = new Vector2(side, side);
        return TextCardLayout.Clear(window, size, story, obstacles, 1, previous) ?? TextCardLayout.Place(window, size, story, obstacles, previous);
    }
}
