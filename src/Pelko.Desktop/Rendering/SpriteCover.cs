using Raylib_cs;

namespace Pelko.Desktop.Rendering;

/// <summary>
/// The parts of a picture that are not fully transparent, as rectangles in its texture coordinates. A piece's
/// picture is mostly clear round the piece (rain is streaks over a whole page), and on a software renderer every
/// pixel a quad covers costs its sampling and blending even where the picture adds nothing; drawing only these
/// rectangles leaves the same pixels on the screen for a fraction of the work.
/// </summary>
internal sealed class SpriteCover
{
    /// <summary>The grid's cell, in pixels of the picture.</summary>
    public const int Cell = 16;

    /// <summary>
    /// Clear pixels this close to a visible one stay in: the smaller mipmaps and the filter blend a visible pixel's
    /// colour a few pixels out, and those blends must still be drawn.
    /// </summary>
    public const int Margin = 8;

    private SpriteCover(IReadOnlyList<(float U0, float V0, float U1, float V1)> parts, float share)
    {
        Parts = parts;
        Share = share;
    }

    /// <summary>Rectangles (u0, v0, u1, v1), v down the picture, which together hold every pixel that shows.</summary>
    public IReadOnlyList<(float U0, float V0, float U1, float V1)> Parts { get; }

    /// <summary>The share of the picture's area the rectangles cover.</summary>
    public float Share { get; }

    /// <summary>
    /// The cover of a decoded picture's first level; null when all of it is to be drawn: a picture without alpha,
    /// or one clear nowhere worth leaving out.
    /// </summary>
    public static unsafe SpriteCover? Of(Image image)
    {
        var (alphaAt, stride) = image.Format switch
        {
            PixelFormat.UncompressedR8G8B8A8 => (3, 4),
            PixelFormat.UncompressedGrayAlpha => (1, 2),
            _ => (-1, 0),
        };
        if (alphaAt < 0 || image.Width <= 0 || image.Height <= 0 || image.Data == null) return null;
        return Of(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * stride), image.Width, image.Height, stride, alphaAt);
    }

    /// <summary>The cover of pixels of <paramref name="stride"/> bytes each, their alpha at <paramref name="alphaAt"/>.</summary>
    public static SpriteCover? Of(ReadOnlySpan<byte> pixels, int width, int height, int stride, int alphaAt)
    {
        var columns = (width + Cell - 1) / Cell;
        var rows = (height + Cell - 1) / Cell;
        // Cells with a visible pixel, then grown by the margin.
        var seen = new bool[columns * rows];
        for (var y = 0; y < height; y++)
        {
            var row = pixels.Slice(y * width * stride, width * stride);
            var cellRow = y / Cell * columns;
            for (var x = 0; x < width; x++)
                if (row[x * stride + alphaAt] != 0)
                {
                    seen[cellRow + x / Cell] = true;
                    // The rest of this cell adds nothing new.
                    x = (x / Cell + 1) * Cell - 1;
                }
        }
        var reach = (Margin + Cell - 1) / Cell;
        var drawn = new bool[columns * rows];
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
            {
                if (!seen[r * columns + c]) continue;
                for (var dr = Math.Max(0, r - reach); dr <= Math.Min(rows - 1, r + reach); dr++)
                    for (var dc = Math.Max(0, c - reach); dc <= Math.Min(columns - 1, c + reach); dc++)
                        drawn[dr * columns + dc] = true;
            }
        var cells = drawn.Count(d => d);
        if (cells == drawn.Length) return null;

        // Runs of drawn cells along each row, and runs alike in the rows below joined into one rectangle.
        var parts = new List<(float, float, float, float)>();
        var open = new List<(int C0, int C1, int R0)>();
        for (var r = 0; r <= rows; r++)
        {
            var runs = new List<(int C0, int C1)>();
            for (var c = 0; r < rows && c < columns; c++)
            {
                if (!drawn[r * columns + c]) continue;
                var start = c;
                while (c + 1 < columns && drawn[r * columns + c + 1]) c++;
                runs.Add((start, c + 1));
            }
            var still = new List<(int, int, int)>();
            foreach (var (c0, c1, r0) in open)
            {
                if (runs.Remove((c0, c1))) still.Add((c0, c1, r0));
                else parts.Add(Rectangle(c0, c1, r0, r, width, height));
            }
            foreach (var (c0, c1) in runs) still.Add((c0, c1, r));
            open = still;
        }
        return new SpriteCover(parts, (float)cells / drawn.Length);
    }

    private static (float, float, float, float) Rectangle(int c0, int c1, int r0, int r1, int width, int height) =>
        ((float)c0 * Cell / width, (float)r0 * Cell / height, Math.Min(1f, (float)c1 * Cell / width), Math.Min(1f, (float)r1 * Cell / height));
}
