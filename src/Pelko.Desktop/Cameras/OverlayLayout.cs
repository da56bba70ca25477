using System.Numerics;
using Pelko.Engine.UI;

namespace Pelko.Desktop.Cameras;

/// <summary>
/// Where F3's panel and page labels go, in screen pixels: the panel in the first window corner where it covers no
/// button, each page's label inside its own outline, clear of the other labels, the panel and the buttons.
/// </summary>
internal static class OverlayLayout
{
    private const float Margin = 8;

    /// <summary>Kept free at the bottom left for the host's frame figures, which F3 also shows.</summary>
    public const float FrameFiguresHeight = 48;

    public static RectF PanelPlace(Vector2 size, float screenWidth, float screenHeight, IReadOnlyList<RectF> buttons)
    {
        RectF[] corners =
        [
            new(Margin, Margin, size.X, size.Y),
            new(screenWidth - Margin - size.X, Margin, size.X, size.Y),
            new(screenWidth - Margin - size.X, screenHeight - Margin - size.Y, size.X, size.Y),
            new(Margin, screenHeight - FrameFiguresHeight - size.Y, size.X, size.Y),
        ];
        foreach (var place in corners)
            if (!buttons.Any(b => Overlaps(place, b))) return place;
        return corners[0];
    }

    /// <summary>
    /// A place for a label of <paramref name="size"/> inside the page outline <paramref name="quad"/> (four corners
    /// in order) that overlaps none of <paramref name="taken"/>; null when the outline has no such room.
    /// </summary>
    public static RectF? LabelPlace(IReadOnlyList<Vector2> quad, Vector2 size, IReadOnlyList<RectF> taken)
    {
        var centre = quad.Aggregate(Vector2.Zero, (a, b) => a + b) / quad.Count;
        // From the middle of the page outwards, rows first, so a label stays near the page's centre.
        for (var row = 0; row <= 8; row++)
            foreach (var dy in row == 0 ? [0f] : new[] { -row * size.Y / 2, row * size.Y / 2 })
                foreach (var dx in new[] { 0, -size.X / 4, size.X / 4 })
                {
                    var place = new RectF(centre.X + dx - size.X / 2, centre.Y + dy - size.Y / 2, size.X, size.Y);
                    if (Inside(quad, place) && !taken.Any(t => Overlaps(place, t))) return place;
                }
        return null;
    }

    public static bool Overlaps(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static bool Inside(IReadOnlyList<Vector2> quad, RectF box) =>
        Inside(quad, new Vector2(box.X, box.Y)) && Inside(quad, new Vector2(box.Right, box.Y))
        && Inside(quad, new Vector2(box.Right, box.Bottom)) && Inside(quad, new Vector2(box.X, box.Bottom));

    /// <summary>Whether a point lies inside a convex outline, whichever way round its corners go.</summary>
    private static bool Inside(IReadOnlyList<Vector2> quad, Vector2 p)
    {
        var sign = 0;
        for (var i = 0; i < quad.Count; i++)
        {
            var (a, b) = (quad[i], quad[(i + 1) % quad.Count]);
            var cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            var s = Math.Sign(cross);
            if (s == 0) continue;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }
}
