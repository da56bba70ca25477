/*
 * Collects the raw counts, errors and times of an accuracy run and renders them as Markdown
 * tables. AccuracyRun.Run fills one instance per seed through the setters and lists; Pool sums
 * several into a new one, and Write renders either kind. Medians and percentiles are worked out
 * only while writing, since those of a pooled run can't be had from the medians of its parts.
 */
using System.Text;

namespace Pelko.Vision.Bench;

/// <summary>
/// What an accuracy run counted, kept raw so the runs of several seeds pool into one table as if they were one run.
/// </summary>
internal sealed class AccuracyTally
{
    public List<ConditionTally> Conditions { get; } = [];

    public int PagelessFrames { get; set; }

    /// <summary>
    /// Goes up by one for a page-less frame with at least one pose, however many poses that frame
    /// got, so it stays within PagelessFrames.
    /// </summary>
    public long PagelessPoses { get; set; }

    public long PagelessBasePoses { get; set; }

    public long Frames { get; set; }

    /// <summary>
    /// Counts frames that show a known page and got a pose of some other page; such a frame can
    /// still be a hit when the right page was found as well.
    /// </summary>
    public long Wrong { get; set; }

    public long BaseWrong { get; set; }

    public List<double> Times { get; } = [];

    public List<double> BaseTimes { get; } = [];

    /// <summary>
    /// Filled from the detector's Verified callback with a corner limit of 10 px, looser than the 5
    /// px of a hit.
    /// </summary>
    public List<(double Correlation, PageLikeness Likeness)> TrueMatches { get; } = [];

    public List<(double Correlation, PageLikeness Likeness)> FalseMatches { get; } = [];

    public int OffMatches { get; set; }

    public static AccuracyTally Pool(IEnumerable<AccuracyTally> runs)
    {
        var pooled = new AccuracyTally();
        foreach (var run in runs)
        {
            foreach (var condition in run.Conditions)
            {
                // Conditions are matched by name. The first one seen gets a new tally instead of
                // lending the run's own, which Add would then change.
                if (pooled.Conditions.Find(c => c.Name == condition.Name) is not { } same)
                {
                    pooled.Conditions.Add(same = new ConditionTally(condition.Name, condition.Held));
                }
                same.Add(condition);
            }
            pooled.PagelessFrames += run.PagelessFrames;
            pooled.PagelessPoses += run.PagelessPoses;
            pooled.PagelessBasePoses += run.PagelessBasePoses;
            pooled.Frames += run.Frames;
            pooled.Wrong += run.Wrong;
            pooled.BaseWrong += run.BaseWrong;
            pooled.Times.AddRange(run.Times);
            pooled.BaseTimes.AddRange(run.BaseTimes);
            pooled.TrueMatches.AddRange(run.TrueMatches);
            pooled.FalseMatches.AddRange(run.FalseMatches);
            pooled.OffMatches += run.OffMatches;
        }
        return pooled;
    }

