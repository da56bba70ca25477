using System.Numerics;
using Pelko.Engine.UI;

namespace Pelko.Reading;

/// <summary>
/// Where the other language's text card goes on the screen: whole, inside the window with a margin, off the
/// buttons, and where the view has room beside or below the spread; over the spread only as far as the window
/// leaves no other room, and then rather over its pictures than over its printed text. Its default width is <see cref="DefaultShare"/> of the window's short side, so a publisher's
/// picture 1024 pixels wide with 46-pixel letters shows them 18 pixels high in a 1280×720 window; the reader's
/// enlargement multiplies that, as far as the window allows. Screen pixels, y down.
/// </summary>
public static class TextCardLayout
{
    public const float DefaultShare = 0.55f;

    /// <summary>The margin to the window's edges and the gap to the spread, as a share of the short side.</summary>
    public const float MarginShare = 0.025f;

    /// <summary>How much better another place must be before a card in place moves there, as a share of its area.</summary>
    private const float Stickiness = 0.08f;

    private const int Steps = 12;

    /// <param name="window">The window's size in pixels.</param>
    /// <param name="story">The spread as the reader sees it (its pages and what stands on them); null when unknown.</param>
    /// <param name="obstacles">What the card must leave uncovered: the buttons, the captions.</param>
    /// <param name="printed">The spread's printed text, which the card covers only when nothing else is left.</param>
    /// <param name="aspect">The picture's width over its height.</param>
    /// <param name="enlargement">The reader's size step: 1, 1.5 or 2.</param>
    /// <param name="previous">Where the card stood in the frame before, moved with the spread; it stays unless another place is clearly better.</param>
    public static RectF Place(Vector2 window, RectF? story, IReadOnlyList<RectF> obstacles, float aspect, float enlargement,
        RectF? previous = null, IReadOnlyList<RectF>? printed = null)
    {
        var shortSide = MathF.Min(window.X, window.Y);
        var margin = MathF.Max(4, MarginShare * shortSide);
        var safe = new RectF(margin, margin, window.X - 2 * margin, window.Y - 2 * margin);
        aspect = aspect > 0.1f && aspect < 10 ? aspect : 2.4f;
        var width = DefaultShare * shortSide * enlargement;
        var height = width / aspect;
        var fit = MathF.Min(1, MathF.Min(safe.Width / width, safe.Height / height));
        (width, height) = (width * fit, height * fit);

        var candidates = new List<Vector2>();
        if (story is { } s)
        {
            var gap = margin;
            candidates.Add(new(s.X - gap - width, s.Center.Y - height / 2));
            candidates.Add(new(s.Center.X - width / 2, s.Bottom + gap));
            candidates.Add(new(s.Right + gap, s.Center.Y - height / 2));
            candidates.Add(new(s.Center.X - width / 2, s.Y - gap - height));
        }
        for (var i = 0; i <= Steps; i++)
            for (var j = 0; j <= Steps; j++)
                candidates.Add(new(safe.X + (safe.Width - width) * i / Steps, safe.Y + (safe.Height - height) * j / Steps));

        float Cost(RectF card)
        {
            var cost = 0f;
            foreach (var o in obstacles) cost += 20 * Area(card.Intersect(o));
            foreach (var t in printed ?? []) cost += 5 * Area(card.Intersect(t));
            if (story is { } st)
            {
                cost += Area(card.Intersect(st));
                // Near the spread rather than in a far corner: it is the spread's text.
                var d = Vector2.Distance(Nearest(st, card.Center), card.Center) / shortSide;
                cost += 0.2f * width * height * d;
            }
            return cost;
        }

        RectF At(Vector2 p) => new(Math.Clamp(p.X, safe.X, safe.Right - width), Math.Clamp(p.Y, safe.Y, safe.Bottom - height), width, height);

        var best = At(candidates[0]);
        var bestCost = Cost(best);
        foreach (var p in candidates.Skip(1))
        {
            var card = At(p);
            var cost = Cost(card);
            if (cost < bestCost) (best, bestCost) = (card, cost);
        }
        if (previous is { } before)
        {
            var kept = At(new Vector2(before.Center.X - width / 2, before.Center.Y - height / 2));
            if (Cost(kept) <= bestCost + Stickiness * width * height) return kept;
        }
        return best;
    }

    private static float Area(RectF r) => r.Width * r.Height;

    private static Vector2 Nearest(RectF r, Vector2 p) => new(Math.Clamp(p.X, r.X, r.Right), Math.Clamp(p.Y, r.Y, r.Bottom));
}
