using Pelko.Reading;

namespace Pelko.Tests.Reading;

/// <summary>The signer's size steps over the room a window has: apart from each other, within the room, never a stamp.</summary>
public sealed class SignerSizeTests
{
    private static readonly float[] Steps = [0.5f, 1, 1.5f, 2, 2.5f];

    [Theory]
    // How tall the signer is seen at scale 1, the room and the window's short side: far from and near to a large
    // window, a small window that caps the larger steps, and far from a small window.
    [InlineData(30f, 700f, 720f)]
    [InlineData(200f, 700f, 720f)]
    [InlineData(100f, 240f, 360f)]
    [InlineData(20f, 240f, 360f)]
    public void Each_step_is_visibly_larger_than_the_one_before_the_largest_stays_in_the_room_and_the_smallest_is_watchable(float perStep, float room, float shortSide)
    {
        var heights = Steps.Select(s => SignerSize.Height(perStep * s, s, room, shortSide)).ToList();
        var shown = string.Join(", ", heights.Select(h => h.ToString("0")));

        Assert.True(heights.Zip(heights.Skip(1)).All(h => h.Second >= h.First * 1.08f), $"heights {shown} in {room}");
        Assert.InRange(heights[^1], 0, room + 0.01f);
        Assert.True(heights[0] >= MathF.Min(SignerSize.WatchableShare * shortSide, SignerSize.SmallestOfLargest * room) - 0.01f, $"heights {shown} in {room}");
    }

    [Fact]
    public void A_step_seen_within_the_room_is_drawn_at_least_as_seen_and_one_seen_past_it_fills_the_room()
    {
        // So near a small window that only the smallest step is seen within the room.
        var heights = Steps.Select(s => SignerSize.Height(400 * s, s, 240, 360)).ToList();
        Assert.Equal(200, heights[0], 1);
        Assert.All(heights.Skip(1), h => Assert.Equal(240, h, 1));
        // The reader's size covering most of the room keeps its size; the steps above it reach the room.
        Assert.Equal(600, SignerSize.Height(600, 1.86f, 700, 720), 1);
        Assert.Equal(700, SignerSize.Height(600 * 2.36f / 1.86f, 2.36f, 700, 720), 1);
    }

    [Fact]
    public void The_largest_step_is_as_seen_where_that_fits_and_the_reader_s_own_size_falls_between_the_steps()
    {
        Assert.Equal(625, SignerSize.Height(625, 2.5f, 700, 720), 1);
        float At(float step) => SignerSize.Height(step * 250, step, 700, 720);
        Assert.InRange(At(1.86f), At(1.5f), At(2));
        // Past the largest step (a large size from the start screen) the signer keeps the largest size.
        Assert.Equal(At(2.5f), At(2.61f), 1);
    }
}
