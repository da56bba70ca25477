using System.Diagnostics;
using OpenCvSharp;
using Pelko.Desk.Synthetic;

namespace Pelko.Vision.Bench;

/// <summary>Single-frame detection over families of views, against the baseline on the same frames.</summary>
internal static class AccuracyRun
{
    /// <summary>
    /// The first pair of numbers is the tilt range in degrees, the second the share of the view the
    /// page fills. The tilt rows keep the area at 0.12–0.4, the area rows keep the tilt at 0–30°,
    /// and the effect rows keep both ranges fixed, so a drop in one row points to one cause. The
    /// names are also what the filter matches: "60" picks both "tilt 45–60°" and "tilt 60–75°".
    /// </summary>
    public static readonly ViewCondition[] Conditions =
    [
        new("tilt 0–15°", 0, 15, 0.12, 0.4, ViewEffect.None),
        new("tilt 15–30°", 15, 30, 0.12, 0.4, ViewEffect.None),
        new("tilt 30–45°", 30, 45, 0.12, 0.4, ViewEffect.None),
        new("tilt 45–60°", 45, 60, 0.12, 0.4, ViewEffect.None),
        new("tilt 60–75°", 60, 75, 0.12, 0.4, ViewEffect.None),
        new("area 3–10%", 0, 30, 0.03, 0.10, ViewEffect.None),
        new("area 10–30%", 0, 30, 0.10, 0.30, ViewEffect.None),
        new("area 30–100%", 0, 30, 0.30, 1.0, ViewEffect.None),
        new("blur σ 1.2–2.5 px", 0, 40, 0.12, 0.4, ViewEffect.Blur),
        new("noise σ 8–16", 0, 40, 0.12, 0.4, ViewEffect.Noise),
        new("dim light 20–35%", 0, 40, 0.12, 0.4, ViewEffect.Dim),
        new("glare", 0, 40, 0.12, 0.4, ViewEffect.Glare),
        new("occlusion 20–40%", 0, 40, 0.12, 0.4, ViewEffect.Occlusion),
        new("clutter over the view", 0, 40, 0.12, 0.4, ViewEffect.Clutter),
    ];

    /// <summary>
    /// Steep and small views the conditions above leave out, drawn from a sampler of their own so the views above stay
    /// the ones every earlier run at the same seed drew.
    /// </summary>
    public static readonly ViewCondition[] Harder =
    [
        new("tilt 75–80°", 75, 80, 0.12, 0.4, ViewEffect.None),
        new("area 0.5–1%", 0, 30, 0.005, 0.01, ViewEffect.None),
        new("area 1–2%", 0, 30, 0.01, 0.02, ViewEffect.None),
        new("area 2–3%", 0, 30, 0.02, 0.03, ViewEffect.None),
    ];

