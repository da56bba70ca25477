namespace Pelko.Bench;

/// <summary>Milliseconds per frame over a run (mean, median, 99th percentile) and the memory each frame allocates.</summary>
internal readonly record struct FrameStats(double Mean, double Median, double P99, double AllocatedKb)
{
    public static FrameStats Of(double[] samples, double allocatedKb)
    {
        var sorted = samples.Order().ToArray();
        return new FrameStats(samples.Average(), sorted[sorted.Length / 2], sorted[(int)(sorted.Length * 0.99)], allocatedKb);
    }

    public override string ToString() => $"mean {Mean:F3} ms, median {Median:F3} ms, p99 {P99:F3} ms per frame, {AllocatedKb:F1} KB allocated per frame";
}
