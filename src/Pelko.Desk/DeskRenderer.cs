using System.Numerics;
using OpenCvSharp;
using Pelko.Vision;

namespace Pelko.Desk;

/// <summary>
/// Renders the virtual desk: the open book's two pages of the current spread lying side by side at their printed
/// size on a wooden desk under a lamp, seen by a <see cref="DeskCamera"/> through a pinhole lens. Each surface is a
/// plane, so it is drawn by warping its picture with the exact homography of the camera, which makes the printed
/// pages' corners land where the camera model puts them. The desk keeps the pictures only of the pages that can come
/// into view (the open spread, its neighbours either side and the spread a leaf is turning from), read one after
/// another on a worker thread, so turning a leaf does not stall a frame on reading its pages and a jump to a far
/// spread waits only on the thread drawing the view; the others are let go. Every page is read once at the start,
/// after the first spread, to learn its picture's size.
/// </summary>
public sealed class DeskRenderer : IDisposable
{
    /// <summary>Side of one tile of the desk's wood, metres.</summary>
    private const double DeskTileMetres = 0.6;

    private static readonly Vector3 Lamp = new(0.08f, 0, 0.12f);

    private readonly Dictionary<string, (string ImagePath, double WidthMetres)> _entries;
    private readonly Dictionary<string, TaskCompletionSource<(int Width, int Height)>> _sizes;
    private readonly Dictionary<string, HeldPage> _held = new(StringComparer.Ordinal);
    private readonly List<Task> _reads = [];
    private readonly CancellationTokenSource _closing = new();
    private Task _reader = Task.CompletedTask;
    private readonly Mat _desk;

    /// <param name="pages">The printed pages, named "a-1", "a-2", … (spread k has letter 'a' + k − 1), each with its printed width.</param>
    public DeskRenderer(IEnumerable<(string Name, string ImagePath, double WidthMetres)> pages, CameraIntrinsics intrinsics)
    {
        _entries = pages.ToDictionary(p => p.Name, p => (p.ImagePath, p.WidthMetres), StringComparer.Ordinal);
        Intrinsics = intrinsics;
        SpreadCount = _entries.Keys.Select(SpreadOf).Where(k => k > 0).DefaultIfEmpty(0).Max();
        _desk = MakeWood(512);
        _sizes = _entries.Keys.ToDictionary(n => n, _ => new TaskCompletionSource<(int, int)>(TaskCreationOptions.RunContinuationsAsynchronously), StringComparer.Ordinal);
        HoldNear();
        foreach (var name in _entries.Keys.OrderBy(n => SpreadOf(n) == 0 ? int.MaxValue : SpreadOf(n)).ThenBy(n => n, StringComparer.Ordinal))
            Queue(_reader.ContinueWith(_ =>
            {
                if (!_sizes[name].Task.IsCompleted) Read(name).Dispose();
            }, _closing.Token, TaskContinuationOptions.None, TaskScheduler.Default));
    }

    /// <summary>The pages whose pictures the desk keeps now, by name.</summary>
    public IReadOnlyList<string> HeldPages => _held.Keys.Order(StringComparer.Ordinal).ToArray();

    public CameraIntrinsics Intrinsics { get; }

    public int SpreadCount { get; }

    /// <summary>How long turning the leaf over takes.</summary>
    public static readonly TimeSpan TurnTime = TimeSpan.FromSeconds(0.5);

    /// <summary>The open spread, from 1 (the one being turned to, while a leaf turns).</summary>
    public int Spread { get; private set; } = 1;

    /// <summary>A leaf turning over: the spread it leaves, when it started on the frame clock, and how long it takes.</summary>
    private (int From, TimeSpan Since, TimeSpan Duration)? _turn;

    /// <summary>Opens a spread at once, as if the book had been put down open there.</summary>
    public void Open(int spread)
    {
        Spread = spread;
        _turn = null;
        HoldNear();
    }

