using System.Numerics;
using Pelko.Engine.UI;

namespace Pelko.Reading;

/// <summary>
/// Where the tracking tip's chip, title and text stand, and how large its letters are, in canvas units. A landscape
/// window keeps the scene's own one-row chip right of the round buttons; a portrait window, only 900 units wide,
/// would squeeze its two sentences into that row's short height until the letters are some 12 pixels high, so there
/// the chip spans the width below the buttons, the title above the text, with room for the sentences to wrap at a
/// readable size where a portrait view has nothing but the desk.
/// </summary>
public readonly record struct TipLayout(Placement Chip, Placement Title, Placement Text, float TitleSize, float TextSize)
{
    /// <summary>The letters' size in a portrait window: 14 pixels in the smallest one (360 wide, 0.4 pixel a unit).</summary>
    public const float PortraitTextSize = 36;

    /// <summary>Below the round buttons (24 from the top, 96 high) and a gap.</summary>
    private const float BelowButtons = 132;

    /// <summary>Four lines of text (each sentence wrapped once) below two title lines ("Just\na minute!"), with padding.</summary>
    private const float PortraitHeight = 300;

    /// <summary>The chip's place at a landscape window's foot, where the caption bar stands, between the round buttons there, as wide as at the top.</summary>
    public static readonly Placement LandscapeFoot = new(new(0, 1), new(1, 1), new(0.5f, 1), new(0, -24), new(-272, 96));

    public static readonly TipLayout Portrait = new(
        new Placement(new(0, 0), new(1, 0), new(0.5f, 0), new(0, BelowButtons), new(-48, PortraitHeight)),
        new Placement(new(0, 0), new(1, 0), new(0.5f, 0), new(0, 8), new(-40, 84)),
        new Placement(new(0, 0), new(1, 1), new(0.5f, 0), new(0, 96), new(-40, -104)),
        PortraitTextSize, PortraitTextSize);

    /// <summary>The layout the scene's objects have now.</summary>
    public static TipLayout Of(UIRect chip, UIRect title, TextLabel titleLabel, UIRect text, TextLabel textLabel) =>
        new(Placement.Of(chip), Placement.Of(title), Placement.Of(text), titleLabel.fontSize, textLabel.fontSize);

    /// <summary>
    /// Where the chip stands so that it covers neither the spread (its pages and what stands on them) nor the screen's
    /// buttons and cards: at its own place where that is clear, else the nearest clear one of just below the spread,
    /// the window's foot above what stands there, or <paramref name="foot"/>; null where none is clear.
    /// </summary>
    /// <param name="window">The window's size in pixels.</param>
    /// <param name="own">The chip's screen box at its own place.</param>
    /// <param name="foot">A place of its own at the window's foot, between the round buttons there; null where it has none (a portrait window).</param>
    /// <param name="story">The spread as the reader sees it.</param>
    /// <param name="obstacles">The screen layer's buttons and cards, and the spread's touch buttons.</param>
    public static RectF? Place(Vector2 window, RectF own, RectF? foot, RectF story, IReadOnlyList<RectF> obstacles)
    {
        var margin = MathF.Max(4, TextCardLayout.MarginShare * MathF.Min(window.X, window.Y));
        var gap = margin / 2;
        // Not a band across the middle of the view between two buttons.
        var places = new List<RectF> { own, own with { Y = story.Bottom + gap }, own with { Y = window.Y - margin - own.Height } };
        foreach (var r in obstacles.Where(o => o.Y > window.Y / 2)) places.Add(own with { Y = r.Y - gap - own.Height });
        if (foot is { } f) places.Add(f);
        RectF? best = null;
        foreach (var chip in places)
        {
            if (chip.Y < MathF.Min(own.Y, margin) - 0.5f || chip.Bottom > window.Y - MathF.Min(margin, window.Y - (foot ?? own).Bottom) + 0.5f) continue;
            if (Covers(chip, story) || obstacles.Any(o => Covers(chip, o))) continue;
            if (best is not { } b || MathF.Abs(chip.Y - own.Y) < MathF.Abs(b.Y - own.Y)) best = chip;
        }
        return best;
    }

    private static bool Covers(RectF a, RectF b) => a.Intersect(b) is { Width: > 0.5f, Height: > 0.5f };

    public void ApplyTo(UIRect chip, UIRect title, TextLabel titleLabel, UIRect text, TextLabel textLabel)
    {
        Chip.ApplyTo(chip);
        Title.ApplyTo(title);
        Text.ApplyTo(text);
        titleLabel.fontSize = TitleSize;
        textLabel.fontSize = TextSize;
    }
}
