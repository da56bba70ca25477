/*
 * Summarises samples by nearest rank, so a result is one of the given values, or NaN when there
 * are none.
 */
namespace Pelko.Vision.Bench;

internal static class Stats
{
    public static double Percentile(IReadOnlyCollection<double> values, double share)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }
        var sorted = values.Order().ToArray();
        // Four values at share 0.5 give index 1, the lower of the middle two.
        var index = (int)Math.Ceiling(share * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }

    public static double Median(IReadOnlyCollection<double> values) => Percentile(values, 0.5);
}