    /// <summary>
    /// Turns the leaves to a spread, taking <see cref="TurnTime"/> (or <paramref name="duration"/>, for a leaf
    /// flicked over) from <paramref name="now"/>: the turning leaf sweeps over the book, hiding and then showing the
    /// pages as a real one does, instead of one picture changing into another under a still camera.
    /// </summary>
    public void TurnTo(int spread, TimeSpan now, TimeSpan? duration = null)
    {
        if (spread == Spread) return;
        _turn = (Spread, now, duration ?? TurnTime);
        Spread = spread;
        HoldNear();
    }

    /// <summary>
    /// What lies on the desk at <paramref name="now"/>: the pages lying flat (wholly or partly in sight) and the page
    /// of the leaf standing up while one turns (null otherwise). A page of neither is hidden under others or in a
    /// closed part of the book.
    /// </summary>
    public (IReadOnlyList<string> Flat, string? Turning) Lying(TimeSpan now)
    {
        if (_turn is not { } turn || now - turn.Since >= turn.Duration)
            return ([PageName(Spread, 1), PageName(Spread, 2)], null);
        var progress = (now - turn.Since) / turn.Duration;
        var (from, to) = (turn.From, Spread);
        return (to > from, progress < 0.5) switch
        {
            (true, true) => ([PageName(from, 1), PageName(to, 2)], PageName(from, 2)),
            (true, false) => ([PageName(from, 1), PageName(to, 2)], PageName(to, 1)),
            (false, true) => ([PageName(to, 1), PageName(from, 2)], PageName(from, 1)),
            _ => ([PageName(to, 1), PageName(from, 2)], PageName(to, 2)),
        };
    }

    /// <summary>A flat page's corners in the image (top-left, top-right, bottom-right, bottom-left), null when one is behind the lens.</summary>
    public Vector2[]? Corners(DeskCamera camera, string name)
    {
        if (PagePlacement(name) is not { } place) return null;
        var (w, h) = ((float)place.Width / 2, (float)place.Height / 2);
        Vector3[] corners = [new(-w, 0, h), new(w, 0, h), new(w, 0, -h), new(-w, 0, -h)];
        var projected = corners.Select(c => Project(camera, place.Centre + c)).ToArray();
        return projected.All(p => p is not null) ? projected.Select(p => p!.Value).ToArray() : null;
    }

    public DeskConditions Conditions { get; set; } = new();

    /// <summary>The spread a page name belongs to ("b-1" → 2), 0 when the name is not a page name.</summary>
    public static int SpreadOf(string pageName) =>
        pageName.Length == 3 && pageName[0] is >= 'a' and <= 'z' && pageName[1] == '-' && pageName[2] is '1' or '2' ? pageName[0] - 'a' + 1 : 0;

    public static string PageName(int spread, int side) => $"{(char)('a' + spread - 1)}-{side}";

    public bool HasPage(string name) => _entries.ContainsKey(name);

    /// <summary>
    /// A page's place on the desk when its spread is open: centre, printed width and height in metres. Left pages lie
    /// left of the fold, right pages right of it.
    /// </summary>
    public (Vector3 Centre, double Width, double Height)? PagePlacement(string name)
    {
        if (!_entries.TryGetValue(name, out var entry)) return null;
        var (pixelWidth, pixelHeight) = _sizes[name].Task.GetAwaiter().GetResult();
        var side = name[2] == '1' ? -1 : 1;
        var centre = new Vector3((float)(side * entry.WidthMetres / 2), 0, 0);
        return (centre, entry.WidthMetres, entry.WidthMetres * pixelHeight / pixelWidth);
    }

    /// <summary>
    /// What the picture drawn at <paramref name="now"/> depends on: two equal views draw the same picture. Null when
    /// the picture changes by itself, while a leaf turns or the camera adds noise.
    /// </summary>
    public DeskView? StillView(DeskCamera camera, TimeSpan now) =>
        (_turn is { } turn && now - turn.Since < turn.Duration) || Conditions.NoiseSigma > 0
            ? null
            : new DeskView(camera.Position, camera.YawDegrees, camera.PitchDegrees, Spread, Conditions);

