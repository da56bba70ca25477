using OpenCvSharp;

namespace Pelko.Vision;

/// <summary>
/// A second matching round for one page once a first homography says roughly where it lies: each frame feature is
/// compared only with the page's features that the homography puts near it, so a looser distance and ratio still
/// give few false matches. A small, steep page passes the first round's ratio test with a handful of features; this
/// finds the rest.
/// </summary>
internal static class GuidedMatcher
{
    /// <summary>How far from its predicted place a page feature may be found, frame pixels.</summary>
    private const float Radius = 10;

    private const int MaxDistance = 72;

    private const double Ratio = 0.9;

    /// <summary>256-bit descriptor rows as four 64-bit words each.</summary>
    public static ulong[] Words(Mat descriptors)
    {
        if (descriptors.Empty())
        {
            return [];
        }
        descriptors.GetArray(out byte[] bytes);
        var words = new ulong[bytes.Length / 8];
        Buffer.BlockCopy(bytes, 0, words, 0, words.Length * 8);
        return words;
    }

    /// <returns>Frame and page positions of the features matched near where <paramref name="pageToFrame"/> puts them.</returns>
    public static List<(Point2f Frame, Point2f Target)> Match(TargetModel model, double[] pageToFrame, ReadOnlySpan<KeyPoint> frameKeyPoints, ulong[] frameWords, Size frameSize, CheckBuffers buffers)
    {
        var cell = Radius * 2;
        var columns = (int)Math.Ceiling(frameSize.Width / cell) + 1;
        var rows = (int)Math.Ceiling(frameSize.Height / cell) + 1;
        var grid = buffers.Grid(columns * rows);
        var projected = buffers.Projected(model.KeyPoints.Length);
        for (var k = 0; k < model.KeyPoints.Length; k++)
        {
            var page = model.KeyPoints[k];
            if (PlanarGeometry.ProjectW(pageToFrame, page.X, page.Y) <= 0)
            {
                continue;
            }
            var p = projected[k] = PlanarGeometry.Project(pageToFrame, page.X, page.Y);
            if (p.X < 0 || p.Y < 0 || p.X >= frameSize.Width || p.Y >= frameSize.Height)
            {
                continue;
            }
            var index = (int)(p.Y / cell) * columns + (int)(p.X / cell);
            grid[index].Add(k);
        }
        var pageWords = model.DescriptorWords;
        var found = new List<(Point2f, Point2f)>();
        for (var q = 0; q < frameKeyPoints.Length; q++)
        {
            var at = frameKeyPoints[q].Pt;
            if (at.X < 0 || at.Y < 0 || at.X >= frameSize.Width || at.Y >= frameSize.Height)
            {
                continue;
            }
            int best = -1, bestDistance = int.MaxValue, rivalDistance = int.MaxValue;
            var cx = (int)(at.X / cell);
            var cy = (int)(at.Y / cell);
            for (var y = Math.Max(0, cy - 1); y <= Math.Min(rows - 1, cy + 1); y++)
            {
                for (var x = Math.Max(0, cx - 1); x <= Math.Min(columns - 1, cx + 1); x++)
                {
                    foreach (var k in grid[y * columns + x])
                    {
                        var dx = projected[k].X - at.X;
                        var dy = projected[k].Y - at.Y;
                        if (dx * dx + dy * dy > Radius * Radius)
                        {
                            continue;
                        }
                        var distance = Hamming(frameWords, q, pageWords, k);
                        if (distance < bestDistance)
                        {
                            // The same page feature from another simulated view is no rival.
                            if (best < 0 || Far(model.KeyPoints[best], model.KeyPoints[k]))
                            {
                                rivalDistance = bestDistance;
                            }
                            best = k;
                            bestDistance = distance;
                        }
                        else if (distance < rivalDistance && Far(model.KeyPoints[best], model.KeyPoints[k]))
                        {
                            rivalDistance = distance;
                        }
                    }
                }
            }
            if (best >= 0 && bestDistance <= MaxDistance && (rivalDistance == int.MaxValue || bestDistance < Ratio * rivalDistance))
            {
                found.Add((at, model.KeyPoints[best]));
            }
        }
        return found;
    }

    private static int Hamming(ulong[] a, int i, ulong[] b, int k) => HammingHashIndex.Distance(a, i * 4, b, k * 4);

    private static bool Far(Point2f a, Point2f b) => (a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y) > 64;
}
