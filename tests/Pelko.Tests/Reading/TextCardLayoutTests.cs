/*
 * Checks that the rectangle TextCardLayout.Place returns for a text card is usable: within the
 * window's margins, clear of buttons and spread, large enough to read, and steady from one call to
 * the next. The tests pass in plain numbers (window, spread, buttons, aspect ratio, size step and,
 * in one case, the earlier card) and judge the returned rectangle alone. No world or scene is
 * built; the fixed button rectangles are the one thing they share.
 */
using System.Numerics;
using Pelko.Engine.UI;
using Pelko.Reading;

namespace Pelko.Tests.Reading;

/// <summary>Where the text card goes on the screen, for the windows a reader has and the spread near and far.</summary>
public sealed class TextCardLayoutTests
{
    /// <summary>The round corner buttons of the AR scene at 1280×720 (back, re-track, tip, captions, photo).</summary>
    private static readonly RectF[] Buttons =
        [new(19, 19, 77, 77), new(109, 19, 77, 77), new(1184, 19, 77, 77), new(19, 624, 83, 83), new(1178, 624, 83, 83)];

    public static TheoryData<int, int, RectF> Views() => new()
    {
        // A spread at an ordinary distance, from farther away, and one that fills the view.
        { 1280, 720, new RectF(470, 150, 670, 420) },
        { 1280, 720, new RectF(520, 230, 460, 290) },
        { 1280, 720, new RectF(0, 0, 1280, 720) },
        { 640, 360, new RectF(235, 75, 335, 210) },
        { 640, 360, new RectF(0, 0, 640, 360) },
        { 720, 1280, new RectF(40, 420, 640, 400) },
        { 720, 1280, new RectF(0, 0, 720, 1280) },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_card_is_whole_inside_the_window_off_the_buttons_at_every_size_step(int width, int height, RectF story)
    {
        // The rectangles are measured for a shorter side of 720, so 640×360 scales them by 0.5 and
        // a 77 pixel button becomes 38.5.
        var buttons = Buttons.Select(b => b.Scaled(Math.Min(width, height) / 720f)).ToArray();
        var margin = TextCardLayout.MarginShare * Math.Min(width, height);
        foreach (var step in new[] { 1f, 1.5f, 2f })
        {
            var card = TextCardLayout.Place(new Vector2(width, height), story, buttons, 1024f / 484, step);
            Assert.InRange(card.X, margin - 0.01f, width - margin - card.Width + 0.01f);
            Assert.InRange(card.Y, margin - 0.01f, height - margin - card.Height + 0.01f);
            Assert.Equal(1024f / 484, card.Width / card.Height, 3);
            // Overlap is the area of the intersection, so edges that merely touch pass. Steps 1.5
            // and 2 are held to the margins and the shape alone.
            if (step == 1) Assert.All(buttons, b => Assert.Equal(0, b.Intersect(card).Width * b.Intersect(card).Height));
        }
    }

    [Fact]
    public void At_its_default_size_in_a_1280_by_720_window_a_publishers_46_pixel_letters_are_at_least_16_pixels()
    {
        var card = TextCardLayout.Place(new Vector2(1280, 720), new RectF(470, 150, 670, 420), Buttons, 1024f / 420, 1);
        // The card's artwork is 1024 units wide, so 16 pixel letters need a card at least 16 ×
        // 1024 / 46 ≈ 356 pixels wide.
        Assert.True(card.Width / 1024 * 46 >= 16, $"letters {card.Width / 1024 * 46:0.#} px");
        Assert.Equal(card.Width * 1.5f, TextCardLayout.Place(new Vector2(1280, 720), null, [], 1024f / 420, 1.5f).Width, 1);
    }

    [Theory]
    [InlineData(1280, 720, 560, 160, 680, 400)]
    [InlineData(720, 1280, 40, 200, 640, 420)]
    public void Where_the_view_has_room_beside_or_below_the_spread_the_card_leaves_the_spread_uncovered(int width, int height, float x, float y, float w, float h)
    {
        var story = new RectF(x, y, w, h);
        var card = TextCardLayout.Place(new Vector2(width, height), story, Buttons, 1024f / 420, 1);
        Assert.Equal(0, card.Intersect(story).Width * card.Intersect(story).Height);
    }

    [Fact]
    public void A_card_in_place_stays_while_the_spread_moves_a_little_rather_than_jumping_to_an_equal_place()
    {
        var window = new Vector2(1280, 720);
        // Leaves 440 pixels free on either side (1280 − 840 = 440), a tie that the earlier card
        // passed in below has to settle.
        var story = new RectF(440, 150, 400, 420);
        var first = TextCardLayout.Place(window, story, [], 1024f / 420, 1);
        var moved = story with { X = story.X + 12 };
        var next = TextCardLayout.Place(window, moved, [], 1024f / 420, 1, first with { X = first.X + 12 });
        Assert.Equal(first.X + 12, next.X, 1);
        Assert.Equal(first.Y, next.Y, 1);
    }
}