    /// <summary>Draws the view at <paramref name="now"/> (frame clock) into a new BGR image of the lens's size.</summary>
    public Mat Render(DeskCamera camera, TimeSpan now) => Capture(camera, now)();

    /// <summary>
    /// Takes the view at <paramref name="now"/> as it is (camera, spread, leaf, conditions) and gives what draws it into
    /// a new BGR image, on any thread, while the camera and the book move on. The pages it may draw are held until it
    /// has drawn, so it draws once.
    /// </summary>
    public Func<Mat> Capture(DeskCamera camera, TimeSpan now)
    {
        if (_turn is { } ended && now - ended.Since >= ended.Duration)
        {
            _turn = null;
            HoldNear();
        }
        var (still, spread, conditions) = (camera.Copy(), Spread, Conditions);
        (int From, double Progress)? turn = _turn is { } t ? (t.From, (now - t.Since) / t.Duration) : null;
        var pages = new Dictionary<string, HeldPage>(StringComparer.Ordinal);
        foreach (var k in turn is { } leaf ? [leaf.From, spread] : new[] { spread })
            foreach (var side in new[] { 1, 2 })
                if (_held.TryGetValue(PageName(k, side), out var page) && pages.TryAdd(PageName(k, side), page)) page.Hold();
        var drawn = 0;
        return () =>
        {
            if (Interlocked.Exchange(ref drawn, 1) != 0) throw new InvalidOperationException("a captured view of the desk is drawn once");
            try { return Draw(still, spread, turn, conditions, pages); }
            finally
            {
                foreach (var page in pages.Values) page.LetGo();
            }
        };
    }

    private Mat Draw(DeskCamera camera, int spread, (int From, double Progress)? turn, DeskConditions c, Dictionary<string, HeldPage> pages)
    {
        var k = Intrinsics;
        var frame = new Mat(k.Height, k.Width, MatType.CV_8UC3);
        var s = DeskTileMetres / _desk.Cols;
        using (var h = PlaneHomography(camera, new Vector3((float)(-DeskTileMetres / 2), 0, (float)(DeskTileMetres / 2)), new Vector3((float)s, 0, 0), new Vector3(0, 0, (float)-s)))
            Cv2.WarpPerspective(_desk, frame, h, frame.Size(), InterpolationFlags.Linear, BorderTypes.Wrap);

        if (turn is { } leaf)
            DrawTurn(frame, camera, pages, leaf.From, spread, leaf.Progress);
        else
        {
            DrawPage(frame, camera, pages, PageName(spread, 1), 0, 1, -1, 0);
            DrawPage(frame, camera, pages, PageName(spread, 2), 0, 1, 0, 1);
        }

        ApplyLight(frame, camera, c.Light);
        if (c.BlurSigma > 0) Cv2.GaussianBlur(frame, frame, new Size(0, 0), c.BlurSigma);
        if (c.NoiseSigma > 0)
        {
            using var wide = new Mat();
            frame.ConvertTo(wide, MatType.CV_16SC3);
            using var noise = new Mat(frame.Size(), MatType.CV_16SC3);
            Cv2.Randn(noise, Scalar.All(0), Scalar.All(c.NoiseSigma));
            Cv2.Add(wide, noise, wide);
            wide.ConvertTo(frame, MatType.CV_8UC3);
        }
        return frame;
    }

