/*
 * Checks where the overlay puts page labels and its panel so that they cover neither each other
 * nor the buttons. The layout is plain geometry in screen pixels with Y down, so no camera or
 * world is needed.
 */
using System.Numerics;
using Pelko.Desktop.Cameras;
using Pelko.Engine.UI;

namespace Pelko.Desktop.Tests.Cameras;

public sealed class OverlayLayoutTests
{
    /// <summary>
    /// The two outlines share the edge at x = 400. Each is about 300 wide, which leaves a label of
    /// 260 little room to move sideways.
    /// </summary>
    private static readonly Vector2[] Left = [new(100, 120), new(400, 100), new(400, 520), new(110, 500)];
    private static readonly Vector2[] Right = [new(400, 100), new(700, 120), new(690, 500), new(400, 520)];
    private static readonly Vector2 Label = new(260, 74);

    [Fact]
    public void The_two_pages_of_a_spread_each_get_their_label_inside_their_own_outline()
    {
        var taken = new List<RectF>();
        var left = OverlayLayout.LabelPlace(Left, Label, taken)!.Value;
        // The caller keeps the list of taken places; the second label can avoid the first only
        // because it is added here.
        taken.Add(left);
        var right = OverlayLayout.LabelPlace(Right, Label, taken)!.Value;

        Assert.True(left.Right <= 400 && left.X >= 100, $"{left}");
        Assert.True(right.X >= 400 && right.Right <= 700, $"{right}");
        Assert.False(OverlayLayout.Overlaps(left, right));
    }

    [Fact]
    public void A_label_moves_off_a_button_over_its_page_and_is_left_out_where_the_page_has_no_room()
    {
        // The button covers x 180 to 340 and y 260 to 380. The strips beside it are at most 80
        // wide, so the label has to go above or below it.
        var button = new RectF(180, 260, 160, 120);
        var place = OverlayLayout.LabelPlace(Left, Label, [button])!.Value;
        Assert.False(OverlayLayout.Overlaps(place, button));

        // A page of 50 by 60 cannot hold a label of 260 by 74.
        Vector2[] small = [new(10, 10), new(60, 10), new(60, 70), new(10, 70)];
        Assert.Null(OverlayLayout.LabelPlace(small, Label, []));
    }

    /// <summary>
    /// The panel is 400 by 100 and keeps 8 from the edges. At the top left it would span x 8 to 408
    /// and hit the buttons there; at the top right, x 872 to 1272, it hits the one at 1180. The
    /// last row then expects the bottom right although the bottom left is free too, so the order of
    /// corners matters.
    /// </summary>
    public static TheoryData<RectF[], float, float> Panels => new()
    {
        { [], 8, 8 },
        // The back and re-track buttons at the top left.
        { [new RectF(24, 24, 96, 96), new RectF(136, 24, 96, 96)], 1280 - 8 - 400, 8 },
        { [new RectF(24, 24, 96, 96), new RectF(1180, 20, 80, 80)], 1280 - 8 - 400, 720 - 8 - 100 },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void The_panel_takes_the_first_corner_that_covers_no_button(RectF[] buttons, float x, float y)
    {
        var panel = OverlayLayout.PanelPlace(new Vector2(400, 100), 1280, 720, buttons);
        Assert.Equal((x, y), (panel.X, panel.Y));
    }
}
