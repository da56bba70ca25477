/*
 * Reads the options, runs the chosen benchmarks in a fixed order (accuracy, tracking sequences,
 * motion, database scaling) and prints one Markdown report. Each benchmark runs once per seed and
 * appends its tables to a shared StringBuilder, mostly through Sections, which adds a pooled table
 * when there are several seeds. The report goes out only at the end, in Write, while progress goes
 * to standard error. The baseline switch and OpenCV's thread count are process-wide, so they are
 * set before the first benchmark starts.
 */
using System.Text;
using OpenCvSharp;
using Pelko.Desk.Motion;
using Pelko.Desk.Synthetic;

namespace Pelko.Vision.Bench;

/// <summary>
/// Measures the tracker on synthetic views with exact ground truth, beside a plain per-page detector run on the same
/// frames, and on motion sequences over the virtual desk. Writes a Markdown report to standard output (and to the
/// file after --out); --help lists the options.
/// </summary>
internal static class Program
{
    /// <summary>
    /// Used both to fill the databases and to draw the accuracy views. Both sides make page i with
    /// SyntheticPage.Create(i + 1) and call it AccuracyRun.Name(i); if they drifted apart, right
    /// detections would count as wrong.
    /// </summary>
    private const int Pages = 20;

    /// <summary>
    /// The defaults quoted here are literals in Main and Seeds, so a change there has to be
    /// repeated in this text.
    /// </summary>
    private const string Usage = """
        Pelko.Vision.Bench: the tracker on synthetic views with exact ground truth, beside a plain per-page detector.

        dotnet run -c Release --project bench/Pelko.Vision.Bench -- [options]

          --quick          a smaller run (40 views per condition, 300 page-less frames, 6 tracking sequences,
                           30 frames per database size, 6 motion sequences per kind): minutes instead of over an hour
          --views N        views per condition (default 200, 40 with --quick)
          --only WHAT      only the conditions whose name contains WHAT (e.g. "60"), or "accuracy" (every condition
                           and the frames without a page), "scaling" or "motion"
          --seed N[,N…]    draws other views than every run with another seed (default 17); a confirming run
                           takes a seed no earlier run used; several seeds give a table per seed and one pooled
          --sequences N    motion sequences per kind (default 25, 6 with --quick)
          --no-baseline    leaves the slow baseline out
          --out FILE       writes the report to FILE too
          --help           this text
        """;

    /// <summary>
    /// Returns 0 once the help or the report is written, and 2 for an unknown option or an unusable
    /// seed list.
    /// </summary>
    private static int Main(string[] args)
    {
        // Checked before the options are validated, so --help wins even beside an unknown option.
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.Out.Write(Usage);
            return 0;
        }
        // The word after the first occurrence of the option, or null when the option is absent or
        // comes last.
        string? Value(string name) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        // Missing, unreadable, zero and negative numbers all become null, which the callers
        // replace by the default: --views 0 runs 200 views, or 40 with --quick.
        int? Number(string name) => int.TryParse(Value(name), out var n) && n > 0 ? n : null;
        var known = new[] { "--quick", "--no-baseline", "--views", "--only", "--seed", "--sequences", "--out" };
        for (var i = 0; i < args.Length; i++)
        {
            if (!known.Contains(args[i]))
            {
                Console.Error.WriteLine($"unknown option {args[i]}\n");
                Console.Error.Write(Usage);
                return 2;
            }
            // Steps over the option's value, so that the 60 in "--only 60" isn't rejected as an
            // unknown option. A new option with a value belongs both in this pattern and in the
            // list above.
            i += args[i] is "--views" or "--only" or "--seed" or "--sequences" or "--out" ? 1 : 0;
        }
        var quick = args.Contains("--quick");
        var outPath = Value("--out");
        var views = Number("--views") ?? (quick ? 40 : 200);
        var only = Value("--only");
        var seeds = Seeds(Value("--seed"));
        if (seeds is null)
        {
            Console.Error.WriteLine($"--seed takes positive whole numbers split by commas, not '{Value("--seed")}'\n");
            Console.Error.Write(Usage);
            return 2;
        }
        var sequences = Number("--sequences") ?? (quick ? 6 : 25);
        AccuracyRun.WithBaseline = !args.Contains("--no-baseline");
        // Keeps OpenCV on one thread, which the "one core" in the report's headings and times
        // relies on.
        Cv2.SetNumThreads(1);

