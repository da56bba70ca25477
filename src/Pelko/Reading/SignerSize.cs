namespace Pelko.Reading;

/// <summary>
/// How large the signer is drawn at each of the sign button's size steps (0.5 to 2.5, the book controller's scale).
/// As it is seen on its anchor beside the page, each step would be a fifth of the largest, and in a small window the
/// larger steps would all be capped at the room the window has while the first looks like a stamp. So the steps are
/// spread between a smallest and a largest: the largest is the size seen on the anchor, but no larger than the room
/// and no smaller than leaves the smallest watchable; the smallest is at least <see cref="Watchable"/> of the largest
/// and the watchable height, and at most <see cref="SmallestOfLargest"/> of the largest, so each step shows larger
/// than the one before. A step whose size as seen fits the room is never drawn smaller than that: a signer that covers a
/// sixth of a large window at the reader's size keeps it, even where that leaves the larger steps little to grow.
/// A size between the steps (the reader's own, from the start screen) falls between them.
/// </summary>
public static class SignerSize
{
    public const float SmallestStep = 0.5f;
    public const float LargestStep = 2.5f;

    /// <summary>The smallest step's share of the largest, at least.</summary>
    public const float Watchable = 0.45f;

    /// <summary>The smallest step's share of the largest, at most: the steps stay apart.</summary>
    public const float SmallestOfLargest = 0.6f;

    /// <summary>The smallest step's height, at least, as a share of the window's short side: the hands still read.</summary>
    public const float WatchableShare = 0.25f;

    /// <param name="seen">The signer's height as seen on its anchor at <paramref name="step"/>, in pixels.</param>
    /// <param name="step">The size step: the signer's scale.</param>
    /// <param name="room">The tallest signer that stands whole and clear in the window, in pixels.</param>
    /// <param name="shortSide">The window's short side, in pixels.</param>
    /// <returns>The height to draw the signer at, in pixels.</returns>
    public static float Height(float seen, float step, float room, float shortSide)
    {
        if (step <= 0 || room <= 0) return seen;
        var perStep = seen / step;
        var watchable = WatchableShare * shortSide;
        var largest = MathF.Min(room, MathF.Max(perStep * LargestStep, watchable / SmallestOfLargest));
        var least = MathF.Min(MathF.Max(Watchable * largest, watchable), SmallestOfLargest * largest);
        var smallest = Math.Clamp(perStep * SmallestStep, least, SmallestOfLargest * largest);
        var along = Math.Clamp((step - SmallestStep) / (LargestStep - SmallestStep), 0, 1);
        return MathF.Max(smallest + (largest - smallest) * along, MathF.Min(perStep * MathF.Min(step, LargestStep), room));
    }
}
