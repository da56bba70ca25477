using System.Diagnostics;
using System.Text;
using OpenCvSharp;
using Pelko.Desk.Synthetic;

namespace Pelko.Vision.Bench;

/// <summary>Single-frame detection over families of views, against the baseline on the same frames.</summary>
internal static class AccuracyRun
{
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

    public static void Run(int pageCount, TargetDatabase database, BaselineDetector baseline, int perCondition, int falsePositiveFrames, int seed, StringBuilder report, string? only = null)
    {
        var view = new SyntheticView();
        var sampler = new ViewSampler(view, seed);
        var pages = Enumerable.Range(0, pageCount).Select(i => SyntheticPage.Create(i + 1)).ToArray();
        using var detector = new TargetDetector(database);
        // Every candidate that reaches the correlation check, as a true match (the right page, its corners within
        // 10 px) or a false one (another page, or no page in view), for choosing the threshold.
        var truth = (Name: (string?)null, Corners: (Point2f[]?)null);
        var trueMatches = new List<(double Correlation, PageLikeness Likeness)>();
        var falseMatches = new List<(double Correlation, PageLikeness Likeness)>();
        var offMatches = 0;
        detector.Verified = (page, corners, correlation, likeness) =>
        {
            if (page.Name != truth.Name)
            {
                falseMatches.Add((correlation, likeness));
            }
            else if (truth.Corners is not null && ViewSampler.MaxCornerError(corners, truth.Corners) <= 10)
            {
                trueMatches.Add((correlation, likeness));
            }
            else
            {
                offMatches++;
            }
        };
        var oursTimes = new List<double>();
        var baseTimes = new List<double>();
        long frames = 0, oursWrong = 0, baseWrong = 0;
        report.AppendLine("| condition | frames | p@5 | median corner error (px) | baseline p@5 | baseline median error (px) | tracker p@5 within 10 frames, median frames |");
        report.AppendLine("|---|---:|---:|---:|---:|---:|---:|");
        foreach (var condition in Conditions.Where(c => only is null || c.Name.Contains(only, StringComparison.Ordinal)))
        {
            int oursHits = 0, baseHits = 0, heldHits = 0;
            var heldFrames = new List<double>();
            // The tracker spreads its dear passes over frames: steep views are also held still before it for ten
            // frames, the way a reader aims.
            var hold = condition.TiltMin >= 45;
            var oursErrors = new List<double>();
            var baseErrors = new List<double>();
            for (var i = 0; i < perCondition; i++)
            {
                var pageIndex = i % pageCount;
                using var sample = sampler.Sample(condition, pageIndex, pages[pageIndex]);
                var truthName = Name(pageIndex);
                truth = (truthName, sample.Corners);
                var (found, ours, basic, baseMs) = DetectBoth(detector, baseline, sample.Image);
                oursTimes.Add(ours);
                baseTimes.Add(baseMs);
                frames++;
                if (found.Any(d => d.Target.Name != truthName))
                {
                    oursWrong++;
                }
                if (found.FirstOrDefault(d => d.Target.Name == truthName) is { } right)
                {
                    var error = ViewSampler.MaxCornerError(right.Corners, sample.Corners!);
                    oursErrors.Add(error);
                    oursHits += error <= 5 ? 1 : 0;
                }
                if (hold && Held(database, view, sample, truthName) is { } frame)
                {
                    heldHits++;
                    heldFrames.Add(frame);
                }
                if (basic is { } b)
                {
                    if (b.Name != truthName)
                    {
                        baseWrong++;
                    }
                    else
                    {
                        var error = ViewSampler.MaxCornerError(b.Corners, sample.Corners!);
                        baseErrors.Add(error);
                        baseHits += error <= 5 ? 1 : 0;
                    }
                }
            }
            report.AppendLine($"| {condition.Name} | {perCondition} | {Percent(oursHits, perCondition)} | {Stats.Median(oursErrors):F2} | {Percent(baseHits, perCondition)} | {Stats.Median(baseErrors):F2} | {(hold ? $"{Percent(heldHits, perCondition)}, {Stats.Median(heldFrames):F0}" : "")} |");
            Console.Error.WriteLine($"  {condition.Name}: {oursHits}/{perCondition} vs {baseHits}/{perCondition}");
        }

        var unknown = Enumerable.Range(0, 40).Select(i => SyntheticPage.Create(5000 + i)).ToArray();
        long fpOurs = 0, fpBase = 0;
        for (var i = 0; i < falsePositiveFrames; i++)
        {
            using var sample = sampler.Empty(i % 2 == 0 ? null : unknown[i % unknown.Length]);
            truth = (null, null);
            var (found, ours, basic, baseMs) = DetectBoth(detector, baseline, sample.Image);
            oursTimes.Add(ours);
            baseTimes.Add(baseMs);
            frames++;
            fpOurs += found.Count > 0 ? 1 : 0;
            fpBase += basic is null ? 0 : 1;
        }
        report.AppendLine();
        report.AppendLine($"Frames without a known page (half desk clutter, half pages not in the database): {falsePositiveFrames}; poses reported on them: {fpOurs} (baseline {fpBase}).");
        report.AppendLine();
        report.AppendLine($"Wrong-page poses per 10,000 frames over all {frames} frames: **{(oursWrong + fpOurs) * 10000.0 / Math.Max(1, frames):F1}** (baseline {(baseWrong + fpBase) * 10000.0 / Math.Max(1, frames):F1}).");
        report.AppendLine();
        report.AppendLine($"Detection per frame, 640×480, {pageCount} targets, one core: median **{Stats.Median(oursTimes):F1} ms**, p99 {Stats.Percentile(oursTimes, 0.99):F1} ms (baseline median {Stats.Median(baseTimes):F1} ms, p99 {Stats.Percentile(baseTimes, 0.99):F1} ms).");
        report.AppendLine();
        Distributions(trueMatches, falseMatches, offMatches, report);
        foreach (var page in pages.Concat(unknown))
        {
            page.Dispose();
        }
    }

