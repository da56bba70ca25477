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

    public void ApplyTo(UIRect chip, UIRect title, TextLabel titleLabel, UIRect text, TextLabel textLabel)
    {
        Chip.ApplyTo(chip);
        Title.ApplyTo(title);
        Text.ApplyTo(text);
        titleLabel.fontSize = TitleSize;
        textLabel.fontSize = TextSize;
    }
}
