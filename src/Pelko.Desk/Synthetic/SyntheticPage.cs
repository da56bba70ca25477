/*
 * Paints test pages and desk backgrounds from seeded random draws, and turns any such image into
 * the RGBA frame a tracker reads. Both painters return a new Mat that the caller must dispose,
 * while a frame holds its own copy of the pixels. The seeded draws run in one fixed sequence, so
 * adding, removing or reordering one changes everything painted after it for the same seed.
 */
using OpenCvSharp;
using Pelko.Vision;

namespace Pelko.Desk.Synthetic;

/// <summary>Feature-rich printed pages made from a seed: shapes, words and texture on a light paper, A5 portrait.</summary>
public static class SyntheticPage
{
    /// <summary>
    /// Width, Height and WidthMetres belong together: 592 px over 0.148 m is 4000 px per metre,
    /// which makes 840 px 0.21 m tall.
    /// </summary>
    public const int Width = 592;
    public const int Height = 840;
    public const double WidthMetres = 0.148;

    private static readonly string[] Words = ["moon", "forest", "river", "fox", "lantern", "pelko", "star", "bridge", "rain", "garden", "cloud", "boat"];

    /// <summary>A colour (BGR) page.</summary>
    public static Mat Create(int seed, int width = Width, int height = Height)
    {
        var random = new Random(seed);
        var page = new Mat(height, width, MatType.CV_8UC3, new Scalar(225 + random.Next(25), 225 + random.Next(25), 225 + random.Next(25)));
        // The count follows the page's area in integer arithmetic: 73 shapes at the default size,
        // 17 + 3 = 20 at 296 × 420. The added 3 keeps tiny pages from staying blank.
        for (var i = 0; i < 70 * width * height / (Width * Height) + 3; i++)
        {
            var colour = new Scalar(random.Next(200), random.Next(200), random.Next(200));
            var x = random.Next(width);
            var y = random.Next(height);
            var size = 8 + random.Next(Math.Max(9, width / 8));
            switch (random.Next(4))
            {
                case 0:
                    // A thickness of -1 fills the shape; otherwise the outline is 2 to 4 px.
                    Cv2.Rectangle(page, new Rect(x, y, size, 6 + random.Next(size)), colour, random.Next(2) == 0 ? -1 : 2 + random.Next(3));
                    break;
                case 1:
                    Cv2.Circle(page, new Point(x, y), size / 2, colour, random.Next(2) == 0 ? -1 : 2 + random.Next(3));
                    break;
                case 2:
                    Cv2.Line(page, new Point(x, y), new Point(random.Next(width), random.Next(height)), colour, 1 + random.Next(4));
                    break;
                default:
                    // Three points always form a convex outline, which FillConvexPoly needs.
                    Point[] polygon = [new(x, y), new(x + random.Next(-size, size), y + random.Next(size)), new(x + random.Next(-size, size), y - random.Next(size))];
                    Cv2.FillConvexPoly(page, polygon, colour);
                    break;
            }
        }
        for (var i = 0; i < 22 * width * height / (Width * Height) + 1; i++)
        {
            var text = Words[random.Next(Words.Length)] + random.Next(100);
            // The point is the left end of the text's baseline, so starting at 20 keeps words off
            // the top edge. Math.Max stops a small page from giving Next a negative bound, which
            // throws.
            Cv2.PutText(page, text, new Point(random.Next(Math.Max(1, width - 120)), 20 + random.Next(Math.Max(1, height - 20))), HersheyFonts.HersheySimplex, 0.6 + random.NextDouble() * 1.2, new Scalar(random.Next(120), random.Next(120), random.Next(120)), 1 + random.Next(3));
        }
        return page;
    }

    /// <summary>Desk clutter: shapes and texture, but no page.</summary>
    public static Mat Clutter(int seed, int width, int height)
    {
        var random = new Random(seed);
        var desk = new Mat(height, width, MatType.CV_8UC3, new Scalar(90 + random.Next(40), 110 + random.Next(40), 130 + random.Next(40)));
        using var noise = new Mat(height, width, MatType.CV_8UC3);
        // Randu uses OpenCV's own generator, so it takes no draws from random. It adds 0 to 39 per
        // channel, and the brightest base, 169, reaches 208 without clipping.
        Cv2.Randu(noise, Scalar.All(0), Scalar.All(40));
        Cv2.Add(desk, noise, desk);
        for (var i = 0; i < 60; i++)
        {
            var colour = new Scalar(random.Next(256), random.Next(256), random.Next(256));
            var centre = new Point(random.Next(width), random.Next(height));
            var axes = new Size(5 + random.Next(width / 10), 5 + random.Next(height / 10));
            Cv2.Ellipse(desk, centre, axes, random.Next(180), 0, 360, colour, random.Next(2) == 0 ? -1 : 3);
        }
        return desk;
    }

    /// <summary>The page as a grey frame buffer (what the database is built from).</summary>
    public static Frame AsFrame(Mat page) => ToFrame(page, TimeSpan.Zero);

    public static Frame ToFrame(Mat image, TimeSpan timestamp)
    {
        using var rgba = new Mat();
        Cv2.CvtColor(image, rgba, image.Channels() == 1 ? ColorConversionCodes.GRAY2RGBA : ColorConversionCodes.BGR2RGBA);
        var data = new byte[rgba.Cols * rgba.Rows * 4];
        // One block copy works because CvtColor has just allocated rgba without row padding,
        // matching the stride of Cols * 4.
        System.Runtime.InteropServices.Marshal.Copy(rgba.Data, data, 0, data.Length);
        return new Frame(data, rgba.Cols, rgba.Rows, rgba.Cols * 4, FramePixelFormat.Rgba32, timestamp);
    }
}
