/*
 * Builds small alpha pictures, a wholly opaque one, one without an alpha channel and the book's
 * own PNGs, asks SpriteCover.Of for a cover of each, and checks the result pixel by pixel. A null
 * cover means the picture is drawn whole, so only a cover that exists has its parts checked.
 * Uncovered counts pixels the parts should hold but miss, and Overlaps counts pairs of parts that
 * share area; both must be zero. The share limits keep a cover from passing by simply taking in
 * nearly everything.
 */
using Pelko.Desktop.Rendering;
using Pelko.Testing;
using Raylib_cs;

namespace Pelko.Desktop.Tests.Rendering;

/// <summary>
/// A picture's cover must hold every pixel that shows and every clear one the filter and the smaller mipmaps blend
/// a shown pixel into, and nothing twice (drawn twice, a half-clear pixel would blend twice).
/// </summary>
public sealed class SpriteCoverTests
{
    [Theory]
    [InlineData("clear", 0)]
    [InlineData("one dot", 1)]
    [InlineData("a streak", 2)]
    [InlineData("blobs", 3)]
    [InlineData("noise", 4)]
    public void The_cover_holds_every_shown_pixel_and_its_margin_once(string picture, int kind)
    {
        const int width = 203, height = 131;
        var alpha = new byte[width * height];
        // The kind is also the seed, so each case draws the same picture on every run.
        var random = new Random(kind);
        // Alpha runs from 1 to 255, never 0, so each dot counts as shown however faint. Positions
        // off the picture are clamped, so a blob that crosses an edge piles up along it and tests
        // the margin there.
        void Dot(int x, int y) => alpha[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)] = (byte)random.Next(1, 256);
        switch (kind)
        {
            case 1:
                Dot(101, 64);
                break;
            case 2:
                for (var i = 0; i < 90; i++) Dot(20 + i, 10 + i / 3);
                break;
            case 3:
                for (var blob = 0; blob < 6; blob++)
                {
                    var (cx, cy, r) = (random.Next(width), random.Next(height), random.Next(2, 14));
                    for (var y = cy - r; y <= cy + r; y++)
                        for (var x = cx - r; x <= cx + r; x++)
                            if ((x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r) Dot(x, y);
                }
                break;
            case 4:
                for (var i = 0; i < 40; i++) Dot(random.Next(width), random.Next(height));
                break;
        }

        var cover = SpriteCover.Of(alpha, width, height, 1, 0);

        // The clear picture needs a cover too: null would mean drawing all of it.
        Assert.NotNull(cover);
        Assert.Equal(0, Uncovered(alpha, width, height, 1, 0, cover));
        Assert.Equal(0, Overlaps(cover));
        // The noise is left out of the limit because 40 dots strewn at random, each with its
        // margin, may need much of the picture.
        Assert.True(kind == 4 || cover.Share < 0.6, $"{picture}: {cover.Share:P0} of the picture drawn");
    }

    [Fact]
    public void A_picture_shown_all_over_or_without_alpha_is_drawn_whole()
    {
        var shown = Enumerable.Repeat((byte)255, 40 * 30 * 4).ToArray();
        Assert.Null(SpriteCover.Of(shown, 40, 30, 4, 3));

        var image = Raylib.GenImageColor(64, 64, new Color(0, 0, 0, 0));
        // The pixels are clear until this conversion drops their alpha channel; with no alpha left
        // to go by, the cover must be null.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        Assert.Null(SpriteCover.Of(image));
        Raylib.UnloadImage(image);
    }

