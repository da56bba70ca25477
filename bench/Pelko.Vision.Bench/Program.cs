using System.Text;
using OpenCvSharp;
using Pelko.Desk.Synthetic;

namespace Pelko.Vision.Bench;

/// <summary>
/// Measures the tracker on synthetic views with exact ground truth, beside a plain per-page detector run on the same
/// frames, and on motion sequences over the virtual desk. Writes a Markdown report to standard output (and to the
/// file after --out); --help lists the options.
/// </summary>
internal static class Program
{
    private const int Pages = 20;

    private const string Usage = """
        Pelko.Vision.Bench: the tracker on synthetic views with exact ground truth, beside a plain per-page detector.

        dotnet run -c Release --project bench/Pelko.Vision.Bench -- [options]

          --quick          a smaller run (40 views per condition, 300 page-less frames, 6 tracking sequences,
                           30 frames per database size, 6 motion sequences per kind): minutes instead of over an hour
          --views N        views per condition (default 200, 40 with --quick)
          --only WHAT      only the conditions whose name contains WHAT (e.g. "60"), or "accuracy" (every condition
                           and the frames without a page), "scaling" or "motion"
          --seed N         draws other views than every run with another seed (default 17); a confirming run
                           takes a seed no earlier run used
          --sequences N    motion sequences per kind (default 25, 6 with --quick)
          --no-baseline    leaves the slow baseline out
          --out FILE       writes the report to FILE too
          --help           this text
        """;

    private static int Main(string[] args)
    {
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.Out.Write(Usage);
            return 0;
        }
        string? Value(string name) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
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
            i += args[i] is "--views" or "--only" or "--seed" or "--sequences" or "--out" ? 1 : 0;
        }
        var quick = args.Contains("--quick");
        var outPath = Value("--out");
        var views = Number("--views") ?? (quick ? 40 : 200);
        var only = Value("--only");
        var seed = Number("--seed") ?? 17;
        var sequences = Number("--sequences") ?? (quick ? 6 : 25);
        AccuracyRun.WithBaseline = !args.Contains("--no-baseline");
        Cv2.SetNumThreads(1);

        if (only == "motion")
        {
            var motion = new StringBuilder();
            MotionRun.Run(sequences, seed, motion);
            return Write(motion.ToString(), outPath);
        }

        using var database = new TargetDatabase();
        using var baseline = new BaselineDetector();
        for (var i = 0; i < Pages; i++)
        {
            using var page = SyntheticPage.Create(i + 1);
            using var grey = new Mat();
            Cv2.CvtColor(page, grey, ColorConversionCodes.BGR2GRAY);
            database.AddTarget(AccuracyRun.Name(i), SyntheticPage.AsFrame(grey), SyntheticPage.WidthMetres);
            baseline.Add(AccuracyRun.Name(i), grey);
        }

        var report = new StringBuilder();
        report.AppendLine($"Synthetic A5 pages, 640×480 frames from a 60° camera, one core{(quick ? ", quick run" : "")}. Baseline: ORB face-on, one brute-force matcher per page in a loop, RANSAC, most inliers wins; every frame detected, no tracking.");
        report.AppendLine();
        report.AppendLine($"### Detection accuracy per condition ({Pages} targets)");
        report.AppendLine();
        if (only == "scaling")
        {
            ScalingRun.Run([20, 200, 1000], quick ? 30 : 80, seed, report);
            return Write(report.ToString(), outPath);
        }
        Console.Error.WriteLine("accuracy");
        var conditions = only == "accuracy" ? null : only;
        AccuracyRun.Run(Pages, database, baseline, views, conditions is not null ? 0 : quick ? 300 : 2000, seed, report, conditions);
        if (only is not null)
        {
            return Write(report.ToString(), outPath);
        }
        report.AppendLine("### Tracking");
        report.AppendLine();
        Console.Error.WriteLine("sequences");
        SequenceRun.Run(Pages, database, baseline, quick ? 6 : 20, seed, report);
        report.AppendLine("### Motion on the virtual desk");
        report.AppendLine();
        Console.Error.WriteLine("motion");
        MotionRun.Run(sequences, seed, report);
        report.AppendLine("### Database scaling");
        report.AppendLine();
        Console.Error.WriteLine("scaling");
        ScalingRun.Run([20, 200, 1000], quick ? 30 : 80, seed, report);
        return Write(report.ToString(), outPath);
    }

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