    public static AccuracyTally Run(int pageCount, TargetDatabase database, BaselineDetector baseline, int perCondition, int falsePositiveFrames, int seed, string? only = null)
    {
        var view = new SyntheticView();
        var sampler = new ViewSampler(view, seed);
        var harder = new ViewSampler(view, seed + 31);
        var pages = Enumerable.Range(0, pageCount).Select(i => SyntheticPage.Create(i + 1)).ToArray();
        using var detector = new TargetDetector(database);
        var tally = new AccuracyTally();
        // Every candidate that reaches the correlation check, as a true match (the right page, its corners within
        // 10 px) or a false one (another page, or no page in view), for choosing the threshold.
        var truth = (Name: (string?)null, Corners: (Point2f[]?)null);
        detector.Verified = (page, corners, correlation, likeness) =>
        {
            if (page.Name != truth.Name)
            {
                tally.FalseMatches.Add((correlation, likeness));
            }
            else if (truth.Corners is not null && ViewSampler.MaxCornerError(corners, truth.Corners) <= 10)
            {
                tally.TrueMatches.Add((correlation, likeness));
            }
            else
            {
                tally.OffMatches++;
            }
        };
        var all = Conditions.Select(c => (Condition: c, Sampler: sampler)).Concat(Harder.Select(c => (Condition: c, Sampler: harder)));
        foreach (var (condition, from) in all.Where(c => only is null || c.Condition.Name.Contains(only, StringComparison.Ordinal)))
        {
            // The tracker spreads its dear passes over frames: steep and small views are also held still before it
            // for ten frames, the way a reader aims.
            var c = new ConditionTally(condition.Name, condition.TiltMin >= 45 || condition.AreaMax <= 0.03);
            for (var i = 0; i < perCondition; i++)
            {
                var pageIndex = i % pageCount;
                using var sample = from.Sample(condition, pageIndex, pages[pageIndex]);
                var truthName = Name(pageIndex);
                truth = (truthName, sample.Corners);
                var (found, ours, basic, baseMs) = DetectBoth(detector, baseline, sample.Image);
                tally.Times.Add(ours);
                tally.BaseTimes.Add(baseMs);
                tally.Frames++;
                c.Frames++;
                if (found.Any(d => d.Target.Name != truthName))
                {
                    tally.Wrong++;
                }
                if (found.FirstOrDefault(d => d.Target.Name == truthName) is { } right)
                {
                    var error = ViewSampler.MaxCornerError(right.Corners, sample.Corners!);
                    c.Errors.Add(error);
                    c.Hits += error <= 5 ? 1 : 0;
                }
                if (c.Held && Held(database, view, sample, truthName) is { } frame)
                {
                    c.HeldHits++;
                    c.HeldFrames.Add(frame);
                }
                if (basic is { } b)
                {
                    if (b.Name != truthName)
                    {
                        tally.BaseWrong++;
                    }
                    else
                    {
                        var error = ViewSampler.MaxCornerError(b.Corners, sample.Corners!);
                        c.BaseErrors.Add(error);
                        c.BaseHits += error <= 5 ? 1 : 0;
                    }
                }
            }
            tally.Conditions.Add(c);
            Console.Error.WriteLine($"  {condition.Name}: {c.Hits}/{perCondition} vs {c.BaseHits}/{perCondition}");
        }

        var unknown = Enumerable.Range(0, 40).Select(i => SyntheticPage.Create(5000 + i)).ToArray();
        for (var i = 0; i < falsePositiveFrames; i++)
        {
            using var sample = sampler.Empty(i % 2 == 0 ? null : unknown[i % unknown.Length]);
            truth = (null, null);
            var (found, ours, basic, baseMs) = DetectBoth(detector, baseline, sample.Image);
            tally.Times.Add(ours);
            tally.BaseTimes.Add(baseMs);
            tally.Frames++;
            tally.PagelessFrames++;
            tally.PagelessPoses += found.Count > 0 ? 1 : 0;
            tally.PagelessBasePoses += basic is null ? 0 : 1;
        }
        foreach (var page in pages.Concat(unknown))
        {
            page.Dispose();
        }
        return tally;
    }

    /// <summary>
    /// The view held still before a fresh tracker for ten frames, with fresh sensor noise each: the frame (from 1) in
    /// which the right page is first posed within 5 px, or null.
    /// </summary>
    private static int? Held(TargetDatabase database, SyntheticView view, SampledView sample, string truthName)
    {
        using var tracker = new TargetTracker(database, view.Intrinsics);
        for (var k = 0; k < 10; k++)
        {
            using var noisy = sample.Image.Clone();
            using var noise = new Mat(noisy.Size(), MatType.CV_16SC3);
            Cv2.Randn(noise, Scalar.All(0), Scalar.All(2));
            using var wide = new Mat();
            noisy.ConvertTo(wide, MatType.CV_16SC3);
            Cv2.Add(wide, noise, wide);
            wide.ConvertTo(noisy, MatType.CV_8UC3);
            var results = tracker.Process(SyntheticPage.ToFrame(noisy, DeskScene.At(k)));
            if (results.Find(truthName) is { Corners.Count: 4 } found && ViewSampler.MaxCornerError(found.Corners, sample.Corners!) <= 5)
            {
                return k + 1;
            }
        }
        return null;
    }

    /// <summary>Off for a quick comparison of tracker builds, where the slow baseline adds nothing.</summary>
    public static bool WithBaseline { get; set; } = true;

    /// <summary>
    /// The shared key between database, baseline and truth: index 0 gives "page-0001". Changing the
    /// format is harmless only while all of them go through this method.
    /// </summary>
    public static string Name(int index) => $"page-{index + 1:D4}";

    /// <summary>
    /// The detector's clock starts once the frame is built, so its time covers Detect alone, while
    /// the baseline's time includes its grey conversion. With the baseline off, it returns null and
    /// 0 ms, which the caller still records.
    /// </summary>
    private static (IReadOnlyList<Detection> Found, double OursMs, (string Name, Point2f[] Corners)? Basic, double BaseMs) DetectBoth(TargetDetector detector, BaselineDetector baseline, Mat image)
    {
        var frame = SyntheticPage.ToFrame(image, TimeSpan.Zero);
        var clock = Stopwatch.StartNew();
        var found = detector.Detect(frame);
        var ours = clock.Elapsed.TotalMilliseconds;
        if (!WithBaseline)
        {
            return (found, ours, null, 0);
        }
        clock.Restart();
        using var grey = new Mat();
        Cv2.CvtColor(image, grey, ColorConversionCodes.BGR2GRAY);
        var basic = baseline.Detect(grey);
        return (found, ours, basic, clock.Elapsed.TotalMilliseconds);
    }
}
