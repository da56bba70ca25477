using System.Numerics;
using OpenCvSharp;
using Pelko.Vision;

namespace Pelko.Desk.Motion;

/// <summary>
/// Judges a reported pose against where the desk has the page: the motion runs' frames, and the host benchmark's
/// scene after a camera jump.
/// </summary>
public sealed class PaperCheck(DeskRenderer desk)
{
    private static readonly Point2f[] Unit = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];

    private CameraIntrinsics Intrinsics => desk.Intrinsics;

    /// <summary>
    /// Whether a reported pose lies on its own page's paper: every part of it in view is where the desk has that
    /// page, within a quarter of the page's size (and at least 10 px). A pose of a hidden page is wrong as soon as
    /// any of it is in view; one wholly outside the view shows nothing on any paper.
    /// </summary>
    public bool OnOwnPaper(TargetResult result, IReadOnlyList<string> flat, DeskCamera camera)
    {
        if (!flat.Contains(result.Target.Name))
        {
            return result.Corners.Count == 4 && !InView(result.Corners);
        }
        if (desk.Corners(camera, result.Target.Name) is not { } truth || result.Corners.Count != 4)
        {
            return true;
        }
        using var trueMap = Cv2.GetPerspectiveTransform(Unit, truth.Select(p => new Point2f(p.X, p.Y)).ToArray());
        using var reportedMap = Cv2.GetPerspectiveTransform(Unit, result.Corners.Select(p => new Point2f(p.X, p.Y)).ToArray());
        var samples = new List<Point2f>();
        for (var j = 0; j <= 4; j++)
        {
            for (var i = 0; i <= 4; i++)
            {
                samples.Add(new Point2f(i / 4f, j / 4f));
            }
        }
        var expected = Cv2.PerspectiveTransform(samples, trueMap);
        var reported = Cv2.PerspectiveTransform(samples, reportedMap);
        var tolerance = Math.Max(10, 0.25 * Math.Sqrt(Math.Abs(Cv2.ContourArea(truth.Select(p => new Point2f(p.X, p.Y))))));
        for (var k = 0; k < samples.Count; k++)
        {
            var e = expected[k];
            if (e.X < 0 || e.Y < 0 || e.X >= Intrinsics.Width || e.Y >= Intrinsics.Height)
            {
                continue;
            }
            if (Math.Sqrt(Math.Pow(e.X - reported[k].X, 2) + Math.Pow(e.Y - reported[k].Y, 2)) > tolerance)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The poses that stand off their own paper, and the flat pages at least half in view that have no pose on their
    /// paper: a view is settled when both are empty.
    /// </summary>
    public (string[] Off, string[] Missing) Judge(IReadOnlyList<TargetResult> results, IReadOnlyList<string> flat, DeskCamera camera)
    {
        var off = results.Where(t => !OnOwnPaper(t, flat, camera)).Select(t => $"{t.Target.Name} {t.Status}").ToArray();
        var missing = flat.Where(n => VisibleShare(camera, n) >= 0.5 && !results.Any(r => r.Target.Name == n && OnOwnPaper(r, flat, camera))).ToArray();
        return (off, missing);
    }

    /// <summary>Share of a flat page inside the frame.</summary>
    public double VisibleShare(DeskCamera camera, string name)
    {
        if (desk.Corners(camera, name) is not { } truth)
        {
            return 0;
        }
        var quad = truth.Select(p => new Point2f(p.X, p.Y)).ToArray();
        var area = Math.Abs(Cv2.ContourArea(quad));
        if (area < 1)
        {
            return 0;
        }
        return Cv2.IntersectConvexConvex(quad, Frame(), out _) / area;
    }

    private bool InView(IReadOnlyList<Vector2> corners) =>
        Cv2.IntersectConvexConvex(corners.Select(p => new Point2f(p.X, p.Y)).ToArray(), Frame(), out _) > 0;

    private Point2f[] Frame() => [new(0, 0), new(Intrinsics.Width, 0), new(Intrinsics.Width, Intrinsics.Height), new(0, Intrinsics.Height)];
}
