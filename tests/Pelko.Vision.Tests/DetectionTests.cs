/*
 * Tests the detector on pictures whose contents are known because the tests render them. Pages
 * from the shared PageSet are drawn over clutter at a chosen pose, turned into frames and
 * detected; the corners, and the pose estimated from them, are compared with the values used for
 * drawing. Another test runs one detector through a sequence of frames and expects the same
 * results as from a new detector per frame. The last group shows scenes without a known page and
 * expects no detection.
 */
using OpenCvSharp;
using Pelko.Desk.Synthetic;
using Pelko.Vision.Tests.Fixtures;

namespace Pelko.Vision.Tests;

public sealed class DetectionTests(PageSet set) : IClassFixture<PageSet>
{
    private readonly SyntheticView _view = new();

    /// <summary>
    /// A row holds page index, distance, tilt, turn, x and y offset, the corner tolerance in pixels
    /// and, where 2 degrees is too strict, the rotation tolerance. Index 2 is the page named "p3".
    /// </summary>
    [Theory]
    [InlineData(0, 0.30, 0, 0, 0.0, 0.0, 1.5)]
    [InlineData(2, 0.30, 35, 20, 0.02, -0.01, 1.5)]
    [InlineData(4, 0.45, 55, -40, -0.03, 0.02, 3.0)]
    [InlineData(5, 0.60, 20, 180, 0.05, 0.03, 1.5)]
    [InlineData(1, 0.24, 10, 90, 0.0, 0.0, 1.5)]
    // Small, steep pages (about 12% of the frame at 72–74° of tilt) that give only a handful of first-round matches.
    [InlineData(0, 0.283, 72, 30, 0.01, -0.005, 5.0)]
    [InlineData(3, 0.283, 72, 260, 0.01, -0.005, 5.0)]
    [InlineData(4, 0.267, 74, 260, 0.01, -0.005, 5.0)]
    // Farther and at 75°: no first-round match survives at the frame's size or magnified; found on the frame
    // stretched along the page's squeeze.
    [InlineData(1, 0.37, 75, 300, 0.01, -0.005, 5.0)]
    [InlineData(4, 0.37, 75, 270, 0.01, -0.005, 5.0)]
    // Far pages, 1–2% of the frame (about 50 × 70 px): found by the features taken from the page seen from afar, and
    // refined on the part of the frame around them magnified. A pixel at a corner turns so small a page's pose by
    // several degrees.
    [InlineData(2, 1.45, 10, 40, 0.05, -0.03, 2.0, 12.0)]
    [InlineData(3, 1.50, 0, 300, 0.08, 0.06, 2.0, 12.0)]
    [InlineData(1, 1.55, 15, 120, -0.05, -0.08, 2.0, 12.0)]
    public void FindsTheRightPageWithItsCornersAndPose(int page, double distance, double tilt, double turn, double x, double y, double cornerPixels, double rotationDegrees = 2.0)
    {
        using var background = SyntheticPage.Clutter(7 + page, _view.Width, _view.Height);
        var rotation = SyntheticView.Rotation(tilt, turn);
        double[] translation = [x, y, distance];
        using var image = _view.Render(background, set.Pages[page], rotation, translation);
        using var detector = new TargetDetector(set.Database);

        var found = detector.Detect(SyntheticPage.ToFrame(image, TimeSpan.Zero));

        var detection = Assert.Single(found);
        Assert.Equal(PageSet.Name(page), detection.Target.Name);
        // The true corners come from the same rotation and translation that drew the page. They
        // are compared index by index, so a page found with its corners in a different order, such
        // as upside down, fails.
        var truth = SyntheticView.Corners(_view.Homography(rotation, translation, SyntheticPage.Width, SyntheticPage.Height, SyntheticPage.WidthMetres), SyntheticPage.Width, SyntheticPage.Height);
        for (var i = 0; i < 4; i++)
        {
            Assert.InRange(Distance(detection.Corners[i].X, detection.Corners[i].Y, truth[i]), 0, cornerPixels);
        }
        // The pose is built from the detected corners, not the true ones, so its tolerances cover
        // the errors of detection and estimation together.
        var pose = PoseEstimator.Estimate(detection.Corners, detection.Target, _view.Intrinsics);
        Assert.NotNull(pose);
        // The sideways tolerance grows with distance: 1% is 0.003 at 0.30 and 0.015 at 1.50. Depth
        // is allowed 2%, so 0.30 may come out between 0.294 and 0.306.
        Assert.InRange(pose.Translation[0], x - 0.01 * distance, x + 0.01 * distance);
        Assert.InRange(pose.Translation[1], y - 0.01 * distance, y + 0.01 * distance);
        Assert.InRange(pose.Translation[2], distance * 0.98, distance * 1.02);
        Assert.InRange(RotationErrorDegrees(pose.Rotation, rotation), 0, rotationDegrees);
    }

