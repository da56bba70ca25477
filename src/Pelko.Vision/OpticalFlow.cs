using OpenCvSharp;

namespace Pelko.Vision;

/// <summary>
/// Pyramidal Lucas-Kanade with a forward-backward check, which drops points that slid or were covered. The points
/// and results live in buffers kept per thread and reused from call to call, so following a page allocates nothing:
/// a result is good until the next call on the same thread.
/// </summary>
internal static class OpticalFlow
{
    /// <summary>
    /// In pixels, compared squared: a return offset of (0.6, 0.7) gives 0.85 and passes, (0.8, 0.7)
    /// gives 1.13 and fails.
    /// </summary>
    private const double MaxForwardBackwardError = 1.0;

    [ThreadStatic]
    private static Buffers? t_buffers;

    /// <summary>
    /// Follows <paramref name="points"/> from <paramref name="previous"/> to <paramref name="current"/>: which of
    /// them survived (indices into <paramref name="points"/>), where they were and where they are now.
    /// </summary>
    /// <param name="probe">
    /// When above 0 and fewer than the points: the first this many are followed first, and when fewer than half of
    /// them hold, none is kept and the rest are not followed. After the camera jumped, points that cannot be found
    /// drift through every iteration before they fail, which costs several milliseconds a page.
    /// </param>
    public static FlowResult Follow(Mat previous, Mat current, ReadOnlySpan<Point2f> points, int levels = 3, int probe = 0)
    {
        if (probe > 0 && probe < points.Length && Follow(previous, current, points[..probe], levels) is var first && first.Count * 2 < probe)
        {
            return first with { Count = 0 };
        }
        return Follow(previous, current, points, levels);
    }

    private static unsafe FlowResult Follow(Mat previous, Mat current, ReadOnlySpan<Point2f> points, int levels)
    {
        var b = t_buffers ??= new Buffers();
        var n = points.Length;
        b.Reserve(n);
        if (n == 0)
        {
            return new FlowResult(0, b.Kept, b.From, b.To);
        }
        b.Points.Create(n, 1, MatType.CV_32FC2);
        points.CopyTo(new Span<Point2f>((void*)b.Points.Data, n));
        var (previousIn, currentIn) = (b.Frame(previous, current), b.Frame(current, previous));
        Cv2.CalcOpticalFlowPyrLK(previousIn, currentIn, b.PointsIn.For(b.Points), b.Next, b.Status, b.Error, Window, levels, Criteria);
        Cv2.CalcOpticalFlowPyrLK(currentIn, previousIn, b.NextIn.For(b.Next), b.Back, b.BackStatus, b.Error, Window, levels, Criteria);
        var next = new ReadOnlySpan<Point2f>((void*)b.Next.Data, n);
        var back = new ReadOnlySpan<Point2f>((void*)b.Back.Data, n);
        var forward = new ReadOnlySpan<byte>((void*)b.Status.Data, n);
        var backward = new ReadOnlySpan<byte>((void*)b.BackStatus.Data, n);
        var count = 0;
        for (var i = 0; i < n; i++)
        {
            if (forward[i] == 0 || backward[i] == 0)
            {
                continue;
            }
            var dx = back[i].X - points[i].X;
            var dy = back[i].Y - points[i].Y;
            if (dx * dx + dy * dy <= MaxForwardBackwardError * MaxForwardBackwardError)
            {
                b.Kept[count] = i;
                b.From[count] = points[i];
                b.To[count] = next[i];
                count++;
            }
        }
        return new FlowResult(count, b.Kept, b.From, b.To);
    }

    private static readonly Size Window = new(21, 21);

    private static readonly TermCriteria Criteria = new(CriteriaTypes.Count | CriteriaTypes.Eps, 30, 0.01);

    /// <summary>One thread's flow buffers: kept for the thread's life, as the tracker's worker is.</summary>
    private sealed class Buffers
    {
        public Mat Points { get; } = new();
        public Mat Next { get; } = new();
        public Mat Back { get; } = new();
        public Mat Status { get; } = new();
        public Mat BackStatus { get; } = new();
        public Mat Error { get; } = new();
        public KeptInput PointsIn { get; } = new();
        public KeptInput NextIn { get; } = new();
        private readonly KeptInput[] _frames = [new(), new()];

        /// <summary>A frame's wrapper: the tracker's two grey frames take turns, so one is kept for each.</summary>
        public InputArray Frame(Mat frame, Mat other)
        {
            var slot = _frames[0].Holds(frame) ? _frames[0]
                : _frames[1].Holds(frame) ? _frames[1]
                : _frames[0].Holds(other) ? _frames[1] : _frames[0];
            return slot.For(frame);
        }
        public int[] Kept { get; private set; } = [];
        public Point2f[] From { get; private set; } = [];
        public Point2f[] To { get; private set; } = [];

        public void Reserve(int n)
        {
            if (Kept.Length >= n)
            {
                return;
            }
            var size = Math.Max(n, 2 * Kept.Length);
            (Kept, From, To) = (new int[size], new Point2f[size], new Point2f[size]);
        }
    }
}
