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

    public static readonly TipLayout Portrait = new(
        new Placement(new(0, 0), new(1, 0), new(0.5f, 0), new(0, BelowButtons), new(-48, PortraitHeight)),
        new Placement(new(0, 0), new(1, 0), new(0.5f, 0), new(0, 8), new(-40, 84)),
        new Placement(new(0, 0), new(1, 1), new(0.5f, 0), new(0, 96), new(-40, -104)),
        PortraitTextSize, PortraitTextSize);

    /// <summary>The layout the scene's objects have now.</summary>
    public static TipLayout Of(UIRect chip, UIRect title, TextLabel titleLabel, UIRect text, TextLabel textLabel) =>
        new(Placement.Of(chip), Placement.Of(title), Placement.Of(text), titleLabel.fontSize, textLabel.fontSize);

    /// <summary>
    /// How far down, in pixels, the chip stands from its own place so that it covers neither the spread (its pages
    /// and what stands on them) nor the screen's buttons and cards: 0 at its own place where that is clear, else the
    /// least shift down that clears them (just below the spread, or at the window's foot), whole in the window; null
    /// where none is clear.
    /// </summary>
    /// <param name="window">The window's size in pixels.</param>
    /// <param name="own">The chip's screen box at its own place.</param>
    /// <param name="story">The spread as the reader sees it.</param>
    /// <param name="obstacles">The screen layer's buttons and cards, and the spread's touch buttons.</param>
    public static float? Shift(Vector2 window, RectF own, RectF story, IReadOnlyList<RectF> obstacles)
    {
        var margin = MathF.Max(4, TextCardLayout.MarginShare * MathF.Min(window.X, window.Y));
        var gap = margin / 2;
        // Its own place, just below the spread, or at the foot of the window above what stands there: not a band
        // across the middle of the view between two buttons.
        var tops = new List<float> { own.Y, story.Bottom + gap, window.Y - margin - own.Height };
        foreach (var r in obstacles.Where(o => o.Y > window.Y / 2)) tops.Add(r.Y - gap - own.Height);
        float? best = null;
        foreach (var top in tops)
        {
            if (top < MathF.Min(own.Y, margin) - 0.5f || top + own.Height > window.Y - margin + 0.5f) continue;
            var chip = own with { Y = top };
            if (Covers(chip, story) || obstacles.Any(o => Covers(chip, o))) continue;
            var shift = top - own.Y;
            if (best is not { } b || MathF.Abs(shift) < MathF.Abs(b)) best = shift;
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
