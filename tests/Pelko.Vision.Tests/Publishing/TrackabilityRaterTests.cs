/*
 * Rates pages that each lack one thing a tracker needs, and one rich page, and checks the stars
 * and the reason given. Page draws the picture for a kind, and the test hands it as a frame to
 * TrackabilityRater.Rate. The stars need only fall in a range, but the reason must contain the
 * words for that kind.
 */
using OpenCvSharp;
using Pelko.Desk.Synthetic;
using Pelko.Vision.Publishing;

namespace Pelko.Vision.Tests.Publishing;

public sealed class TrackabilityRaterTests
{
    [Theory]
    [InlineData("rich page", 4, 5, "rich")]
    [InlineData("blank", 0, 0, "few features")]
    [InlineData("tiled", 0, 2, "repeated patterns")]
    [InlineData("one corner", 0, 2, "bunched")]
    [InlineData("washed out", 0, 3, "low contrast")]
    [InlineData("thumbnail", 0, 1, "too few pixels (124×176")]
    public void RatesPagesWithTheReason(string kind, int least, int most, string reason)
    {
        // Page hands over a new Mat for the caller to dispose; it disposes the pictures it only
        // copies from.
        using var page = Page(kind);

        var rating = TrackabilityRater.Rate(SyntheticPage.AsFrame(page));

        Assert.InRange(rating.Stars, least, most);
        Assert.Contains(reason, rating.Reason);
    }

    private static Mat Page(string kind)
    {
        switch (kind)
        {
            case "rich page":
                return SyntheticPage.Create(11);
            case "thumbnail":
                // The same page as "rich page", made smaller, so the size alone has to bring the
                // stars down.
                using (var rich = SyntheticPage.Create(11))
                    return rich.Resize(new Size(124, 176), 0, 0, InterpolationFlags.Area);
            case "blank":
                return new Mat(SyntheticPage.Height, SyntheticPage.Width, MatType.CV_8UC3, Scalar.All(235));
            case "tiled":
                using (var tile = SyntheticPage.Create(12, 74, 70))
                {
                    var page = new Mat(SyntheticPage.Height, SyntheticPage.Width, MatType.CV_8UC3);
                    // The page's height must be a multiple of 70 and its width of 74, or the last
                    // Rect would reach over the edge and throw.
                    for (var y = 0; y < SyntheticPage.Height; y += 70)
                    {
                        for (var x = 0; x < SyntheticPage.Width; x += 74)
                        {
                            tile.CopyTo(new Mat(page, new Rect(x, y, 74, 70)));
                        }
                    }
                    return page;
                }
            case "one corner":
                using (var rich = SyntheticPage.Create(13))
                {
                    var page = new Mat(SyntheticPage.Height, SyntheticPage.Width, MatType.CV_8UC3, Scalar.All(235));
                    // A Mat made from a Rect shares the pixels of its parent, so this copy writes
                    // into the page. The rest stays an even 235.
                    new Mat(rich, new Rect(0, 0, 296, 420)).CopyTo(new Mat(page, new Rect(0, 0, 296, 420)));
                    return page;
                }
            default:
                var faded = SyntheticPage.Create(14);
                // Squeezes the range 0 to 255 into 170 to about 234, which keeps the drawing but
                // leaves a quarter of its contrast.
                faded.ConvertTo(faded, MatType.CV_8UC3, 0.25, 170);
                return faded;
        }
    }
}