    /// <summary>
    /// The book while a leaf turns, <paramref name="progress"/> from 0 to 1. Turning forward, the old right page lifts
    /// from its outer edge and folds over to the left, where its back is the new left page; turning back, the
    /// mirror image. Seen from above the standing leaf is its page squeezed between the fold and its free edge.
    /// </summary>
    private void DrawTurn(Mat frame, DeskCamera camera, Dictionary<string, HeldPage> pages, int from, int to, double progress)
    {
        var forward = to > from;
        var edge = Math.Cos(Math.PI * progress);
        var (left, right) = (PageName(from, 1), PageName(from, 2));
        var (newLeft, newRight) = (PageName(to, 1), PageName(to, 2));
        if (forward)
        {
            if (progress < 0.5)
            {
                DrawPage(frame, camera, pages, left, 0, 1, -1, 0);
                DrawPage(frame, camera, pages, newRight, edge, 1, edge, 1);
                DrawPage(frame, camera, pages, right, 0, 1, 0, edge);
            }
            else
            {
                DrawPage(frame, camera, pages, left, 0, 1 + edge, -1, edge);
                DrawPage(frame, camera, pages, newRight, 0, 1, 0, 1);
                DrawPage(frame, camera, pages, newLeft, 0, 1, edge, 0);
            }
        }
        else if (progress < 0.5)
        {
            DrawPage(frame, camera, pages, right, 0, 1, 0, 1);
            DrawPage(frame, camera, pages, newLeft, 0, 1 - edge, -1, -edge);
            DrawPage(frame, camera, pages, left, 0, 1, -edge, 0);
        }
        else
        {
            DrawPage(frame, camera, pages, newLeft, 0, 1, -1, 0);
            DrawPage(frame, camera, pages, right, -edge, 1, -edge, 1);
            DrawPage(frame, camera, pages, newRight, 0, 1, 0, -edge);
        }
    }

    /// <summary>
    /// Draws the columns <paramref name="from"/> to <paramref name="to"/> (shares of the picture's width) of a page
    /// onto the book between <paramref name="left"/> and <paramref name="right"/> (in page widths from the fold), the
    /// page's full height.
    /// </summary>
    private void DrawPage(Mat frame, DeskCamera camera, Dictionary<string, HeldPage> pages, string name, double from, double to, double left, double right)
    {
        if (!pages.TryGetValue(name, out var held) || held.Pictures() is not { } page || right - left < 1e-3 || to - from < 1e-3) return;
        var (width, height) = (page.PrintedWidthMetres, page.PrintedHeightMetres);
        var centre = new Vector3((float)((left + right) / 2 * width), 0, 0);
        var depth = Vector3.Dot(centre - camera.Position, camera.Forward);
        var pixelsPerPixel = depth > 0.01f ? Intrinsics.Fx * (width / page.PixelWidth) / depth : 1;
        var picture = page.Level(pixelsPerPixel >= 1 ? 0 : (int)Math.Floor(Math.Log2(1 / pixelsPerPixel)), out _);
        var (cols, rows) = (picture.Cols, picture.Rows);
        var (c0, c1) = ((int)Math.Round(from * cols), (int)Math.Round(to * cols));
        if (c1 - c0 < 1) return;
        using var part = picture.SubMat(0, rows, c0, c1);
        var topLeft = new Vector3((float)(left * width), 0, (float)(height / 2));
        var stepU = new Vector3((float)((right - left) * width / (c1 - c0)), 0, 0);
        var bottomLeft = topLeft + new Vector3(0, 0, (float)-height);
        var stepAcross = stepU * (c1 - c0);
        // Only the box the page covers in the view is warped into: warping walks every pixel it writes to.
        if (Box(camera, [topLeft, topLeft + stepAcross, bottomLeft + stepAcross, bottomLeft], frame) is not { } box) return;
        using var h = PlaneHomography(camera, topLeft, stepU, new Vector3(0, 0, (float)(-height / rows)), box.X, box.Y);
        using var into = new Mat(frame, box);
        Cv2.WarpPerspective(part, into, h, box.Size, InterpolationFlags.Linear, BorderTypes.Transparent);
    }

