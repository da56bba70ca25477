using System.Numerics;
using Pelko.Engine.UI;

namespace Pelko.Reading;

/// <summary>
/// Where the other language's text card, and the signer, go on the screen: whole, inside the window with a margin,
/// off the buttons, and where the view has room beside or below the spread; over the spread only as far as the window
/// leaves no other room, and then rather over its pictures than over its printed text. The text card's default width
/// is <see cref="DefaultShare"/> of the window's short side, so a publisher's picture 1024 pixels wide with 46-pixel
/// letters shows them 18 pixels high in a 1280×720 window; the reader's enlargement multiplies that, as far as the
/// window allows. Screen pixels, y down.
/// </summary>
public static class TextCardLayout
{
    public const float DefaultShare = 0.55f;

    /// <summary>The margin to the window's edges and the gap to the spread, as a share of the short side.</summary>
    public const float MarginShare = 0.025f;

    /// <summary>How much better another place must be before a card in place moves there, as a share of its area.</summary>
    private const float Stickiness = 0.08f;

    private const int Steps = 12;

    /// <summary>How much smaller, as a share of its size, a card is tried at each step when it cannot stand clear.</summary>
    private const float ShrinkStep = 0.05f;

    /// <summary>What each pixel a card gives up by being made smaller costs, against 1 for a pixel of the spread it covers.</summary>
    private const float ShrinkCost = 3;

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
        aspect = aspect > 0.1f && aspect < 10 ? aspect : 2.4f;
        var width = DefaultShare * MathF.Min(window.X, window.Y) * enlargement;
        return Place(window, new Vector2(width, width / aspect), story, obstacles, previous, printed);
    }

    /// <summary>
    /// The same rule for a card of a size of its own (the signer, as large as the reader made it): made smaller, its
    /// proportions kept, as far as the window with its margin needs, and then, down to <paramref name="smallest"/> of
    /// that, as far as it needs to stand clear of the obstacles or gains more room than it gives up.
    /// </summary>
    /// <param name="size">The card's wanted width and height in pixels.</param>
    /// <param name="smallest">How small the card may be made to stand clear of the obstacles, as a share of its size in the window; 1 keeps its size.</param>
    public static RectF Place(Vector2 window, Vector2 size, RectF? story, IReadOnlyList<RectF> obstacles,
        RectF? previous = null, IReadOnlyList<RectF>? printed = null, float smallest = 1)
    {
        var shortSide = MathF.Min(window.X, window.Y);
        var margin = MathF.Max(4, MarginShare * shortSide);
        var safe = new RectF(margin, margin, window.X - 2 * margin, window.Y - 2 * margin);
        var (width, height) = (MathF.Max(1, size.X), MathF.Max(1, size.Y));
        var fit = MathF.Min(1, MathF.Min(safe.Width / width, safe.Height / height));
        (width, height) = (width * fit, height * fit);
        // A smaller size costs more than covering the spread's pictures with the area it gives up, less than covering
        // its printed text; one that stands clear of the obstacles beats any that does not, and the size the card
        // had stays unless another is clearly better.
        var full = width * height;
        (RectF Card, float Cost, bool Clear)? chosen = null;
        for (var shrink = 1f; shrink >= smallest - 1e-3f; shrink -= ShrinkStep)
        {
            var (card, covered, cost) = Best(safe, margin, new Vector2(width * shrink, height * shrink), story, obstacles, previous, printed ?? []);
            var area = card.Width * card.Height;
            cost += ShrinkCost * (full - area);
            if (previous is { } before && MathF.Abs(before.Width - card.Width) < ShrinkStep * width / 2) cost -= Stickiness * area;
            var clear = covered < 1;
            if (chosen is not { } c || (clear && !c.Clear) || (clear == c.Clear && cost < c.Cost)) chosen = (card, cost, clear);
        }
        return chosen!.Value.Card;
    }

    /// <summary>The best place for a card of the given size, how much of the obstacles it covers there, and its cost.</summary>
    private static (RectF Card, float Covered, float Cost) Best(RectF safe, float margin, Vector2 size, RectF? story, IReadOnlyList<RectF> obstacles,
        RectF? previous, IReadOnlyList<RectF> printed)
    {
        var (width, height) = (size.X, size.Y);
        var shortSide = MathF.Min(safe.Width, safe.Height) + 2 * margin;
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

        float Covered(RectF card) => obstacles.Sum(o => Area(card.Intersect(o)));

        float Cost(RectF card)
        {
            var cost = 20 * Covered(card);
            foreach (var t in printed) cost += 5 * Area(card.Intersect(t));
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
            // Never kept where it covers more of the buttons than the best place would.
            if (Cost(kept) <= bestCost + Stickiness * width * height && Covered(kept) <= Covered(best) + 1) best = kept;
        }
        return (best, Covered(best), Cost(best));
    }

    private static float Area(RectF r) => r.Width * r.Height;

    private static Vector2 Nearest(RectF r, Vector2 p) => new(Math.Clamp(p.X, r.X, r.Right), Math.Clamp(p.Y, r.Y, r.Bottom));
}