    [Fact]
    public void ADetectorKeptFromFrameToFrameFindsWhatAFreshOneFinds()
    {
        // A near page (many features), a featureless frame, small and steep pages (few features, the magnified and
        // stretched passes), then the near page again: nothing of one frame's features, matches or votes may linger.
        (int Page, double Distance, double Tilt, double Turn)[] views = [(0, 0.24, 10, 0), (-1, 0, 0, 0), (3, 0.283, 72, 260), (1, 0.37, 75, 300), (2, 0.30, 35, 20), (0, 0.24, 10, 0)];
        // The frames are made once, so both runs see identical pictures. Page -1 stands for the
        // featureless frame. Each picture is disposed as its lambda returns, so a frame has to
        // stay usable without it.
        var frames = views.Select(v =>
        {
            if (v.Page < 0)
            {
                using var plain = _view.Plain();
                return SyntheticPage.ToFrame(plain, TimeSpan.Zero);
            }
            using var background = SyntheticPage.Clutter(7 + v.Page, _view.Width, _view.Height);
            using var image = _view.Render(background, set.Pages[v.Page], SyntheticView.Rotation(v.Tilt, v.Turn), [0.01, -0.005, v.Distance]);
            return SyntheticPage.ToFrame(image, TimeSpan.Zero);
        }).ToArray();
        using var kept = new TargetDetector(set.Database);

        // ToArray makes the kept detector work through the frames in order here, carrying whatever
        // state it holds from one to the next.
        var again = frames.Select(f => Describe(kept.Detect(f))).ToArray();

        // Evaluated lazily by the comparison below, with a new detector for each frame that has no
        // earlier frame to remember.
        var fresh = frames.Select(f =>
        {
            using var detector = new TargetDetector(set.Database);
            return Describe(detector.Detect(f));
        });
        Assert.Equal(fresh, again);
        // Guards against both runs agreeing on a wrong answer. The first word of a description is
        // the first detection's name, and an empty description splits into one empty string, which
        // matches the featureless frame.
        Assert.Equal(views.Select(v => v.Page < 0 ? "" : PageSet.Name(v.Page)), again.Select(d => d.Split(' ')[0]));
    }

    /// <summary>
    /// Puts the detections into one comparable string. The R format keeps floating-point values in
    /// full, so even a tiny difference between the runs shows; no detections give an empty string.
    /// </summary>
    private static string Describe(IReadOnlyList<Detection> found) =>
        string.Join("; ", found.Select(d => $"{d.Target.Name} {d.Matches} {d.Inliers} {d.Correlation:R} {string.Join(" ", d.Corners.Select(c => $"{c.X:R},{c.Y:R}"))}"));

    public static TheoryData<string> EmptyScenes => new() { "blank", "noise", "clutter", "unknown page", "blurred clutter" };

    [Theory]
    [MemberData(nameof(EmptyScenes))]
    public void FindsNothingWhereNoKnownPageIs(string scene)
    {
        using var image = Scene(scene);
        using var detector = new TargetDetector(set.Database);

        Assert.Empty(detector.Detect(SyntheticPage.ToFrame(image, TimeSpan.Zero)));
    }

    /// <summary>
    /// The caller owns and disposes the returned picture.
    /// </summary>
    private Mat Scene(string scene)
    {
        switch (scene)
        {
            case "blank":
                return _view.Plain();
            case "noise":
                var noise = new Mat(_view.Height, _view.Width, MatType.CV_8UC3);
                Cv2.Randu(noise, Scalar.All(0), Scalar.All(255));
                return noise;
            case "clutter":
                return SyntheticPage.Clutter(31, _view.Width, _view.Height);
            case "blurred clutter":
                var clutter = SyntheticPage.Clutter(32, _view.Width, _view.Height);
                Cv2.GaussianBlur(clutter, clutter, new Size(5, 5), 0);
                return clutter;
            default:
                // Handles "unknown page": a page that was never added to the database, drawn at a
                // moderate tilt and close range. Its absence from the database is what must keep
                // it from being reported.
                using (var background = SyntheticPage.Clutter(33, _view.Width, _view.Height))
                {
                    return _view.Render(background, set.Unknown, SyntheticView.Rotation(20, 10), [0, 0, 0.3]);
                }
        }
    }

    private static double Distance(float x, float y, Point2f p) => Math.Sqrt((x - p.X) * (x - p.X) + (y - p.Y) * (y - p.Y));

    /// <summary>Angle of R_a·R_bᵀ.</summary>
    internal static double RotationErrorDegrees(IReadOnlyList<double> a, double[] b)
    {
        // The trace of a·bᵀ equals the sum of the products of matching elements, so the full
        // matrix product is not needed.
        double trace = 0;
        for (var i = 0; i < 3; i++)
        {
            for (var k = 0; k < 3; k++)
            {
                trace += a[i * 3 + k] * b[i * 3 + k];
            }
        }
        // A rotation by θ has trace 1 + 2·cos θ: trace 3 gives 0° and trace 1 gives 90°. The clamp
        // matters because rounding can push the cosine just past 1, where Acos returns NaN.
        return Math.Acos(Math.Clamp((trace - 1) / 2, -1, 1)) * 180 / Math.PI;
    }
}