    /// <summary>
    /// The box of the view a flat quad on the desk covers, a pixel wider each side and cut to the frame; the whole
    /// frame when a corner lies behind the lens, null when the quad is wholly outside.
    /// </summary>
    private Rect? Box(DeskCamera camera, Vector3[] corners, Mat frame)
    {
        var whole = new Rect(0, 0, frame.Cols, frame.Rows);
        var points = corners.Select(c => Project(camera, c)).ToArray();
        if (points.Any(p => p is null)) return whole;
        var left = Math.Max(0, (int)Math.Floor(points.Min(p => p!.Value.X)) - 1);
        var top = Math.Max(0, (int)Math.Floor(points.Min(p => p!.Value.Y)) - 1);
        var right = Math.Min(frame.Cols, (int)Math.Ceiling(points.Max(p => p!.Value.X)) + 2);
        var bottom = Math.Min(frame.Rows, (int)Math.Ceiling(points.Max(p => p!.Value.Y)) + 2);
        return right > left && bottom > top ? new Rect(left, top, right - left, bottom - top) : null;
    }

    /// <summary>Where a desk point appears in the image (pixels, OpenCV orientation), null when behind the lens.</summary>
    public Vector2? Project(DeskCamera camera, Vector3 deskPoint)
    {
        var d = deskPoint - camera.Position;
        var (x, y, z) = (Vector3.Dot(d, camera.Right), -Vector3.Dot(d, camera.Up), Vector3.Dot(d, camera.Forward));
        if (z <= 1e-4f) return null;
        var k = Intrinsics;
        return new Vector2((float)(k.Fx * x / z + k.Cx), (float)(k.Fy * y / z + k.Cy));
    }

    /// <summary>
    /// The homography taking picture pixel (u, v) of a plane whose pixel (0, 0) lies at <paramref name="origin"/>
    /// and whose pixel steps are <paramref name="stepU"/>, <paramref name="stepV"/> on the desk to image pixels
    /// (counted from <paramref name="left"/>, <paramref name="top"/>).
    /// </summary>
    private Mat PlaneHomography(DeskCamera camera, Vector3 origin, Vector3 stepU, Vector3 stepV, int left = 0, int top = 0)
    {
        var k = Intrinsics;
        var (right, down, forward) = (camera.Right, -camera.Up, camera.Forward);
        double[] Column(Vector3 v) => [Vector3.Dot(v, right), Vector3.Dot(v, down), Vector3.Dot(v, forward)];
        var a = Column(stepU);
        var b = Column(stepV);
        var t = Column(origin - camera.Position);
        var h = new Mat(3, 3, MatType.CV_64FC1);
        for (var row = 0; row < 3; row++)
        {
            double Lens(double[] c) => row switch
            {
                0 => k.Fx * c[0] + (k.Cx - left) * c[2],
                1 => k.Fy * c[1] + (k.Cy - top) * c[2],
                _ => c[2],
            };
            h.Set(row, 0, Lens(a));
            h.Set(row, 1, Lens(b));
            h.Set(row, 2, Lens(t));
        }
        return h;
    }

    /// <summary>
    /// A lamp's pool of light on the desk, times the room light, worked out on a coarse grid, smoothed up and
    /// multiplied in at 8 bits (the light never brightens, so 1/255 steps are finer than the picture's own).
    /// </summary>
    [ThreadStatic]
    private static byte[]? t_light;

