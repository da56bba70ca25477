/*
 * Plays seeded motion sequences through DeskMotion and reports how often and how fast the tracker
 * got the pages right. Run collects one MotionOutcome per sequence, kind by kind; Write takes such
 * a list, from one seed or several joined, and turns it into a table per motion kind and a table
 * of frame costs. Outcomes hold raw values, so joining the lists is all the pooling needed.
 */
using System.Text;
using Pelko.Desk.Motion;

namespace Pelko.Vision.Bench;

/// <summary>
/// Seeded turning and sweeping sequences on the virtual desk with the book's printed pages: wrong-page frames per
/// 10,000 (every frame's poses against the desk's truth), the time to find the pages in view after the motion, and
/// what a frame costs while searching and while tracking.
/// </summary>
internal static class MotionRun
{
    public static List<MotionOutcome> Run(DeskMotion motion, int sequencesPerKind, int seed)
    {
        var outcomes = new List<MotionOutcome>();
        foreach (var kind in Enum.GetValues<MotionKind>())
        {
            for (var s = 0; s < sequencesPerKind; s++)
            {
                // Gives each sequence a seed of its own that a rerun repeats: seed 17, a kind of
                // value 1 and s = 3 make 171003. Sequences of neighbouring kinds share seeds once
                // sequencesPerKind exceeds 1000.
                var outcome = motion.Run(kind, seed * 10_000 + (int)kind * 1000 + s);
                outcomes.Add(outcome);
                // Only sequences with a wrong or missed page are listed, on standard error, which
                // keeps the report on standard output free of progress lines.
                if (outcome.WrongFrames > 0 || outcome.NotFound > 0)
                {
                    Console.Error.WriteLine($"  {outcome} ({outcome.NotFound} not found)");
                }
            }
            Console.Error.WriteLine($"  {kind}: {sequencesPerKind} sequences");
        }
        return outcomes;
    }

    /// <param name="seeds">The seeds the outcomes were drawn with, for the table's heading.</param>
    public static void Write(DeskMotion motion, IReadOnlyList<MotionOutcome> outcomes, IReadOnlyList<int> seeds, StringBuilder report)
    {
        // Counts over all the outcomes given, so two pooled seeds of 25 sequences per kind are
        // headed as 50.
        var perKind = outcomes.Count / Math.Max(1, Enum.GetValues<MotionKind>().Length);
        report.AppendLine($"{motion.Database.Count} printed pages on the virtual desk, 640×480 at 30 fps, a fresh tracker per sequence, seed{(seeds.Count > 1 ? "s" : "")} {string.Join(", ", seeds)}; {perKind} sequences of 80 frames per kind.");
        report.AppendLine();
        report.AppendLine("| motion | sequences | frames | wrong-page frames | per 10,000 | pages found after the motion, median / p90 / max | not found |");
        report.AppendLine("|---|---:|---:|---:|---:|---:|---:|");
        // The appended null stands for the closing row over all outcomes. The groups before it
        // keep the order in which Run produced the kinds.
        foreach (var group in outcomes.GroupBy(o => o.Kind).Append(null))
        {
            var items = group?.ToList() ?? [.. outcomes];
            var frames = items.Sum(o => o.Frames);
            var wrong = items.Sum(o => o.WrongFrames);
            // Times are flattened before the median is taken, so a sequence that contributes
            // several times weighs more than one with a single time.
            var find = items.SelectMany(o => o.FindMs).ToList();
            report.AppendLine($"| {(group is null ? "**all**" : Describe(group.Key))} | {items.Count} | {frames} | {wrong} | {wrong * 10000.0 / Math.Max(1, frames):F1} | {Stats.Median(find):F0} / {Stats.Percentile(find, 0.9):F0} / {(find.Count > 0 ? find.Max() : double.NaN):F0} ms | {items.Sum(o => o.NotFound)} |");
        }
        report.AppendLine();
        var search = outcomes.SelectMany(o => o.SearchMs).ToList();
        var searchCpu = outcomes.SelectMany(o => o.SearchCpuMs).ToList();
        var tracking = outcomes.SelectMany(o => o.TrackingMs).ToList();
        var trackingCpu = outcomes.SelectMany(o => o.TrackingCpuMs).ToList();
        report.AppendLine("| frames | count | time median / p99 | CPU per frame, median / p99 | share of one core at 30 fps |");
        report.AppendLine("|---|---:|---:|---:|---:|");
        // Mean CPU time per frame times 30 frames, over the 1000 ms of a second: 8 ms gives 0.24,
        // printed as 24 percent, capped at a whole core. DefaultIfEmpty makes the mean 0 when
        // there are no such frames, where Average would throw.
        report.AppendLine($"| searching (no page seen) | {search.Count} | {Stats.Median(search):F1} / {Stats.Percentile(search, 0.99):F1} ms | {Stats.Median(searchCpu):F1} / {Stats.Percentile(searchCpu, 0.99):F1} ms | {Math.Min(1, searchCpu.DefaultIfEmpty().Average() * 30 / 1000):P0} |");
        report.AppendLine($"| tracking (a page seen) | {tracking.Count} | {Stats.Median(tracking):F1} / {Stats.Percentile(tracking, 0.99):F1} ms | {Stats.Median(trackingCpu):F1} / {Stats.Percentile(trackingCpu, 0.99):F1} ms | {Math.Min(1, trackingCpu.DefaultIfEmpty().Average() * 30 / 1000):P0} |");
        report.AppendLine();
    }

    /// <summary>
    /// The last arm takes every kind not named above it, so a kind added to MotionKind gets the
    /// sweep's label until it has an arm here.
    /// </summary>
    private static string Describe(MotionKind kind) => kind switch
    {
        MotionKind.Turn => "a leaf turned (0.5 s)",
        MotionKind.Jump => "two or more spreads at once (0.5 s)",
        MotionKind.Flick => "a leaf flicked over (2–4 frames)",
        _ => "camera swept off across the desk and back (0.27–1 s), half with a turn",
    };
}
