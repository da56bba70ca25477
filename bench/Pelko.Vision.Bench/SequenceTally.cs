/*
 * Holds the samples of the tracker and the baseline in pairs of lists and turns them into a
 * Markdown table. SequenceRun.Run fills one tally per run, Pool joins several into a new one, and
 * Write computes medians, maxima and percentiles from whatever the lists hold. Statistics are
 * taken after pooling, so a run with more samples weighs more.
 */
using System.Text;

namespace Pelko.Vision.Bench;

/// <summary>What the tracking sequences measured, kept raw so the runs of several seeds pool into one table.</summary>
internal sealed class SequenceTally
{
    /// <summary>
    /// One value per sequence in milliseconds, infinity when the page was never seen.
    /// </summary>
    public List<double> FirstPose { get; } = [];

    public List<double> BaseFirstPose { get; } = [];

    /// <summary>
    /// Frames counted from 1, infinity when the page was still reported at the end.
    /// </summary>
    public List<double> LostAfter { get; } = [];

    public List<double> BaseLostAfter { get; } = [];

    /// <summary>
    /// One value per frame on which detection did not run; the other frames go to DetectionFrameMs.
    /// </summary>
    public List<double> TrackingMs { get; } = [];

    public List<double> DetectionFrameMs { get; } = [];

    /// <summary>
    /// Pixels; NaN when a sequence gave fewer than two usable frames.
    /// </summary>
    public List<double> Jitter { get; } = [];

    public List<double> BaseJitter { get; } = [];

    /// <summary>
    /// Share of the frame from 0 to 1, where smaller is better and 1 means never followed.
    /// </summary>
    public List<double> KeptArea { get; } = [];

    public List<double> BaseKeptArea { get; } = [];

    /// <summary>
    /// Copies the samples into a fresh tally and leaves the runs unchanged; no runs give an empty
    /// one.
    /// </summary>
    public static SequenceTally Pool(IEnumerable<SequenceTally> runs)
    {
        var pooled = new SequenceTally();
        foreach (var run in runs)
        {
            pooled.FirstPose.AddRange(run.FirstPose);
            pooled.BaseFirstPose.AddRange(run.BaseFirstPose);
            pooled.LostAfter.AddRange(run.LostAfter);
            pooled.BaseLostAfter.AddRange(run.BaseLostAfter);
            pooled.TrackingMs.AddRange(run.TrackingMs);
            pooled.DetectionFrameMs.AddRange(run.DetectionFrameMs);
            pooled.Jitter.AddRange(run.Jitter);
            pooled.BaseJitter.AddRange(run.BaseJitter);
            pooled.KeptArea.AddRange(run.KeptArea);
            pooled.BaseKeptArea.AddRange(run.BaseKeptArea);
        }
        return pooled;
    }

    /// <summary>
    /// For the receding page the largest share is the worst case, so Max serves there too. P1
    /// multiplies by 100: 0.012 is shown as 1.2%.
    /// </summary>
    public void Write(StringBuilder report)
    {
        report.AppendLine("| measure | tracker | baseline |");
        report.AppendLine("|---|---:|---:|");
        report.AppendLine($"| time to first pose (30 fps camera), median / max | {Stats.Median(FirstPose):F0} / {Max(FirstPose):F0} ms | {Stats.Median(BaseFirstPose):F0} / {Max(BaseFirstPose):F0} ms |");
        report.AppendLine($"| frames until lost is reported after looking away, median / max | {Stats.Median(LostAfter):F0} / {Max(LostAfter):F0} | {Stats.Median(BaseLostAfter):F0} / {Max(BaseLostAfter):F0} |");
        report.AppendLine($"| per-frame time while tracking one page, median / p99 | {Stats.Median(TrackingMs):F1} / {Stats.Percentile(TrackingMs, 0.99):F1} ms | (detects every frame) |");
        report.AppendLine($"| per-frame time on frames that also search for more pages, median / p99 | {Stats.Median(DetectionFrameMs):F1} / {Stats.Percentile(DetectionFrameMs, 0.99):F1} ms | |");
        report.AppendLine($"| corner jitter, camera and page still (RMS), median / max | {Stats.Median(Jitter):F3} / {Max(Jitter):F3} px | {Stats.Median(BaseJitter):F3} / {Max(BaseJitter):F3} px |");
        report.AppendLine($"| smallest page still followed as it recedes to 0.5% (share of the frame), median / worst | {Stats.Median(KeptArea):P1} / {Max(KeptArea):P1} | {Stats.Median(BaseKeptArea):P1} / {Max(BaseKeptArea):P1} (detection) |");
        report.AppendLine();
    }

    /// <summary>
    /// LINQ's Max throws on an empty list of doubles, hence the NaN. It ranks NaN below other
    /// numbers, so a NaN sample shows only when there is nothing else, while one infinity decides
    /// the result.
    /// </summary>
    private static double Max(List<double> values) => values.Count > 0 ? values.Max() : double.NaN;
}
