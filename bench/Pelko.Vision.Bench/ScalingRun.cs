/*
 * Measures how build time, detection time and hit rate change with the number of target pages, and
 * appends the figures to a report as a Markdown table. Run takes one size at a time: it fills a
 * database and a baseline with generated pages, times a second start from the cache, times one
 * first detection, then calls Measure per seed. Measure ends with SearchCost, the tracker's work
 * with no known page in view. Write pools rows by size. A page is known by its index: it is
 * created from index + 1 and named by AccuracyRun.Name(index), and both must agree wherever pages
 * are added or checked.
 */
using System.Diagnostics;
using System.Text;
using OpenCvSharp;
using Pelko.Desk.Synthetic;

namespace Pelko.Vision.Bench;

/// <summary>Detection cost and accuracy as the database grows, index against the per-page loop.</summary>
internal static class ScalingRun
{
    /// <summary>Each database is built once and measured at every seed: the rows per seed.</summary>
    public static Dictionary<int, List<ScalingRow>> Run(int[] sizes, int frames, IReadOnlyList<int> seeds)
    {
        // Seeds must be distinct, since a repeated key makes ToDictionary throw, and there must be
        // at least one, since the first seed's row receives the first-call time.
        var rows = seeds.ToDictionary(s => s, _ => new List<ScalingRow>());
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
            // The process id keeps benches that run side by side out of one another's cache, and
            // the size keeps the databases of one run apart.
            var cache = Path.Combine(Path.GetTempPath(), $"pelko-bench-cache-{Environment.ProcessId}-{size}");
            database.Build(cache);
            using var detector = new TargetDetector(database);
            // The clock has covered page rendering, AddTarget, Build and the detector's
            // construction. The baseline's share is taken out, so 12 s in total with 4.5 s for the
            // baseline gives a build of 7.5 s.
            var build = clock.Elapsed.TotalSeconds - baseBuild;
            // The second start reads the cache that Build was given above, so the directory may be
            // deleted only after this call.
            var (adding, reading) = SecondStart(size, cache);
            Directory.Delete(cache, true);
            // This has to come before Measure, whose detections would warm up the detector and
            // leave no first picture to time.
            var firstCall = FirstCall(detector, view, size);
            foreach (var seed in seeds)
            {
                rows[seed].Add(Measure(database, detector, baseline, view, size, frames, seed, (build, baseBuild, adding, reading)));
            }
            // The last row of the first seed is the one just added for this size. One row gets the
            // figure because it was measured once per size; the other seeds' lists stay empty and
            // add nothing when pooled.
            rows[seeds[0]][^1].FirstCall.Add(firstCall);
            Console.Error.WriteLine($"  {size} targets done");
        }
        return rows;
    }

    /// <summary>
    /// The detector's first picture with a database, timed apart: it fills the index's buffers and the caches, and in
    /// a process that has not detected before compiles the code (a run of this size alone: about 30 ms more than the
    /// pictures after it). The desktop's worker pays that before it starts; the measured pictures do not.
    /// </summary>
    private static double FirstCall(TargetDetector detector, SyntheticView view, int size)
    {
        var sampler = new ViewSampler(view, size);
        using var page = SyntheticPage.Create(1);
        using var sample = sampler.Sample(new ViewCondition("", 0, 30, 0.12, 0.4, ViewEffect.None), 0, page);
        // The view is already rendered here, but the conversion by ToFrame falls inside the timed
        // stretch.
        var clock = Stopwatch.StartNew();
        detector.Detect(SyntheticPage.ToFrame(sample.Image, TimeSpan.Zero));
        return clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// Fills one row for a size and a seed. The start figures were measured once per size and are
    /// repeated for each seed, so pooling adds equal values and leaves their median as it was. The
    /// detector and the baseline belong to Run and stay open for the next seed.
    /// </summary>
    private static ScalingRow Measure(TargetDatabase database, TargetDetector detector, BaselineDetector baseline, SyntheticView view, int size, int frames, int seed, (double Build, double BaseBuild, double Adding, double Reading) start)
    {
        var (build, baseBuild, adding, reading) = start;
        var clock = new Stopwatch();
        // Views and page choice draw from separate generators, so a change in how many numbers a
        // view uses does not change which pages are picked.
        var sampler = new ViewSampler(view, seed + 14 + size);
        var random = new Random(seed * 7919 + size);
        var row = new ScalingRow(size, database.Index);
        row.Build.Add(build);
        row.BaseBuild.Add(baseBuild);
        row.Adding.Add(adding);
        row.Reading.Add(reading);
        // The baseline is sampled more thinly as the database grows: with 100 frames and 1000
        // targets it runs at f = 0, 6, ... 96, which is 17 frames. Its hit rate is therefore
        // divided by BaseFrames, not Frames.
        var baseEvery = size >= 1000 ? 6 : size >= 200 ? 2 : 1;
        for (var f = 0; f < frames; f++)
        {
            var index = random.Next(size);
            using var page = SyntheticPage.Create(index + 1);
            using var sample = sampler.Sample(new ViewCondition("", 0, 45, 0.12, 0.4, ViewEffect.None), index, page);
            var frame = SyntheticPage.ToFrame(sample.Image, TimeSpan.Zero);
            clock.Restart();
            var found = detector.Detect(frame);
            row.Times.Add(clock.Elapsed.TotalMilliseconds);
            row.Frames++;
            // A hit needs the right name and its worst corner within 5 pixels of the truth; a
            // right name with one corner 6 pixels off is a miss. Sample fills in the corners, so
            // they are not null here.
            if (found.FirstOrDefault(d => d.Target.Name == AccuracyRun.Name(index)) is { } right && ViewSampler.MaxCornerError(right.Corners, sample.Corners!) <= 5)
            {
                row.Hits++;
            }
            if (AccuracyRun.WithBaseline && f % baseEvery == 0)
            {
                using var grey = new Mat();
                Cv2.CvtColor(sample.Image, grey, ColorConversionCodes.BGR2GRAY);
                // The conversion to grey stays outside the baseline's time, as ToFrame stays
                // outside the detector's above.
                clock.Restart();
                var basic = baseline.Detect(grey);
                row.BaseTimes.Add(clock.Elapsed.TotalMilliseconds);
                row.BaseFrames++;
                if (basic is { } b && b.Name == AccuracyRun.Name(index) && ViewSampler.MaxCornerError(b.Corners, sample.Corners!) <= 5)
                {
                    row.BaseHits++;
                }
            }
        }
        // The sampler goes on from where the loop left it, so the clutter drawn here depends on
        // how many frames came before.
        var (search, searchCpu) = SearchCost(database, view, sampler, frames);
        row.Search.AddRange(search);
        row.SearchCpu.AddRange(searchCpu);
        return row;
    }

    /// <summary>The rows of one seed, or of several pooled: times over every frame, builds as medians.</summary>
    public static void Write(IEnumerable<ScalingRow> rows, StringBuilder report)
    {
        report.AppendLine("| targets | index | build | second start (adding the pages + reading the cache) | single picture, all passes, median / p99 (the first picture) | p@5 | tracker's search per frame without a page, median / p99 (CPU) | baseline build | baseline median / p99 | baseline p@5 |");
        report.AppendLine("|---:|---|---:|---:|---:|---:|---:|---:|---:|---:|");
        var pooled = new List<ScalingRow>();
        foreach (var row in rows)
        {
            // Rows of one size are merged into a fresh row, so the caller's rows stay unchanged
            // and can be written again. Sizes keep the order in which they first appear, and the
            // index kind is taken from the first row of that size.
            if (pooled.Find(r => r.Size == row.Size) is not { } same)
            {
                pooled.Add(same = new ScalingRow(row.Size, row.Index));
            }
            same.Add(row);
        }
        foreach (var r in pooled)
        {
            // Math.Max(1, ...) keeps the rate at 0.0% when no frame was run, as for the baseline
            // when it is switched off. The first-picture bracket shows the slowest value and is
            // left out when there is none.
            report.AppendLine($"| {r.Size} | {r.Index} | {Stats.Median(r.Build):F1} s | {Stats.Median(r.Adding):F2} + {Stats.Median(r.Reading):F2} s | {Stats.Median(r.Times):F1} / {Stats.Percentile(r.Times, 0.99):F1} ms{(r.FirstCall.Count > 0 ? $" ({r.FirstCall.Max():F0} ms)" : "")} | {100.0 * r.Hits / Math.Max(1, r.Frames):F1}% | {Stats.Median(r.Search):F1} / {Stats.Percentile(r.Search, 0.99):F1} ms ({Stats.Median(r.SearchCpu):F1} / {Stats.Percentile(r.SearchCpu, 0.99):F1} ms) | {Stats.Median(r.BaseBuild):F1} s | {Stats.Median(r.BaseTimes):F1} / {Stats.Percentile(r.BaseTimes, 0.99):F1} ms | {100.0 * r.BaseHits / Math.Max(1, r.BaseFrames):F1}% ({r.BaseFrames} frames) |");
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
        // Database pages use the numbers 1 to size, so this one is unknown only while the size
        // stays below 7777.
        using var unknown = SyntheticPage.Create(7777);
        var times = new List<double>();
        var cpu = new List<double>();
        // Every pass takes its turn at least twice.
        for (var f = 0; f < Math.Max(frames, 4 * TargetDetector.ExtraPasses); f++)
        {
            // Even frames show bare clutter and odd ones the unknown page, so both kinds weigh the
            // same in the median.
            using var sample = sampler.Empty(f % 2 == 0 ? null : unknown);
            var frame = SyntheticPage.ToFrame(sample.Image, DeskScene.At(f));
            // Processor time is summed over the threads of the whole process, so it can exceed the
            // elapsed time when the search runs in parallel.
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
        // Pages are rendered ahead and held together in memory, so that the clock below sees
        // adding and building but no rendering. The list owns the pictures until the loop after
        // the build.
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
        // If the cache was not loaded, Build did other work than reading it, so NaN is returned
        // rather than a misleading time.
        return report.Loaded ? (adding, reading) : (double.NaN, double.NaN);
    }
}
