using System.Diagnostics;
using System.Text;
using OpenCvSharp;
using Pelko.Desk.Synthetic;

namespace Pelko.Vision.Bench;

/// <summary>Detection cost and accuracy as the database grows, index against the per-page loop.</summary>
internal static class ScalingRun
{
    public static void Run(int[] sizes, int frames, int seed, StringBuilder report)
    {
        report.AppendLine("| targets | index | build | second start (adding the pages + reading the cache) | single picture, all passes, median / p99 | p@5 | tracker's search per frame without a page, median / p99 (CPU) | baseline build | baseline median / p99 | baseline p@5 |");
        report.AppendLine("|---:|---|---:|---:|---:|---:|---:|---:|---:|---:|");
        var view = new SyntheticView();
        foreach (var size in sizes)
        {
            var clock = Stopwatch.StartNew();
            using var database = new TargetDatabase();
            using var baseline = new BaselineDetector();
            double baseBuild = 0;
            for (var i = 0; i < size; i++)
            {
                using var page = SyntheticPage.Create(i + 1);
                using var grey = new Mat();
                Cv2.CvtColor(page, grey, ColorConversionCodes.BGR2GRAY);
                database.AddTarget(AccuracyRun.Name(i), SyntheticPage.AsFrame(grey), SyntheticPage.WidthMetres);
                var baseClock = Stopwatch.StartNew();
                if (AccuracyRun.WithBaseline)
                {
                    baseline.Add(AccuracyRun.Name(i), grey);
                }
                baseBuild += baseClock.Elapsed.TotalSeconds;
            }
            var cache = Path.Combine(Path.GetTempPath(), $"pelko-bench-cache-{Environment.ProcessId}-{size}");
            database.Build(cache);
            using var detector = new TargetDetector(database);
            var build = clock.Elapsed.TotalSeconds - baseBuild;
            var (adding, reading) = SecondStart(size, cache);
            Directory.Delete(cache, true);
            var sampler = new ViewSampler(view, seed + 14 + size);
            var random = new Random(seed * 7919 + size);
            var times = new List<double>();
            var baseTimes = new List<double>();
            int hits = 0, baseHits = 0, baseFrames = 0;
            var baseEvery = size >= 1000 ? 6 : size >= 200 ? 2 : 1;
            for (var f = 0; f < frames; f++)
            {
                var index = random.Next(size);
                using var page = SyntheticPage.Create(index + 1);
                using var sample = sampler.Sample(new ViewCondition("", 0, 45, 0.12, 0.4, ViewEffect.None), index, page);
                var frame = SyntheticPage.ToFrame(sample.Image, TimeSpan.Zero);
                clock.Restart();
                var found = detector.Detect(frame);
                times.Add(clock.Elapsed.TotalMilliseconds);
                if (found.FirstOrDefault(d => d.Target.Name == AccuracyRun.Name(index)) is { } right && ViewSampler.MaxCornerError(right.Corners, sample.Corners!) <= 5)
                {
                    hits++;
                }
                if (AccuracyRun.WithBaseline && f % baseEvery == 0)
                {
                    using var grey = new Mat();
                    Cv2.CvtColor(sample.Image, grey, ColorConversionCodes.BGR2GRAY);
                    clock.Restart();
                    var basic = baseline.Detect(grey);
                    baseTimes.Add(clock.Elapsed.TotalMilliseconds);
                    baseFrames++;
                    if (basic is { } b && b.Name == AccuracyRun.Name(index) && ViewSampler.MaxCornerError(b.Corners, sample.Corners!) <= 5)
                    {
                        baseHits++;
                    }
                }
            }
            var (search, searchCpu) = SearchCost(database, view, sampler, frames);
            report.AppendLine($"| {size} | {database.Index} | {build:F1} s | {adding:F2} + {reading:F2} s | {Stats.Median(times):F1} / {Stats.Percentile(times, 0.99):F1} ms | {100.0 * hits / frames:F1}% | {Stats.Median(search):F1} / {Stats.Percentile(search, 0.99):F1} ms ({Stats.Median(searchCpu):F1} / {Stats.Percentile(searchCpu, 0.99):F1} ms) | {baseBuild:F1} s | {Stats.Median(baseTimes):F1} / {Stats.Percentile(baseTimes, 0.99):F1} ms | {100.0 * baseHits / baseFrames:F1}% ({baseFrames} frames) |");
            Console.Error.WriteLine($"  {size} targets done");
        }
        report.AppendLine();
    }

    /// <summary>
    /// What the tracker spends a frame searching while no page is in view (desk clutter and pages it does not know),
    /// in time and in CPU time: the machine may be shared.
    /// </summary>
    private static (List<double> Times, List<double> Cpu) SearchCost(TargetDatabase database, SyntheticView view, ViewSampler sampler, int frames)
    {
        using var tracker = new TargetTracker(database, view.Intrinsics);
        using var unknown = SyntheticPage.Create(7777);
        var times = new List<double>();
        var cpu = new List<double>();
        // Every pass takes its turn at least twice.
        for (var f = 0; f < Math.Max(frames, 4 * TargetDetector.ExtraPasses); f++)
        {
            using var sample = sampler.Empty(f % 2 == 0 ? null : unknown);
            var frame = SyntheticPage.ToFrame(sample.Image, DeskScene.At(f));
            var before = Process.GetCurrentProcess().TotalProcessorTime;
            var clock = Stopwatch.StartNew();
            tracker.Process(frame);
            times.Add(clock.Elapsed.TotalMilliseconds);
            cpu.Add((Process.GetCurrentProcess().TotalProcessorTime - before).TotalMilliseconds);
        }
        return (times, cpu);
    }

    /// <summary>A second start with the same pages: adding them (their pictures scaled) and building from the cache, seconds.</summary>
    private static (double Adding, double Reading) SecondStart(int size, string cache)
    {
        var pages = new List<Mat>();
        for (var i = 0; i < size; i++)
        {
            using var page = SyntheticPage.Create(i + 1);
            var grey = new Mat();
            Cv2.CvtColor(page, grey, ColorConversionCodes.BGR2GRAY);
            pages.Add(grey);
        }
        var clock = Stopwatch.StartNew();
        using var database = new TargetDatabase();
        for (var i = 0; i < size; i++)
        {
            database.AddTarget(AccuracyRun.Name(i), SyntheticPage.AsFrame(pages[i]), SyntheticPage.WidthMetres);
        }
        var adding = clock.Elapsed.TotalSeconds;
        var report = database.Build(cache);
        var reading = clock.Elapsed.TotalSeconds - adding;
        foreach (var page in pages)
        {
            page.Dispose();
        }
        return report.Loaded ? (adding, reading) : (double.NaN, double.NaN);
    }
}
