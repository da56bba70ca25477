using OpenCvSharp;

namespace Pelko.Vision;

/// <summary>
/// A robust homography from point pairs, through matrices kept per thread and reused from call to call, so a fit
/// allocates only its answer. The inlier flags are good until the next fit on the same thread.
/// </summary>
internal static class HomographyFit
{
    [ThreadStatic]
    private static Buffers? t_buffers;

    /// <returns>The homography taking <paramref name="from"/> to <paramref name="to"/> with its inlier count, or null when none was found.</returns>
    public static unsafe (double[] H, int Inliers)? Fit(ReadOnlySpan<Point2f> from, ReadOnlySpan<Point2f> to, HomographyMethods method, double threshold)
    {
        var b = t_buffers ??= new Buffers();
        var n = from.Length;
        if (n < 4)
        {
            b.Count = 0;
            return null;
        }
        b.From.Create(n, 1, MatType.CV_32FC2);
        b.To.Create(n, 1, MatType.CV_32FC2);
        from.CopyTo(new Span<Point2f>((void*)b.From.Data, n));
        to.CopyTo(new Span<Point2f>((void*)b.To.Data, n));
        using var h = Cv2.FindHomography(b.FromIn.For(b.From), b.ToIn.For(b.To), method, threshold, b.Mask);
        if (h.Empty() || b.Mask.Total() != n)
        {
            b.Count = 0;
            return null;
        }
        if (b.Flags.Length < n)
        {
            b.Flags = new byte[Math.Max(n, 2 * b.Flags.Length)];
        }
        new ReadOnlySpan<byte>((void*)b.Mask.Data, n).CopyTo(b.Flags);
        b.Count = n;
        var inliers = 0;
        for (var i = 0; i < n; i++)
        {
            inliers += b.Flags[i] != 0 ? 1 : 0;
        }
        return (PlanarGeometry.FromMat(h), inliers);
    }

    /// <summary>Which pairs of the last fit on this thread were inliers.</summary>
    public static ReadOnlySpan<byte> Flags => t_buffers is { } b ? b.Flags.AsSpan(0, b.Count) : [];

    private sealed class Buffers
    {
        public Mat From { get; } = new();
        public Mat To { get; } = new();
        public Mat Mask { get; } = new();
        public KeptInput FromIn { get; } = new();
        public KeptInput ToIn { get; } = new();
        public byte[] Flags { get; set; } = [];
        public int Count { get; set; }
    }
}
