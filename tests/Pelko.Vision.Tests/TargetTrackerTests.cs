/*
 * Feeds TargetTracker rendered camera frames whose poses are known and checks the statuses,
 * details, corners and poses that come back. A test draws its pages through a DeskScene, or
 * straight onto a canvas, stamps the frame with DeskScene.At and passes it to Process, then
 * compares the results with the geometry it drew from. A tracker's answer depends on the frames
 * before it, so every test makes its own tracker and feeds it frames in rising time order. Place
 * and Multiply serve the turning-leaf test, which needs a page that is not flat on the desk.
 */
using OpenCvSharp;
using Pelko.Desk.Synthetic;
using Pelko.Vision.Tests.Fixtures;

namespace Pelko.Vision.Tests;

/// <summary>
/// xUnit builds one PageSet for the class and hands it to every test, so its pictures and database
/// are shared: a test must neither change nor dispose them.
/// </summary>
public sealed class TargetTrackerTests(PageSet set) : IClassFixture<PageSet>
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this view is not shared
    /// between cases.
    /// </summary>
    private readonly SyntheticView _view = new();

    [Fact]
    public void FoundPageIsDetectedThenTrackedAndFollowedThroughSmallMotions()
    {
        using var scene = new DeskScene(_view).Add(set.Pages[2]);
        using var tracker = new TargetTracker(set.Database, _view.Intrinsics);
        var statuses = new List<TargetStatus>();
        var changes = new List<TargetStatusReport>();
        // The sines and cosines have different periods, so tilt, shift and distance change
        // independently. The steps stay small: x moves by at most about 0.02 / 6 = 0.0033 a frame,
        // while the distance runs between about 0.29 and 0.35.
        for (var i = 0; i < 40; i++)
        {
            var rotation = SyntheticView.Rotation(15 + 10 * Math.Sin(i / 8.0), 5 * Math.Cos(i / 10.0));
            double[] translation = [0.02 * Math.Sin(i / 6.0), 0.01 * Math.Cos(i / 7.0), 0.32 + 0.03 * Math.Sin(i / 9.0)];
            var results = tracker.Process(scene.Frame(rotation, translation, DeskScene.At(i)));
            changes.AddRange(results.StatusChanges);
            var target = Assert.Single(results.Targets);
            statuses.Add(target.Status);
            // The index is the page's place in the scene, not in the set: Pages[2] was added
            // first, so it is 0 here and yet is reported as "p3".
            var truth = scene.Corners(0, rotation, translation);
            for (var c = 0; c < 4; c++)
            {
                Assert.InRange(Math.Sqrt(Math.Pow(target.Corners[c].X - truth[c].X, 2) + Math.Pow(target.Corners[c].Y - truth[c].Y, 2)), 0, 2.0);
            }
            // Corners alone would not show a wrong distance, so the depth is held to within 3% of
            // the true one.
            Assert.InRange(target.Pose!.Translation[2], translation[2] * 0.97, translation[2] * 1.03);
        }
        Assert.Equal(TargetStatus.Detected, statuses[0]);
        Assert.All(statuses.Skip(1), s => Assert.Equal(TargetStatus.Tracked, s));
        Assert.Equal(
            [(TargetStatus.NoPose, TargetStatus.Detected), (TargetStatus.Detected, TargetStatus.Tracked)],
            changes.Select(c => (c.PreviousStatus, c.NewStatus)));
        Assert.All(changes, c => Assert.Equal("p3", c.Target.Name));
    }

    /// <summary>
    /// The two rows differ only in the ExtendedTracked step, which must appear between Limited and
    /// NoPose when the option is on and be skipped when it is off.
    /// </summary>
    public static TheoryData<bool, TargetStatus[]> SlideOutSequences => new()
    {
        { true, [TargetStatus.NoPose, TargetStatus.Detected, TargetStatus.Tracked, TargetStatus.Limited, TargetStatus.ExtendedTracked, TargetStatus.NoPose] },
        { false, [TargetStatus.NoPose, TargetStatus.Detected, TargetStatus.Tracked, TargetStatus.Limited, TargetStatus.NoPose] },
    };

    [Theory]
    [MemberData(nameof(SlideOutSequences))]
    public void PageSlidingOutOfViewIsLimitedThenCarriedThenLost(bool extendedTracking, TargetStatus[] expected)
    {
        using var scene = new DeskScene(_view).Add(set.Pages[0]);
        using var tracker = new TargetTracker(set.Database, _view.Intrinsics, new TrackerOptions { ExtendedTracking = extendedTracking });
        var rotation = SyntheticView.Rotation(10, 0);
        // Only new statuses are appended below, so the starting NoPose is put in by hand to match
        // the expected lists.
        var sequence = new List<TargetStatus> { TargetStatus.NoPose };
        var details = new Dictionary<TargetStatus, TargetStatusDetail>();
        // Slide the camera until the page has left the frame, then hold it there for two seconds of frame time.
        for (var i = 0; i < 110; i++)
        {
            // x stays 0 up to frame 5, so the page is tracked before it moves, then grows by 0.012
            // a frame and stops at 0.5 from frame 47 on (0.012 × 42 = 0.504, capped).
            var x = Math.Min(0.012 * Math.Max(0, i - 5), 0.5);
            var results = tracker.Process(scene.Frame(rotation, [-x, 0, 0.32], DeskScene.At(i)));
            foreach (var change in results.StatusChanges)
            {
                sequence.Add(change.NewStatus);
            }
            if (results.Find("p1") is { } target)
            {
                // TryAdd keeps the detail from the first frame in which each status was seen;
                // later frames with the same status do not replace it.
                details.TryAdd(target.Status, target.Detail);
            }
        }
        Assert.Equal(expected, sequence);
        Assert.Equal(TargetStatusDetail.OutOfView, details[TargetStatus.Limited]);
        // Without extended tracking the dictionary has no such key and the lookup would throw.
        if (extendedTracking)
        {
            Assert.Equal(TargetStatusDetail.OutOfView, details[TargetStatus.ExtendedTracked]);
        }
    }

    [Fact]
    public void ALeafLiftedOutOfSightIsNotCarriedWhereItWasLastSeen()
    {
        // The left page is a leaf lifted about the spine, 12° a frame as a turning leaf goes, until it is out of the
        // picture (from 60°); the page it uncovers, the desk and the leaf's back are plain paper, so nothing there
        // contradicts the leaf. The facing page lies still beside it, so the camera's motion is known throughout.
        // Seen from beyond the spine, the rising leaf grows and widens towards the camera.
        var yaw = 35 * Math.PI / 180;
        // A row-major 3 × 3 rotation about the y axis. Multiply(ry, tilt) applies the tilt first
        // and this turn after it.
        double[] ry = [Math.Cos(yaw), 0, Math.Sin(yaw), 0, 1, 0, -Math.Sin(yaw), 0, Math.Cos(yaw)];
        var tilt = SyntheticView.Rotation(25, 0);
        var rotation = Multiply(ry, tilt);
        double[] translation = [0, 0, 0.42];
        const double w = SyntheticPage.WidthMetres;
        using var plain = new Mat(set.Pages[0].Size(), MatType.CV_8UC3, Scalar.All(235));
        using var tracker = new TargetTracker(set.Database, _view.Intrinsics);
        var reported = new List<(int Frame, TargetStatus Status)>();
        for (var i = 0; i < 40; i++)
        {
            // Flat up to frame 10, then 12° more each frame: 48° at frame 14, and 60° at frame 15,
            // the first frame in which the leaf is not drawn.
            var angle = Math.Max(0, i - 10) * 12.0;
            using var canvas = _view.Plain(235);
            // Order matters, as later drawings cover earlier ones: the plain page lies under the
            // leaf and shows once the leaf has lifted away.
            SyntheticView.Draw(canvas, plain, Place(rotation, translation, -w / 2, 0));
            SyntheticView.Draw(canvas, set.Pages[1], Place(rotation, translation, w / 2, 0));
            if (angle < 60)
            {
                SyntheticView.Draw(canvas, set.Pages[0], Place(rotation, translation, -w / 2, angle * Math.PI / 180));
            }
            var results = tracker.Process(SyntheticPage.ToFrame(canvas, DeskScene.At(i)));
            if (results.Find("p1") is { } leaf)
            {
                reported.Add((i, leaf.Status));
            }
        }
        // Proves the leaf was tracked while still flat; without this, a tracker that never found
        // it would pass the check below.
        Assert.Contains((10, TargetStatus.Tracked), reported);
        // A page whose picture changed shape faster than a hand moves a camera was on a leaf in the air, not on the desk.
        Assert.False(reported.Any(r => r.Frame >= 15), string.Join(", ", reported));
    }

    /// <summary>The page-to-frame map of a page centred at x on the desk, turned up about its right edge by the angle.</summary>
    private double[] Place(double[] rotation, double[] translation, double x, double angle)
    {
        var (c, s) = (Math.Cos(angle), Math.Sin(angle));
        const double half = SyntheticPage.WidthMetres / 2;
        // About the spine at x + half: the page's x axis turns towards the camera (−z on the desk).
        double[] turn = [c, 0, -s, 0, 1, 0, s, 0, c];
        // The centre moves so that the right edge stays put. At 60°, c = 0.5 and s ≈ 0.866, so the
        // centre is [x + half / 2, 0, -0.866 half]; adding half × (c, 0, s) gives [x + half, 0,
        // 0], the same edge as at 0°.
        double[] centre = [x + half - half * c, 0, -half * s];
        var r = Multiply(rotation, turn);
        var t = DeskScene.PagePosition(rotation, translation, centre[0], centre[1]);
        // PagePosition is given only the x and y on the desk, so the height is added here along
        // the rotation's third column (elements 2, 5 and 8).
        t = [t[0] + rotation[2] * centre[2], t[1] + rotation[5] * centre[2], t[2] + rotation[8] * centre[2]];
        // The pixel size is that of the first page, so the map fits only pictures of that size.
        return _view.Homography(r, t, set.Pages[0].Cols, set.Pages[0].Rows, SyntheticPage.WidthMetres);
    }

    /// <summary>
    /// Row-major product a × b: k / 3 * 3 is the start of the row in a and k % 3 the column in b.
    /// For k = 5 that is a[3]·b[2] + a[4]·b[5] + a[5]·b[8].
    /// </summary>
    private static double[] Multiply(double[] a, double[] b) =>
        [.. Enumerable.Range(0, 9).Select(k => a[k / 3 * 3] * b[k % 3] + a[k / 3 * 3 + 1] * b[3 + k % 3] + a[k / 3 * 3 + 2] * b[6 + k % 3])];

    [Theory]
    [InlineData("blank")]
    [InlineData("noise")]
    public void CutToAViewWithoutThePageLosesItAtOnce(string cut)
    {
        using var scene = new DeskScene(_view).Add(set.Pages[1]);
        using var tracker = new TargetTracker(set.Database, _view.Intrinsics);
        var rotation = SyntheticView.Rotation(20, 0);
        for (var i = 0; i < 5; i++)
        {
            tracker.Process(scene.Frame(rotation, [0, 0, 0.3], DeskScene.At(i)));
        }
        // The Mat constructor leaves its pixels unset, so the noise case must fill them before the
        // image is used.
        using var image = cut == "blank" ? _view.Plain() : new Mat(_view.Height, _view.Width, MatType.CV_8UC3);
        if (cut == "noise")
        {
            Cv2.Randu(image, Scalar.All(0), Scalar.All(255));
        }

        var results = tracker.Process(SyntheticPage.ToFrame(image, DeskScene.At(5)));

        Assert.Empty(results.Targets);
        // A single change means the page goes straight from Tracked to NoPose, with no Limited or
        // ExtendedTracked step as when it slides out. It also proves that the first five frames
        // reached Tracked.
        var change = Assert.Single(results.StatusChanges);
        Assert.Equal((TargetStatus.Tracked, TargetStatus.NoPose), (change.PreviousStatus, change.NewStatus));
    }

    [Theory]
    [InlineData(0.148, TargetStatusDetail.Normal)]
    [InlineData(2.0, TargetStatusDetail.WrongScale)]
    [InlineData(0.004, TargetStatusDetail.WrongScale)]
    public void ConfiguredWidthThatDisagreesWithThePrintedPageIsWrongScale(double configuredWidth, TargetStatusDetail expected)
    {
        // The shared database has its own widths, so this test needs another. Using declarations
        // dispose in reverse order, so the tracker goes before the database it was given.
        using var database = new TargetDatabase();
        database.AddTarget("p4", SyntheticPage.AsFrame(set.Pages[3]), configuredWidth);
        using var scene = new DeskScene(_view).Add(set.Pages[3]);
        using var tracker = new TargetTracker(database, _view.Intrinsics);
        var details = new List<TargetDetailReport>();
        TargetResult? last = null;
        for (var i = 0; i < 4; i++)
        {
            // The picture is the same in all three cases; only the configured width differs.
            // Taking 0.148 as the printed width, a page 2.0 wide would look the same at about 0.3
            // × 2.0 / 0.148 ≈ 4.05, which is why the page is still Tracked and only its detail
            // changes.
            var results = tracker.Process(scene.Frame(SyntheticView.Rotation(25, 10), [0, 0, 0.3], DeskScene.At(i)));
            details.AddRange(results.DetailChanges);
            last = results.Find("p4");
        }
        Assert.NotNull(last);
        Assert.Equal(TargetStatus.Tracked, last.Status);
        Assert.Equal(expected, last.Detail);
        // A new tracker counts a target's detail as Normal, so the matching width reports no
        // change and a wrong one reports exactly one.
        Assert.Equal(expected == TargetStatusDetail.Normal ? [] : [(TargetStatusDetail.Normal, expected)], details.Select(d => (d.PreviousDetail, d.NewDetail)));
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(2, 2)]
    public void FollowsUpToTheConfiguredNumberOfPagesAtOnce(int max, int expected)
    {
        // A larger frame than the shared view's, with the camera further back at 0.58, to hold
        // four pages at once.
        var view = new SyntheticView(960, 720);
        using var scene = new DeskScene(view).Add(set.Pages[0], -0.08, -0.11).Add(set.Pages[1], 0.08, -0.11).Add(set.Pages[2], -0.08, 0.11).Add(set.Pages[3], 0.08, 0.11);
        using var tracker = new TargetTracker(set.Database, view.Intrinsics, new TrackerOptions { MaxSimultaneousTargets = max });
        TrackerResults? results = null;
        for (var i = 0; i < 8; i++)
        {
            results = tracker.Process(scene.Frame(SyntheticView.Rotation(15, 0), [0.004 * i, 0, 0.58], DeskScene.At(i)));
        }
        Assert.Equal(expected, results!.Targets.Count);
        Assert.All(results.Targets, t => Assert.Equal(TargetStatus.Tracked, t.Status));
        var names = results.Targets.Select(t => t.Target.Name).ToArray();
        // With a limit of two, the test does not fix which pages are followed, only that they come
        // from these four.
        Assert.Subset(new HashSet<string> { "p1", "p2", "p3", "p4" }, names.ToHashSet());
        if (max == 4)
        {
            for (var index = 0; index < 4; index++)
            {
                // 0.004 * 7 is the shift of the last frame, the one the results belong to. Pages
                // were added in set order, so the scene index and PageSet.Name(index) mean the
                // same page.
                var truth = scene.Corners(index, SyntheticView.Rotation(15, 0), [0.004 * 7, 0, 0.58]);
                var corners = results.Find(PageSet.Name(index))!.Corners;
                Assert.InRange(Math.Abs(corners[0].X - truth[0].X) + Math.Abs(corners[0].Y - truth[0].Y), 0, 3.0);
            }
        }
    }

    [Fact]
    public void ResetReportsEveryTargetWhenAskedAndOnlyThePagesWithAPoseOtherwise()
    {
        using var scene = new DeskScene(_view).Add(set.Pages[4]);
        using var tracker = new TargetTracker(set.Database, _view.Intrinsics);
        tracker.Process(scene.Frame(SyntheticView.Rotation(10, 0), [0, 0, 0.3], DeskScene.At(0)));

        // The order of the two resets matters: this one takes the pose from p5, so the next finds
        // every target at NoPose and reports NoPose to NoPose for each.
        var stopped = tracker.Reset(DeskScene.At(1), reportEveryTarget: false);
        var started = tracker.Reset(DeskScene.At(2), reportEveryTarget: true);
        var first = tracker.Process(scene.Frame(SyntheticView.Rotation(10, 0), [0, 0, 0.3], DeskScene.At(3)));

        Assert.Equal([("p5", TargetStatus.Detected, TargetStatus.NoPose)], stopped.StatusChanges.Select(c => (c.Target.Name, c.PreviousStatus, c.NewStatus)));
        // Compares sequences, so the reports must also come in the database's order.
        Assert.Equal(set.Database.Targets.Select(t => t.Name), started.StatusChanges.Select(c => c.Target.Name));
        Assert.All(started.StatusChanges, c => Assert.Equal((TargetStatus.NoPose, TargetStatus.NoPose), (c.PreviousStatus, c.NewStatus)));
        Assert.All(started.DetailChanges, c => Assert.Equal(TargetStatusDetail.Initializing, c.NewDetail));
        Assert.Equal(PageSet.Count, started.DetailChanges.Count);
        Assert.Equal([("p5", TargetStatus.NoPose, TargetStatus.Detected)], first.StatusChanges.Select(c => (c.Target.Name, c.PreviousStatus, c.NewStatus)));
        // The first frame after the reset moves every target's detail on to Normal, including
        // pages that are not in the picture.
        Assert.Equal(PageSet.Count, first.DetailChanges.Count(c => c.NewDetail == TargetStatusDetail.Normal));
    }
}