    /// <summary>
    /// The view held still before a fresh tracker for ten frames, with fresh sensor noise each: the frame (from 1) in
    /// which the right page is first posed within 5 px, or null.
    /// </summary>
    private static int? Held(TargetDatabase database, SyntheticView view, SampledView sample, string truthName)
    {
        using var tracker = new TargetTracker(database, view.Intrinsics);
        var random = new Random(truthName.GetHashCode(StringComparison.Ordinal));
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

    private static void Distributions(List<(double Correlation, PageLikeness Likeness)> right, List<(double Correlation, PageLikeness Likeness)> wrong, int off, StringBuilder report)
    {
        report.AppendLine($"Candidates that reached the correlation check: {right.Count} true matches (the right page, corners within 10 px), {wrong.Count} false (another page, or no page in view), {off} of the right page with corners off by more.");
        report.AppendLine();
        report.AppendLine("| correlation | true matches | false matches | false ones the cell comparison contradicts |");
        report.AppendLine("|---|---:|---:|---:|");
        double[] edges = [double.NegativeInfinity, 0, 0.1, 0.2, 0.3, 0.4, 0.45, 0.5, 0.6, 0.7, 0.8, 0.9, double.PositiveInfinity];
        for (var b = 0; b + 1 < edges.Length; b++)
        {
            bool In((double Correlation, PageLikeness Likeness) m) => (b == 0 && double.IsNaN(m.Correlation)) || (m.Correlation >= edges[b] && m.Correlation < edges[b + 1]);
            var label = b == 0 ? "below 0 (or not measurable)" : b == edges.Length - 2 ? "0.9 and above" : $"{edges[b]:0.0#}–{edges[b + 1]:0.0#}";
            report.AppendLine($"| {label} | {right.Count(In)} | {wrong.Count(In)} | {wrong.Count(m => In(m) && m.Likeness.Contradicted)} |");
        }
        var measurable = right.Where(m => !double.IsNaN(m.Correlation)).Select(m => m.Correlation).ToList();
        var falseOnes = wrong.Where(m => !double.IsNaN(m.Correlation)).Select(m => m.Correlation).ToList();
        report.AppendLine();
        report.AppendLine($"True matches: lowest {(measurable.Count > 0 ? measurable.Min() : double.NaN):F3}, 1st percentile {Stats.Percentile(measurable, 0.01):F3}, median {Stats.Median(measurable):F3}. False matches: highest {(falseOnes.Count > 0 ? falseOnes.Max() : double.NaN):F3}, 99th percentile {Stats.Percentile(falseOnes, 0.99):F3}. True matches the cell comparison contradicts: {right.Count(m => m.Likeness.Contradicted)}.");
        report.AppendLine();
    }

    /// <summary>Off for a quick comparison of tracker builds, where the slow baseline adds nothing.</summary>
    public static bool WithBaseline { get; set; } = true;

    public static string Name(int index) => $"page-{index + 1:D4}";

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

    private static string Percent(int hits, int total) => $"{100.0 * hits / total:F1}%";
}