    public void Write(int pageCount, StringBuilder report)
    {
        report.AppendLine("| condition | frames | p@5 | median corner error (px) | baseline p@5 | baseline median error (px) | tracker p@5 within 10 frames, median frames |");
        report.AppendLine("|---|---:|---:|---:|---:|---:|---:|");
        foreach (var c in Conditions)
        {
            // p@5 divides by all frames, while the median error covers only those in which the
            // right page was found: 200 frames with 150 found, 140 of them within 5 px, give 70.0%
            // and a median over 150 errors.
            report.AppendLine($"| {c.Name} | {c.Frames} | {Percent(c.Hits, c.Frames)} | {Stats.Median(c.Errors):F2} | {(AccuracyRun.WithBaseline ? Percent(c.BaseHits, c.Frames) : "")} | {(AccuracyRun.WithBaseline ? $"{Stats.Median(c.BaseErrors):F2}" : "")} | {(c.Held ? $"{Percent(c.HeldHits, c.Frames)}, {Stats.Median(c.HeldFrames):F0}" : "")} |");
        }
        report.AppendLine();
        report.AppendLine($"Frames without a known page (half desk clutter, half pages not in the database): {PagelessFrames}; poses reported on them: {PagelessPoses} (baseline {PagelessBasePoses}).");
        report.AppendLine();
        // Wrong comes from frames with a known page and PagelessPoses from those without, so a
        // frame adds at most one: 3 and 1 over 5,600 frames give 7.1.
        report.AppendLine($"Wrong-page poses per 10,000 frames over all {Frames} frames: **{(Wrong + PagelessPoses) * 10000.0 / Math.Max(1, Frames):F1}** (baseline {(BaseWrong + PagelessBasePoses) * 10000.0 / Math.Max(1, Frames):F1}).");
        report.AppendLine();
        report.AppendLine($"Detection per frame, 640×480, {pageCount} targets, one core: median **{Stats.Median(Times):F1} ms**, p99 {Stats.Percentile(Times, 0.99):F1} ms (baseline median {Stats.Median(BaseTimes):F1} ms, p99 {Stats.Percentile(BaseTimes, 0.99):F1} ms).");
        report.AppendLine();
        WriteDistributions(report);
    }

    private void WriteDistributions(StringBuilder report)
    {
        var (right, wrong) = (TrueMatches, FalseMatches);
        report.AppendLine($"Candidates that reached the correlation check: {right.Count} true matches (the right page, corners within 10 px), {wrong.Count} false (another page, or no page in view), {OffMatches} of the right page with corners off by more.");
        report.AppendLine();
        report.AppendLine("| correlation | true matches | false matches | false ones the cell comparison contradicts |");
        report.AppendLine("|---|---:|---:|---:|");
        double[] edges = [double.NegativeInfinity, 0, 0.1, 0.2, 0.3, 0.4, 0.45, 0.5, 0.6, 0.7, 0.8, 0.9, double.PositiveInfinity];
        for (var b = 0; b + 1 < edges.Length; b++)
        {
            // A row takes its lower edge but not its upper, so 0.45 counts under 0.45–0.5. NaN
            // fails both comparisons and would land in no row, hence the first row claims it.
            bool In((double Correlation, PageLikeness Likeness) m) => (b == 0 && double.IsNaN(m.Correlation)) || (m.Correlation >= edges[b] && m.Correlation < edges[b + 1]);
            var label = b == 0 ? "below 0 (or not measurable)" : b == edges.Length - 2 ? "0.9 and above" : $"{edges[b]:0.0#}–{edges[b + 1]:0.0#}";
            report.AppendLine($"| {label} | {right.Count(In)} | {wrong.Count(In)} | {wrong.Count(m => In(m) && m.Likeness.Contradicted)} |");
        }
        // NaN is dropped here because a single one would turn the minimum into NaN.
        var measurable = right.Where(m => !double.IsNaN(m.Correlation)).Select(m => m.Correlation).ToList();
        var falseOnes = wrong.Where(m => !double.IsNaN(m.Correlation)).Select(m => m.Correlation).ToList();
        report.AppendLine();
        // Min and Max throw on an empty list, so NaN is printed instead. The closing count runs
        // over all true matches, unmeasurable ones included.
        report.AppendLine($"True matches: lowest {(measurable.Count > 0 ? measurable.Min() : double.NaN):F3}, 1st percentile {Stats.Percentile(measurable, 0.01):F3}, median {Stats.Median(measurable):F3}. False matches: highest {(falseOnes.Count > 0 ? falseOnes.Max() : double.NaN):F3}, 99th percentile {Stats.Percentile(falseOnes, 0.99):F3}. True matches the cell comparison contradicts: {right.Count(m => m.Likeness.Contradicted)}.");
        report.AppendLine();
    }

    private static string Percent(int hits, int total) => $"{100.0 * hits / Math.Max(1, total):F1}%";
}
