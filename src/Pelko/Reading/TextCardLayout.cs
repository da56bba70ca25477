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

    /// <summary>How much more of the spread, as a share of its area, a card in place may cover than the best place before it moves.</summary>
    private const float StoryTolerance = 0.01f;

    private const int Steps = 12;

    // The places tried, kept from call to call: the signer, the sign buttons, the tip and the card are placed every
    // frame. Per thread, as layouts of other worlds may run beside one another (tests).
    [ThreadStatic] private static List<Vector2>? t_candidates;
    [ThreadStatic] private static List<float>? t_xs;
    [ThreadStatic] private static List<float>? t_ys;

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
        var (safe, margin) = Safe(window);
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

    /// <summary>
    /// The largest card of the given proportions, down to <paramref name="smallest"/> of its size in the window, that
    /// stands whole in the window and covers neither the obstacles nor the spread, as near the spread as it can
    /// stand; null when even the smallest covers one of them. Where it stood in the frame before stays while it is
    /// clear there and not clearly farther from the spread.
    /// </summary>
    public static RectF? Clear(Vector2 window, Vector2 size, RectF? story, IReadOnlyList<RectF> obstacles, float smallest, RectF? previous = null)
    {
        var (safe, margin) = Safe(window);
        var (width, height) = (MathF.Max(1, size.X), MathF.Max(1, size.Y));
        var fit = MathF.Min(1, MathF.Min(safe.Width / width, safe.Height / height));
        (width, height) = (width * fit, height * fit);
        var shortSide = MathF.Min(window.X, window.Y);
        bool IsClear(RectF card) => Covered(card, obstacles) < 1 && !(story is { } s && Area(card.Intersect(s)) >= 1);
        float Distance(RectF card) => story is { } st ? Vector2.Distance(Nearest(st, card.Center), card.Center) / shortSide : 0;
        for (var shrink = 1f; shrink >= smallest - 1e-3f; shrink -= ShrinkStep / 2)
        {
            var (w, h) = (width * shrink, height * shrink);
            RectF? best = null;
            var nearest = float.MaxValue;
            foreach (var p in Candidates(safe, margin, new Vector2(w, h), story, obstacles))
            {
                var card = At(safe, p, w, h);
                if (IsClear(card) && Distance(card) < nearest) (best, nearest) = (card, Distance(card));
            }
            if (best is null) continue;
            if (previous is { } before && At(safe, new Vector2(before.Center.X - w / 2, before.Center.Y - h / 2), w, h) is var kept
                && IsClear(kept) && Distance(kept) <= nearest + Stickiness) return kept;
            return best;
        }
        return null;
    }

    /// <summary>
    /// A card of the given size inside a room that is clear of the obstacles, where it covers the least of the spread
    /// (its pictures rather than its printed text), and as near the spread as that leaves it.
    /// </summary>
    public static RectF Within(RectF room, Vector2 size, RectF? story, IReadOnlyList<RectF> printed, RectF? previous = null)
    {
        var (width, height) = (MathF.Min(size.X, room.Width), MathF.Min(size.Y, room.Height));
        var xs = new List<float> { room.X, room.Right - width, room.X + (room.Width - width) / 2 };
        var ys = new List<float> { room.Y, room.Bottom - height, room.Y + (room.Height - height) / 2 };
        if (story is { } s) (xs, ys) = ([.. xs, s.X - width, s.Right], [.. ys, s.Y - height, s.Bottom]);
        foreach (var t in printed) ys.Add(t.Y - height);
        // Not Math.Clamp: a card as large as the room may be a rounding wider than it.
        RectF Inside(float x, float y) => new(MathF.Max(room.X, MathF.Min(x, room.Right - width)), MathF.Max(room.Y, MathF.Min(y, room.Bottom - height)), width, height);
        float Cost(RectF card)
        {
            var cost = story is { } st ? Area(card.Intersect(st)) + 0.01f * Vector2.Distance(Nearest(st, card.Center), card.Center) : 0;
            foreach (var t in printed) cost += 5 * Area(card.Intersect(t));
            return cost;
        }
        var best = Inside(xs[0], ys[0]);
        foreach (var x in xs)
            foreach (var y in ys)
                if (Inside(x, y) is var card && Cost(card) < Cost(best)) best = card;
        if (previous is { } before && Inside(before.Center.X - width / 2, before.Center.Y - height / 2) is var kept
            && Cost(kept) <= Cost(best) + StoryTolerance * width * height) best = kept;
        return best;
    }

    private static (RectF Safe, float Margin) Safe(Vector2 window)
    {
        var margin = MathF.Max(4, MarginShare * MathF.Min(window.X, window.Y));
        return (new RectF(margin, margin, window.X - 2 * margin, window.Y - 2 * margin), margin);
    }

    /// <summary>
    /// Where a card's top left corner is tried: beside each side of the spread, against each edge of the obstacles and
    /// the spread (so a card that just fits between them is found), and on a grid over the window. The list is the
    /// thread's own, good until the next call.
    /// </summary>
    private static List<Vector2> Candidates(RectF safe, float margin, Vector2 size, RectF? story, IReadOnlyList<RectF> obstacles)
    {
        var (width, height) = (size.X, size.Y);
        var candidates = t_candidates ??= [];
        var (xs, ys) = (t_xs ??= [], t_ys ??= []);
        candidates.Clear();
        xs.Clear();
        ys.Clear();
        xs.Add(safe.X);
        xs.Add(safe.Right - width);
        ys.Add(safe.Y);
        ys.Add(safe.Bottom - height);
        if (story is { } s)
        {
            var gap = margin;
            candidates.Add(new(s.X - gap - width, s.Center.Y - height / 2));
            candidates.Add(new(s.Center.X - width / 2, s.Bottom + gap));
            candidates.Add(new(s.Right + gap, s.Center.Y - height / 2));
            candidates.Add(new(s.Center.X - width / 2, s.Y - gap - height));
            xs.Add(s.X - gap - width);
            xs.Add(s.Right + gap);
            ys.Add(s.Y - gap - height);
            ys.Add(s.Bottom + gap);
        }
        for (var i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            var gap = margin / 2;
            xs.Add(o.X - gap - width);
            xs.Add(o.Right + gap);
            ys.Add(o.Y - gap - height);
            ys.Add(o.Bottom + gap);
        }
        foreach (var x in xs)
            foreach (var y in ys)
                candidates.Add(new(x, y));
        for (var i = 0; i <= Steps; i++)
            for (var j = 0; j <= Steps; j++)
                candidates.Add(new(safe.X + (safe.Width - width) * i / Steps, safe.Y + (safe.Height - height) * j / Steps));
        return candidates;
    }

    private static RectF At(RectF safe, Vector2 p, float width, float height) =>
        new(Math.Clamp(p.X, safe.X, MathF.Max(safe.X, safe.Right - width)), Math.Clamp(p.Y, safe.Y, MathF.Max(safe.Y, safe.Bottom - height)), width, height);

    /// <summary>The best place for a card of the given size, how much of the obstacles it covers there, and its cost.</summary>
    private static (RectF Card, float Covered, float Cost) Best(RectF safe, float margin, Vector2 size, RectF? story, IReadOnlyList<RectF> obstacles,
        RectF? previous, IReadOnlyList<RectF> printed)
    {
        var (width, height) = (size.X, size.Y);
        var shortSide = MathF.Min(safe.Width, safe.Height) + 2 * margin;
        var candidates = Candidates(safe, margin, size, story, obstacles);

        float OverStory(RectF card) => story is { } st ? Area(card.Intersect(st)) : 0;

        float Cost(RectF card)
        {
            var cost = 20 * Covered(card, obstacles);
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

        var best = At(safe, candidates[0], width, height);
        var bestCost = Cost(best);
        for (var i = 1; i < candidates.Count; i++)
        {
            var card = At(safe, candidates[i], width, height);
            var cost = Cost(card);
            if (cost < bestCost) (best, bestCost) = (card, cost);
        }
        if (previous is { } before)
        {
            var kept = At(safe, new Vector2(before.Center.X - width / 2, before.Center.Y - height / 2), width, height);
            // Never kept where it covers more of the buttons than the best place would, nor over the spread where the
            // best place leaves it clear.
            var over = OverStory(best) < 1 ? 1 : StoryTolerance * width * height;
            if (Cost(kept) <= bestCost + Stickiness * width * height && Covered(kept, obstacles) <= Covered(best, obstacles) + 1
                && OverStory(kept) <= OverStory(best) + over) best = kept;
        }
        return (best, Covered(best, obstacles), Cost(best));
    }

    /// <summary>How much of the obstacles the card covers; a loop, as it runs for every place tried.</summary>
    private static float Covered(RectF card, IReadOnlyList<RectF> obstacles)
    {
        var covered = 0f;
        for (var i = 0; i < obstacles.Count; i++) covered += Area(card.Intersect(obstacles[i]));
        return covered;
    }

    private static float Area(RectF r) => r.Width * r.Height;

    private static Vector2 Nearest(RectF r, Vector2 p) => new(Math.Clamp(p.X, r.X, r.Right), Math.Clamp(p.Y, r.Y, r.Bottom));
}
