using System.Numerics;
using Pelko.Engine.UI;
using Pelko.Reading;

namespace Pelko.Tests.Reading;

/// <summary>Where the tracking tip's chip moves to leave the spread uncovered, for the windows a reader has.</summary>
public sealed class TipLayoutTests
{
    public static TheoryData<int, int, RectF, RectF, float?> Views() => new()
    {
        // Window, the chip at its own place, the spread, and how far down the chip goes (null: nowhere is clear).
        // Landscape, the spread well below the chip: it stays.
        { 1280, 720, new RectF(248, 14, 1008, 96), new RectF(470, 150, 670, 420), 0 },
        // Landscape, the spread's pieces up to the top and the desk below it: at the foot, between the round buttons.
        { 1280, 720, new RectF(248, 14, 1008, 96), new RectF(470, 60, 670, 530), 586 },
        // Landscape, the spread's pieces up to the top and its pages down to the foot: no room.
        { 1280, 720, new RectF(248, 14, 1008, 96), new RectF(300, 40, 900, 640), null },
        { 1920, 1080, new RectF(372, 21, 1512, 144), new RectF(600, 90, 1320, 900), null },
        // Landscape, the spread low in the view leaves the top: it stays; high in the view: just below it.
        { 640, 360, new RectF(124, 7, 504, 48), new RectF(180, 80, 300, 200), 0 },
        { 640, 360, new RectF(124, 7, 504, 48), new RectF(180, 0, 300, 200), 197.5f },
        // Portrait, the spread in the middle of the view: just below it.
        { 360, 640, new RectF(9.6f, 52.8f, 340.8f, 120), new RectF(0, 99.5f, 360, 340.5f), 391.7f },
        { 720, 1280, new RectF(19.2f, 105.6f, 681.6f, 240), new RectF(0, 200, 720, 700), 803.4f },
        // Portrait, the spread fills the view but for a strip too narrow for the chip above the round buttons.
        { 360, 640, new RectF(9.6f, 52.8f, 340.8f, 120), new RectF(0, 99.5f, 360, 397.5f), null },
    };

    /// <summary>The round corner buttons at the window's foot (captions, photo), in pixels.</summary>
    private static RectF[] FootButtons(int width, int height)
    {
        var s = Math.Min(width / 900f, height / 720f);
        return [new(24 * s, height - 120 * s, 96 * s, 96 * s), new(width - 128 * s, height - 128 * s, 104 * s, 104 * s)];
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void The_chip_stays_at_its_place_moves_below_the_spread_or_to_the_foot_or_finds_no_room(int width, int height, RectF own, RectF story, float? expected)
    {
        var buttons = FootButtons(width, height);
        // Where the caption bar stands, in a landscape window.
        var s = Math.Min(width / 900f, height / 720f);
        RectF? foot = width > height ? new RectF(136 * s, height - 24 * s - own.Height, width - 272 * s, own.Height) : null;
        var chip = TipLayout.Place(new Vector2(width, height), own, foot, story, buttons);
        Assert.Equal(expected is null, chip is null);
        if (chip is not { } c) return;
        Assert.Equal(expected!.Value, c.Y - own.Y, 1);
        Assert.Equal(0, Area(c.Intersect(story)));
        Assert.All(buttons, b => Assert.Equal(0, Area(c.Intersect(b))));
        Assert.InRange(c.Bottom, 0, height);
    }

    private static float Area(RectF r) => r.Width * r.Height;
}
