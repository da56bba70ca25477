/*
 * Follows points from one image to the next by running the flow there and back, holding no state
 * between calls. FollowIndexed does the work and reports survivors by index, for callers with data
 * tied to each point; Follow turns those indices into point pairs.
 */
using OpenCvSharp;

namespace Pelko.Vision;

/// <summary>Pyramidal Lucas-Kanade with a forward-backward check, which drops points that slid or were covered.</summary>
internal static class OpticalFlow
{
    /// <summary>
    /// In pixels, compared squared: a return offset of (0.6, 0.7) gives 0.85 and passes, (0.8, 0.7)
    /// gives 1.13 and fails.
    /// </summary>
    private const double MaxForwardBackwardError = 1.0;

    /// <returns>Indices into <paramref name="points"/> that survived, with their new positions.</returns>
    public static (int[] Kept, Point2f[] Next) FollowIndexed(Mat previous, Mat current, Point2f[] points, int levels = 3)
    {
        if (points.Length == 0)
        {
            return ([], []);
        }
        var next = Array.Empty<Point2f>();
        var back = Array.Empty<Point2f>();
        var window = new Size(21, 21);
        var criteria = new TermCriteria(CriteriaTypes.Count | CriteriaTypes.Eps, 30, 0.01);
        Cv2.CalcOpticalFlowPyrLK(previous, current, points, ref next, out var forward, out _, window, levels, criteria);
        // Takes all of next, even points the forward pass lost, so back[i] still belongs to
        // points[i].
        Cv2.CalcOpticalFlowPyrLK(current, previous, next, ref back, out var backward, out _, window, levels, criteria);
        var kept = new List<int>();
        var moved = new List<Point2f>();
        for (var i = 0; i < points.Length; i++)
        {
            // A zero status means no flow was found, so that position can't be used.
            if (forward[i] == 0 || backward[i] == 0)
            {
                continue;
            }
            var dx = back[i].X - points[i].X;
            var dy = back[i].Y - points[i].Y;
            if (dx * dx + dy * dy <= MaxForwardBackwardError * MaxForwardBackwardError)
            {
                // Both lists grow together, keeping Kept[k] paired with Next[k] in ascending input
                // order.
                kept.Add(i);
                moved.Add(next[i]);
            }
        }
        return (kept.ToArray(), moved.ToArray());
    }

    public static (Point2f[] From, Point2f[] To) Follow(Mat previous, Mat current, Point2f[] points, int levels = 3)
    {
        var (kept, next) = FollowIndexed(previous, current, points, levels);
        return (kept.Select(i => points[i]).ToArray(), next);
    }
}
