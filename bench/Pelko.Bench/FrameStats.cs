namespace Pelko.Bench;

/// <summary>Milliseconds per frame over a run: mean, median and the 99th percentile.</summary>
internal readonly record struct FrameStats(double Mean, double Median, double P99)
{
    public static FrameStats Of(double[] samples)
    {
        var sorted = samples.Order().ToArray();
        return new FrameStats(samples.Average(), sorted[sorted.Length / 2], sorted[(int)(sorted.Length * 0.99)]);
    }

    public override string ToString() => $"mean {Mean:F3} ms, median {Median:F3} ms, p99 {P99:F3} ms per frame";
}