    private void ApplyLight(Mat frame, DeskCamera camera, double roomLight)
    {
        const int gridWidth = 40, gridHeight = 30;
        var k = Intrinsics;
        var levels = t_light ??= new byte[gridWidth * gridHeight];
        for (var gy = 0; gy < gridHeight; gy++)
            for (var gx = 0; gx < gridWidth; gx++)
            {
                var u = (gx + 0.5) * k.Width / gridWidth;
                var v = (gy + 0.5) * k.Height / gridHeight;
                var ray = camera.Right * (float)((u - k.Cx) / k.Fx) - camera.Up * (float)((v - k.Cy) / k.Fy) + camera.Forward;
                var along = ray.Y < -1e-5f ? -camera.Position.Y / ray.Y : 1e4f;
                var hit = camera.Position + ray * along;
                var d2 = Vector3.DistanceSquared(hit, Lamp);
                levels[gy * gridWidth + gx] = Byte(255 * roomLight * (0.62 + 0.38 / (1 + d2 / 0.09)));
            }
        using var grid = Mat.FromPixelData(gridHeight, gridWidth, MatType.CV_8UC1, levels);
        using var light = new Mat();
        Cv2.Resize(grid, light, frame.Size(), 0, 0, InterpolationFlags.Linear);
        using var colour = new Mat();
        Cv2.CvtColor(light, colour, ColorConversionCodes.GRAY2BGR);
        Cv2.Multiply(frame, colour, frame, 1 / 255.0);
    }

    /// <summary>
    /// Holds the pages that can come into view (the open spread's first, then the next, the one before and the one a
    /// leaf is turning from) and lets go of the others.
    /// </summary>
    private void HoldNear()
    {
        var spreads = new[] { Spread, Spread + 1, Spread - 1 }.Concat(_turn is { } turn ? [turn.From] : []).Where(k => k >= 1 && k <= SpreadCount);
        var near = spreads.SelectMany(k => new[] { PageName(k, 1), PageName(k, 2) }).Where(_entries.ContainsKey).Distinct().ToList();
        foreach (var (name, page) in _held.Where(h => !near.Contains(h.Key)).ToArray())
        {
            _held.Remove(name);
            page.LetGo();
        }
        foreach (var name in near.Where(n => !_held.ContainsKey(n)))
        {
            var page = new HeldPage(_reader, () => Read(name), _closing.Token);
            _held[name] = page;
            Queue(page.Reading);
        }
    }

    /// <summary>Puts a read last on the reader, which reads one page at a time.</summary>
    private void Queue(Task read)
    {
        _reads.RemoveAll(r => r.IsCompleted);
        _reads.Add(read);
        _reader = read;
    }

    /// <summary>Reads a page's pictures on the reader, learning its size; a page that cannot be read throws, here and where its size is asked.</summary>
    private DeskPage Read(string name)
    {
        var (imagePath, widthMetres) = _entries[name];
        try
        {
            var page = new DeskPage(name, imagePath, widthMetres);
            _sizes[name].TrySetResult((page.PixelWidth, page.PixelHeight));
            return page;
        }
        catch (Exception e)
        {
            // Whoever waits for the page's size hears why instead of waiting for ever.
            _sizes[name].TrySetException(e);
            throw;
        }
    }

    /// <summary>Plain, low-contrast wood grain that tiles seamlessly, so the desk gives the tracker little to find.</summary>
    private static Mat MakeWood(int size)
    {
        var wood = new Mat(size, size, MatType.CV_8UC3);
        var random = new Random(7);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var (fx, fy) = (x / (double)size, y / (double)size);
                var grain = Math.Sin(2 * Math.PI * (9 * fy + 0.35 * Math.Sin(2 * Math.PI * 2 * fx) + 0.08 * Math.Sin(2 * Math.PI * 7 * fx)));
                var shade = 10 * grain + random.Next(-3, 4);
                wood.Set(y, x, new Vec3b(Byte(70 + shade * 0.6), Byte(112 + shade), Byte(156 + shade * 1.2)));
            }
        Cv2.GaussianBlur(wood, wood, new Size(0, 0), 1.5);
        return wood;
    }

    private static byte Byte(double v) => (byte)Math.Clamp(Math.Round(v), 0, 255);

    public void Dispose()
    {
        _closing.Cancel();
        // A page being read is let finish; one not started is cancelled, one that failed has nothing to free.
        try { Task.WaitAll(_reads); }
        catch (AggregateException) { }
        foreach (var page in _held.Values) page.LetGo();
        _held.Clear();
        _closing.Dispose();
        _desk.Dispose();
    }
}
