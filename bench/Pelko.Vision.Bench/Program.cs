using System.Text;
using OpenCvSharp;
using Pelko.Vision.Tests.Fixtures;

namespace Pelko.Vision.Bench;

/// <summary>
/// Measures the tracker on synthetic views with exact ground truth, beside a plain per-page detector run on the same
/// frames. Writes a Markdown report to standard output (and to the file after --out). --quick runs a smaller set.
/// </summary>
internal static class Program
{
    private const int Pages = 20;

    private static int Main(string[] args)
    {
        var quick = args.Contains("--quick");
        var outIndex = Array.IndexOf(args, "--out");
        var outPath = outIndex >= 0 && outIndex + 1 < args.Length ? args[outIndex + 1] : null;
        var viewsIndex = Array.IndexOf(args, "--views");
        var views = viewsIndex >= 0 && viewsIndex + 1 < args.Length && int.TryParse(args[viewsIndex + 1], out var v) && v > 0 ? v : quick ? 40 : 200;
        var onlyIndex = Array.IndexOf(args, "--only");
        var only = onlyIndex >= 0 && onlyIndex + 1 < args.Length ? args[onlyIndex + 1] : null;
        AccuracyRun.WithBaseline = !args.Contains("--no-baseline");
        Cv2.SetNumThreads(1);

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
            ScalingRun.Run([20, 200, 1000], quick ? 30 : 80, report);
            Console.Out.Write(report);
            return 0;
        }
        Console.Error.WriteLine("accuracy");
        AccuracyRun.Run(Pages, database, baseline, views, only is not null ? 0 : quick ? 300 : 2000, report, only);
        if (only is not null)
        {
            Console.Out.Write(report);
            return 0;
        }
        report.AppendLine("### Tracking");
        report.AppendLine();
        Console.Error.WriteLine("sequences");
        SequenceRun.Run(Pages, database, baseline, quick ? 6 : 20, report);
        report.AppendLine("### Database scaling");
        report.AppendLine();
        Console.Error.WriteLine("scaling");
        ScalingRun.Run([20, 200, 1000], quick ? 30 : 80, report);

        var text = report.ToString();
        Console.Out.Write(text);
        if (outPath is not null)
        {
            File.WriteAllText(outPath, text);
        }
        return 0;
    }
}