    /// <summary>Every picture of the book's pieces, as the window decodes it.</summary>
    [Fact]
    public void The_covers_of_the_books_pictures_hold_all_they_show_and_leave_out_the_clear_round_the_lightning()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var shares = new Dictionary<string, float>();
        foreach (var path in Directory.EnumerateFiles(Path.Combine(RepositoryContent.Folder, "art", "scenes"), "*.png", SearchOption.AllDirectories))
        {
            var image = Raylib.LoadImage(path);
            try
            {
                var name = Path.GetRelativePath(RepositoryContent.Folder, path);
                var cover = SpriteCover.Of(image);
                // Such a picture is drawn whole and gets no entry in the shares.
                if (cover is null) continue;
                unsafe
                {
                    // The stride of 4 and the alpha offset of 3 used below hold only for this
                    // format.
                    Assert.Equal(PixelFormat.UncompressedR8G8B8A8, image.Format);
                    var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
                    Assert.True(Uncovered(pixels, image.Width, image.Height, 4, 3, cover) == 0, $"{name}: shown pixels left out");
                }
                Assert.True(Overlaps(cover) == 0, $"{name}: parts drawn twice");
                shares[name] = cover.Share;
            }
            finally
            {
                // The pixels are native memory, which must be freed even when an assertion throws.
                Raylib.UnloadImage(image);
            }
        }
        // The lightning is a few strokes across a page's width.
        Assert.True(shares.GetValueOrDefault(Path.Combine("art", "scenes", "2", "lightning_left.png"), 1) < 0.5, "the clear round the lightning is drawn");
    }

    /// <summary>Pixels within the margin of a shown one whose centres lie in no part.</summary>
    private static int Uncovered(ReadOnlySpan<byte> pixels, int width, int height, int stride, int alphaAt, SpriteCover cover)
    {
        // A pixel is drawn when its centre lies in a part, left and top edges included, right and
        // bottom not. The loops reach a pixel further each way against rounding; the exact test
        // inside decides.
        var drawn = new bool[width * height];
        foreach (var (u0, v0, u1, v1) in cover.Parts)
            for (var y = Math.Max(0, (int)(v0 * height) - 1); y <= Math.Min(height - 1, (int)(v1 * height) + 1); y++)
                for (var x = Math.Max(0, (int)(u0 * width) - 1); x <= Math.Min(width - 1, (int)(u1 * width) + 1); x++)
                {
                    var (u, v) = ((x + 0.5f) / width, (y + 0.5f) / height);
                    if (u >= u0 && u < u1 && v >= v0 && v < v1) drawn[y * width + x] = true;
                }
        // Shown pixels counted over every box above and to the left, so any box's count is four lookups.
        var sums = new int[(width + 1) * (height + 1)];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                sums[(y + 1) * (width + 1) + x + 1] = (pixels[(y * width + x) * stride + alphaAt] != 0 ? 1 : 0)
                    + sums[y * (width + 1) + x + 1] + sums[(y + 1) * (width + 1) + x] - sums[y * (width + 1) + x];
        var missed = 0;
        const int m = SpriteCover.Margin;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                if (drawn[y * width + x]) continue;
                // The box is half-open and cut at the picture's edges: at x = 0 it spans columns 0
                // to m.
                var (x0, y0, x1, y1) = (Math.Max(0, x - m), Math.Max(0, y - m), Math.Min(width, x + m + 1), Math.Min(height, y + m + 1));
                // For a box from (2, 3) to (5, 6) this is the sum at (5, 6), less those at (5, 3)
                // and (2, 6), plus the one at (2, 3), which was taken off twice.
                var shownNear = sums[y1 * (width + 1) + x1] - sums[y0 * (width + 1) + x1] - sums[y1 * (width + 1) + x0] + sums[y0 * (width + 1) + x0];
                if (shownNear > 0) missed++;
            }
        return missed;
    }

    private static int Overlaps(SpriteCover cover)
    {
        var overlaps = 0;
        for (var i = 0; i < cover.Parts.Count; i++)
            for (var j = i + 1; j < cover.Parts.Count; j++)
            {
                var (a, b) = (cover.Parts[i], cover.Parts[j]);
                // Strict comparisons let parts touch: 0 to 0.5 and 0.5 to 1 share an edge but no
                // area.
                if (a.U0 < b.U1 && b.U0 < a.U1 && a.V0 < b.V1 && b.V0 < a.V1) overlaps++;
            }
        return overlaps;
    }
}