        var report = new StringBuilder();
        report.AppendLine($"Synthetic A5 pages, 640×480 frames from a 60° camera, one core{(quick ? ", quick run" : "")}; seed{(seeds.Count > 1 ? "s" : "")} {string.Join(", ", seeds)}. Baseline: ORB face-on, one brute-force matcher per page in a loop, RANSAC, most inliers wins; every frame detected, no tracking.");
        report.AppendLine();
        // Any other text is taken as a filter on condition names: "60" selects "tilt 45–60°" and
        // "tilt 60–75°", with no page-less frames. The later sections then stay out, since they
        // need null or their own name.
        if (only is not ("motion" or "scaling"))
        {
            Accuracy(seeds, views, only is null or "accuracy" ? (quick ? 300 : 2000) : 0, only is null or "accuracy" ? null : only, report);
        }
        if (only is null)
        {
            Console.Error.WriteLine("sequences");
            using var database = PageDatabase(out var baseline);
            // ToList runs every seed now. Left lazy, the runs would start inside Sections, after
            // the baseline has been disposed.
            var runs = seeds.Select(seed => SequenceRun.Run(Pages, database, baseline, quick ? 6 : 20, seed)).ToList();
            baseline.Dispose();
            Sections("Tracking", seeds, runs, SequenceTally.Pool, (run, r) => run.Write(r), report);
        }
        if (only is null or "motion")
        {
            Console.Error.WriteLine("motion");
            using var motion = new DeskMotion();
            var runs = seeds.Select(seed => MotionRun.Run(motion, sequences, seed)).ToList();
            // Tables per seed are written only for several seeds; with one, the table below
            // already shows the same outcomes.
            for (var i = 0; i < seeds.Count && seeds.Count > 1; i++)
            {
                report.AppendLine($"### Motion on the virtual desk, seed {seeds[i]}");
                report.AppendLine();
                MotionRun.Write(motion, runs[i], [seeds[i]], report);
            }
            report.AppendLine($"### Motion on the virtual desk{(seeds.Count > 1 ? ", pooled" : "")}");
            report.AppendLine();
            MotionRun.Write(motion, [.. runs.SelectMany(r => r)], seeds, report);
        }
        if (only is null or "scaling")
        {
            Console.Error.WriteLine("scaling");
            // Scaling takes all seeds in one call and returns its rows by seed; the next line puts
            // them back in seed order, because Sections pairs runs with seeds by index.
            var rows = ScalingRun.Run([20, 200, 1000], quick ? 30 : 80, seeds);
            Sections("Database scaling", seeds, seeds.Select(s => rows[s]).ToList(), r => [.. r.SelectMany(x => x)], (run, r) => ScalingRun.Write(run, r), report);
        }
        return Write(report.ToString(), outPath);
    }

    private static void Accuracy(IReadOnlyList<int> seeds, int views, int pageless, string? conditions, StringBuilder report)
    {
        Console.Error.WriteLine("accuracy");
        using var database = PageDatabase(out var baseline);
        // The list is built before the baseline is disposed, as each run still needs it. The
        // database outlives both, to the end of the method.
        var runs = seeds.Select(seed => AccuracyRun.Run(Pages, database, baseline, views, pageless, seed, conditions)).ToList();
        baseline.Dispose();
        Sections($"Detection accuracy per condition ({Pages} targets)", seeds, runs, AccuracyTally.Pool, (run, r) => run.Write(Pages, r), report);
    }

    /// <summary>A section per seed and, for several seeds, one more of them pooled as if they were one run.</summary>
    private static void Sections<T>(string title, IReadOnlyList<int> seeds, List<T> runs, Func<IEnumerable<T>, T> pool, Action<T, StringBuilder> write, StringBuilder report)
    {
        // Expects runs[i] to belong to seeds[i].
        for (var i = 0; i < seeds.Count; i++)
        {
            report.AppendLine($"### {title}, seed {seeds[i]}");
            report.AppendLine();
            write(runs[i], report);
        }
        if (seeds.Count < 2)
        {
            return;
        }
        report.AppendLine($"### {title}, pooled over seeds {string.Join(", ", seeds)}");
        report.AppendLine();
        write(pool(runs), report);
    }

    /// <summary>The synthetic pages in the tracker's database and in the baseline's.</summary>
    private static TargetDatabase PageDatabase(out BaselineDetector baseline)
    {
        // The caller owns both detectors and has to dispose them; the page images made in the loop
        // are released here after each page.
        var database = new TargetDatabase();
        baseline = new BaselineDetector();
        for (var i = 0; i < Pages; i++)
        {
            using var page = SyntheticPage.Create(i + 1);
            using var grey = new Mat();
            Cv2.CvtColor(page, grey, ColorConversionCodes.BGR2GRAY);
            // Tracker and baseline get the same grey image under the same name, so both are judged
            // against one truth.
            database.AddTarget(AccuracyRun.Name(i), SyntheticPage.AsFrame(grey), SyntheticPage.WidthMetres);
            baseline.Add(AccuracyRun.Name(i), grey);
        }
        return database;
    }

    /// <summary>"17" or "101,202,303": distinct positive seeds in order; null when the text is not that.</summary>
    private static List<int>? Seeds(string? text)
    {
        if (text is null)
        {
            return [17];
        }
        var seeds = new List<int>();
        // Spaces around a number are trimmed, but an empty part, as in "17,", fails to parse and
        // makes the whole list null.
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries))
        {
            if (!int.TryParse(part, out var seed) || seed <= 0)
            {
                return null;
            }
            // A repeated seed would draw the same views again and count them twice in the pooled
            // table, so "5,5,7" becomes 5 and 7.
            if (!seeds.Contains(seed))
            {
                seeds.Add(seed);
            }
        }
        return seeds;
    }

    /// <summary>
    /// Prints first and saves second, so the report has already been shown if the file can't be
    /// written. An existing file is overwritten.
    /// </summary>
    private static int Write(string text, string? outPath)
    {
        Console.Out.Write(text);
        if (outPath is not null)
        {
            File.WriteAllText(outPath, text);
        }
        return 0;
    }
}
