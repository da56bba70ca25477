using OpenCvSharp;

namespace Pelko.Vision.Bench;

/// <summary>
/// The plain approach the tracker is measured against: ORB on every page face-on, one brute-force matcher per page
/// tried in a loop, a RANSAC homography for each, and the page with the most inliers wins. No shared index, no
/// simulated views, no correlation check, no refinement, no tracking.
/// </summary>
internal sealed class BaselineDetector : IDisposable
{
    private const int MinInliers = 15;
    private readonly List<(string Name, int Width, int Height, Point2f[] Points, Mat Descriptors, BFMatcher Matcher)> _pages = [];
    private readonly ORB _frameOrb = ORB.Create(1200);

    public void Add(string name, Mat pageGrey)
    {
        var scale = 640.0 / Math.Max(pageGrey.Cols, pageGrey.Rows);
        using var working = new Mat();
        Cv2.Resize(pageGrey, working, new Size((int)Math.Round(pageGrey.Cols * scale), (int)Math.Round(pageGrey.Rows * scale)), 0, 0, InterpolationFlags.Area);
        using var orb = ORB.Create(700);
        var descriptors = new Mat();
        orb.DetectAndCompute(working, null, out var keyPoints, descriptors);
        var matcher = new BFMatcher(NormTypes.Hamming);
        _pages.Add((name, working.Cols, working.Rows, keyPoints.Select(k => k.Pt).ToArray(), descriptors, matcher));
    }

    /// <returns>The best page and its corners (top-left, top-right, bottom-right, bottom-left), or null.</returns>
    public (string Name, Point2f[] Corners)? Detect(Mat grey)
    {
        using var descriptors = new Mat();
        _frameOrb.DetectAndCompute(grey, null, out var keyPoints, descriptors);
        if (keyPoints.Length < MinInliers)
        {
            return null;
        }
        (string Name, Point2f[] Corners, int Inliers)? best = null;
        foreach (var page in _pages)
        {
            if (page.Descriptors.Empty())
            {
                continue;
            }
            var matches = page.Matcher.KnnMatch(descriptors, page.Descriptors, 2)
                .Where(m => m.Length == 2 && m[0].Distance < 0.8 * m[1].Distance)
                .Select(m => m[0])
                .ToArray();
            if (matches.Length < MinInliers)
            {
                continue;
            }
            using var src = Mat.FromArray(matches.Select(m => page.Points[m.TrainIdx]).ToArray());
            using var dst = Mat.FromArray(matches.Select(m => keyPoints[m.QueryIdx].Pt).ToArray());
            using var mask = new Mat();
            using var h = Cv2.FindHomography(src, dst, HomographyMethods.Ransac, 4.0, mask);
            if (h.Empty())
            {
                continue;
            }
            mask.GetArray(out byte[] flags);
            var inliers = flags.Count(f => f != 0);
            if (inliers < MinInliers || (best is { } b && b.Inliers >= inliers))
            {
                continue;
            }
            Point2f[] corners = [new(0, 0), new(page.Width, 0), new(page.Width, page.Height), new(0, page.Height)];
            best = (page.Name, Cv2.PerspectiveTransform(corners, h), inliers);
        }
        return best is { } found ? (found.Name, found.Corners) : null;
    }

    public void Dispose()
    {
        foreach (var page in _pages)
        {
            page.Descriptors.Dispose();
            page.Matcher.Dispose();
        }
        _frameOrb.Dispose();
    }
}
