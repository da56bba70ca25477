/*
 * Plays rendered camera sequences to a tracker and a baseline detector and collects the raw
 * figures in a SequenceTally. For each sequence Run shows a drifting page for 40 frames, then
 * hands the same tracker to FramesUntilLost, which cuts to a desk without the page. The first few
 * sequences also go through Jitter and Receding, each with a tracker of its own, so nothing learnt
 * earlier helps there. Timestamps come from DeskScene.At and must keep rising within one tracker's
 * life. Failures are kept as values: infinity for never found or never lost, NaN for too few
 * samples, and a share of 1 for never followed.
 */
using System.Diagnostics;
using OpenCvSharp;
using Pelko.Desk.Synthetic;

namespace Pelko.Vision.Bench;

/// <summary>Frame sequences through the tracker: first pose, loss, per-frame cost, jitter, and how small a page stays tracked.</summary>
internal static class SequenceRun
{
    /// <summary>
    /// Milliseconds between frames at 30 frames per second, about 33.3; it turns a frame number
    /// into camera time.
    /// </summary>
    private const double FrameMs = 1000.0 / 30;

    /// <summary>
    /// The seed changes the poses alone: desk and page follow from the sequence number, so runs
    /// with different seeds show the same desks from other views. The database must hold the pages
    /// 0 to pageCount - 1, and pageCount must not be zero.
    /// </summary>
    public static SequenceTally Run(int pageCount, TargetDatabase database, BaselineDetector baseline, int sequences, int seed)
    {
        var view = new SyntheticView();
        var sampler = new ViewSampler(view, seed + 6);
        var t = new SequenceTally();
        for (var s = 0; s < sequences; s++)
        {
            var pageIndex = s % pageCount;
            var name = AccuracyRun.Name(pageIndex);
            using var page = SyntheticPage.Create(pageIndex + 1);
            using var scene = new DeskScene(view, 100 + s).Add(page);
            var (rotation, start, _) = sampler.Pose(new ViewCondition("", 0, 40, 0.12, 0.35, ViewEffect.None));

            // Appear, follow a slow drift, then look away to another part of the desk.
            using var tracker = new TargetTracker(database, view.Intrinsics);
            double? first = null;
            double? baseFirst = null;
            for (var k = 0; k < 40; k++)
            {
                // The page slides 1 mm in x and half a millimetre in y per frame at constant
                // depth, 39 mm and 19.5 mm by the last frame.
                double[] drift = [start[0] + 0.001 * k, start[1] - 0.0005 * k, start[2]];
                using var image = scene.Render(rotation, drift);
                var frame = SyntheticPage.ToFrame(image, DeskScene.At(k));
                var clock = Stopwatch.StartNew();
                var results = tracker.Process(frame);
                var ms = clock.Elapsed.TotalMilliseconds;
                var seen = results.Find(name) is { Status: TargetStatus.Tracked or TargetStatus.Limited or TargetStatus.Detected };
                if (seen && first is null)
                {
                    // Time to first pose is the camera time of the frame plus the time spent on
                    // it: seen at k = 2 after 12 ms gives 66.7 + 12 = 78.7 ms.
                    first = k * FrameMs + ms;
                }
                // Costs count from the frame that first shows the page. Frame 0 is left out, being
                // a new tracker's first call, and frames on which detection ran go to their own
                // list, so they do not blur the plain tracking cost.
                if (first is not null && k > 0)
                {
                    (results.DetectionRan ? t.DetectionFrameMs : t.TrackingMs).Add(ms);
                }
                // The baseline tries each frame until its first success and is then spared. The
                // stopwatch can be reused because the tracker's time has already been read into
                // ms.
                if (baseFirst is null)
                {
                    using var grey = new Mat();
                    Cv2.CvtColor(image, grey, ColorConversionCodes.BGR2GRAY);
                    clock.Restart();
                    if (baseline.Detect(grey)?.Name == name)
                    {
                        baseFirst = k * FrameMs + clock.Elapsed.TotalMilliseconds;
                    }
                }
            }
            // A page not seen within the 40 frames counts as infinity, so the failure shows up in
            // the maximum instead of dropping out.
            t.FirstPose.Add(first ?? double.PositiveInfinity);
            t.BaseFirstPose.Add(baseFirst ?? double.PositiveInfinity);
            // This must follow the loop above, since it needs the tracker while it is still
            // following the page.
            t.LostAfter.Add(FramesUntilLost(tracker, view, s, name));
            // The baseline's figure is entered, not measured: it looks at each picture by itself,
            // so the first frame without the page already counts as lost.
            t.BaseLostAfter.Add(1);

            // The two costly tests run on a part of the sequences: 10 of 30, 4 of 6, and all when
            // there are 4 or fewer.
            if (s < Math.Max(4, sequences / 3))
            {
                var (ours, basic) = Jitter(database, baseline, view, scene, rotation, start, name);
                t.Jitter.Add(ours);
                t.BaseJitter.Add(basic);
                var (kept, baseKept) = Receding(database, baseline, view, scene, rotation, name);
                t.KeptArea.Add(kept);
                t.BaseKeptArea.Add(baseKept);
            }
            Console.Error.WriteLine($"  sequence {s + 1}/{sequences}");
        }
        return t;
    }

    /// <summary>Cuts to a part of the desk without the page, as when the camera is turned away, and counts frames until no pose.</summary>
    private static double FramesUntilLost(TargetTracker tracker, SyntheticView view, int seed, string name)
    {
        using var away = new DeskScene(view, 900 + seed);
        for (var k = 0; k < 60; k++)
        {
            // Times go on from At(40), right after the 40 frames of Run, so the tracker sees a
            // sudden cut and no gap or step back in time. Changing that loop's length means
            // changing this offset.
            var results = tracker.Process(away.Frame(SyntheticView.Rotation(20, 0), [0.002 * k, 0, 0.35], DeskScene.At(40 + k)));
            // Lost means that the page is gone from the results; an entry of any status still
            // counts as held. Gone on the first frame returns 1.
            if (results.Find(name) is null)
            {
                return k + 1;
            }
        }
        return double.PositiveInfinity;
    }

