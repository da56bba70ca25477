using System.Text.Json;

namespace Pelko.Desktop.Host;

/// <summary>
/// The work time of each frame: from reading input to the end of drawing (raylib's buffer swap included, the wait
/// for the next frame's turn left out). F3 shows the recent frames' median and 99th percentile; --frame-stats writes
/// the whole run's. The first frames load fonts, textures and the tracker and are left out of the run's figures.
/// The run's frames are counted in bins of a twentieth of a millisecond rather than kept one by one, so a window
/// left open for hours holds the same few kilobytes as one open for a minute; its median and p99 are told to the
/// bin (a frame of a second or more counts as a second; the longest and the mean stay exact).
/// </summary>
internal sealed class FrameStatistics
{
    public const int WarmUpFrames = 30;
    public const int RecentFrames = 300;
    public const int BinsPerMillisecond = 20;

    private const int Bins = 1000 * BinsPerMillisecond + 1;

    private readonly int[] _run = new int[Bins];
    private readonly Queue<double> _recent = new(RecentFrames + 1);
    private int _seen;
    private int _runFrames;
    private double _runTotal;
    private double _runMax;

    public void Add(double milliseconds)
    {
        _recent.Enqueue(milliseconds);
        if (_recent.Count > RecentFrames) _recent.Dequeue();
        if (++_seen <= WarmUpFrames) return;
        _run[(int)Math.Clamp(milliseconds * BinsPerMillisecond, 0, Bins - 1)]++;
        _runFrames++;
        _runTotal += milliseconds;
        _runMax = Math.Max(_runMax, milliseconds);
    }

    public Summary Recent => Summary.Of(_recent);

    public Summary Run
    {
        get
        {
            if (_runFrames == 0) return new Summary(0, 0, 0, 0, 0);
            var median = _runFrames % 2 == 1 ? Ranked(_runFrames / 2 + 1) : (Ranked(_runFrames / 2) + Ranked(_runFrames / 2 + 1)) / 2;
            var p99 = Ranked(Math.Max(1, (int)Math.Ceiling(_runFrames * 0.99)));
            return new Summary(_runFrames, median, p99, _runTotal / _runFrames, _runMax);
        }
    }

    /// <summary>The frame of this rank (1 the shortest) as its bin's lower edge.</summary>
    private double Ranked(int rank)
    {
        var seen = 0;
        for (var bin = 0; bin < Bins; bin++)
            if ((seen += _run[bin]) >= rank) return (double)bin / BinsPerMillisecond;
        return _runMax;
    }

    /// <summary>The run's figures as JSON: scene, frames, median, p99, mean and longest frame in milliseconds.</summary>
    public void WriteReport(string path, string? scene)
    {
        var run = Run;
        var report = new Dictionary<string, object?>
        {
            ["scene"] = scene,
            ["frames"] = run.Frames,
            ["medianMs"] = Math.Round(run.Median, 3),
            ["p99Ms"] = Math.Round(run.P99, 3),
            ["meanMs"] = Math.Round(run.Mean, 3),
            ["maxMs"] = Math.Round(run.Max, 3),
        };
        File.WriteAllText(path, JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    internal readonly record struct Summary(int Frames, double Median, double P99, double Mean, double Max)
    {
        public static Summary Of(IEnumerable<double> values)
        {
            var sorted = values.Order().ToArray();
            if (sorted.Length == 0) return new Summary(0, 0, 0, 0, 0);
            // The nearest-rank percentile: the smallest value at or above 99% of the frames.
            var p99 = sorted[Math.Max(0, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
            return new Summary(sorted.Length, Percentile50(sorted), p99, sorted.Average(), sorted[^1]);
        }

        private static double Percentile50(double[] sorted) =>
            sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;

        public override string ToString() => $"frame work {Median:F1} ms median, {P99:F1} ms p99 over {Frames} frames";
    }
}