    /// <summary>RMS of the corners about their mean over 60 still frames with fresh sensor noise each.</summary>
    private static (double Ours, double Baseline) Jitter(TargetDatabase database, BaselineDetector baseline, SyntheticView view, DeskScene scene, double[] rotation, double[] translation, string name)
    {
        using var clean = scene.Render(rotation, translation);
        using var tracker = new TargetTracker(database, view.Intrinsics);
        var ours = new List<Point2f[]>();
        var basic = new List<Point2f[]>();
        for (var k = 0; k < 60; k++)
        {
            using var noisy = clean.Clone();
            // The noise has negative values, so it is made and added in signed 16-bit. Converting
            // back to 8-bit clamps to 0 to 255. Randn draws from OpenCV's own generator, so the
            // seed of the run does not govern it.
            using var noise = new Mat(noisy.Size(), MatType.CV_16SC3);
            Cv2.Randn(noise, Scalar.All(0), Scalar.All(2));
            using var wide = new Mat();
            noisy.ConvertTo(wide, MatType.CV_16SC3);
            Cv2.Add(wide, noise, wide);
            wide.ConvertTo(noisy, MatType.CV_8UC3);
            var results = tracker.Process(SyntheticPage.ToFrame(noisy, DeskScene.At(k)));
            // The first five frames are left out so that the tracker's start does not count as
            // jitter.
            if (k >= 5 && results.Find(name) is { Corners.Count: 4 } target)
            {
                ours.Add(target.Corners.Select(c => new Point2f(c.X, c.Y)).ToArray());
            }
            using var grey = new Mat();
            Cv2.CvtColor(noisy, grey, ColorConversionCodes.BGR2GRAY);
            // The baseline runs on every third frame, which gives it at most 20 samples against
            // the tracker's 55.
            if (k % 3 == 0 && baseline.Detect(grey) is { } b && b.Name == name)
            {
                basic.Add(b.Corners);
            }
        }
        return (Rms(ours), Rms(basic));
    }

    /// <summary>
    /// Takes each corner's distance from its own mean position, so the page's shape does not enter.
    /// Two runs whose corners lie 2 pixels apart are each 1 pixel from the mean, which gives 1. A
    /// single run would give a perfect 0, so fewer than two return NaN.
    /// </summary>
    private static double Rms(List<Point2f[]> runs)
    {
        if (runs.Count < 2)
        {
            return double.NaN;
        }
        double sum = 0;
        var n = 0;
        for (var c = 0; c < 4; c++)
        {
            var mx = runs.Average(r => r[c].X);
            var my = runs.Average(r => r[c].Y);
            foreach (var r in runs)
            {
                sum += Math.Pow(r[c].X - mx, 2) + Math.Pow(r[c].Y - my, 2);
                n++;
            }
        }
        return Math.Sqrt(sum / n);
    }

    /// <summary>The page recedes from about 25% of the frame to 0.5%; the smallest share at which it was still followed.</summary>
    private static (double Tracked, double Detected) Receding(TargetDatabase database, BaselineDetector baseline, SyntheticView view, DeskScene scene, double[] rotation, string name)
    {
        var sampler = new ViewSampler(view, 1);
        using var tracker = new TargetTracker(database, view.Intrinsics);
        // DistanceFor draws no random numbers, so the sampler's seed does not matter. The
        // distances assume a tilt of 15 degrees while the page keeps the sequence's own rotation,
        // so the shares are nominal.
        var near = sampler.DistanceFor(0.25, 15);
        var far = sampler.DistanceFor(0.005, 15);
        // 1 stands for the whole frame, the worst result, and remains if the page is never found.
        double tracked = 1, detected = 1;
        var trackingLost = false;
        var detectionLost = false;
        // About 2.7% smaller each frame.
        const int steps = 146;
        for (var k = 0; k < steps && !(trackingLost && detectionLost); k++)
        {
            // The distance grows by a constant factor, so the area shrinks evenly in proportion.
            // Area falls with the square of distance: k = 0 gives 25%, k = 73 about 3.5% and k =
            // 145 gives 0.5%.
            var distance = near * Math.Pow(far / near, k / (double)(steps - 1));
            var area = 0.25 * Math.Pow(near / distance, 2);
            using var image = scene.Render(rotation, [0, 0, distance]);
            if (!trackingLost)
            {
                var results = tracker.Process(SyntheticPage.ToFrame(image, DeskScene.At(k)));
                if (results.Find(name) is { Status: TargetStatus.Tracked or TargetStatus.Limited or TargetStatus.Detected })
                {
                    tracked = area;
                }
                else if (k > 0)
                {
                    // A miss on the very first frame is forgiven, as the tracker may need a second
                    // one to find the page. Any later miss ends its test for good.
                    trackingLost = true;
                }
            }
            // The baseline is tried on every fourth frame, about 10% less area each time, so its
            // result is coarser. Its first miss ends its test, even at k = 0.
            if (!detectionLost && k % 4 == 0)
            {
                using var grey = new Mat();
                Cv2.CvtColor(image, grey, ColorConversionCodes.BGR2GRAY);
                if (baseline.Detect(grey)?.Name == name)
                {
                    detected = area;
                }
                else
                {
                    detectionLost = true;
                }
            }
        }
        return (tracked, detected);
    }
}
