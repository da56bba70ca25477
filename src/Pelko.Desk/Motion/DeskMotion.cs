using System.Diagnostics;
using System.Numerics;
using OpenCvSharp;
using Pelko.Desk.Synthetic;
using Pelko.Vision;
using Pelko.Vision.Publishing;

namespace Pelko.Desk.Motion;

/// <summary>
/// Seeded motions over the virtual desk with the book's printed pages: leaves turned one spread on, jumps of several
/// spreads, leaves flicked over in a few frames, and the camera swept across the desk and back. Every frame goes through a
/// fresh tracker, and every pose it reports is judged against where the desk has that page: a pose for a page that
/// lies hidden (under another, or in a closed part of the book), or one off its own paper, is a wrong-page frame.
/// The page of a leaf standing up while it turns is not judged.
/// </summary>
public sealed class DeskMotion : IDisposable
{
    private const double FrameSeconds = 1.0 / 30;
    private const int SettleFrames = 15;
    private const int Frames = 80;

    public DeskMotion()
    {
        var entries = TargetFolder.Read(PagesFolder(), TextWriter.Null);
        Intrinsics = CameraIntrinsics.FromHorizontalFieldOfView(640, 480, 60);
        Desk = new DeskRenderer(entries.Select(e => (e.Name, e.ImagePath, e.WidthMetres)), Intrinsics);
        Database = new TargetDatabase();
        foreach (var e in entries)
        {
            Database.AddTarget(e.Name, e.ImagePath, e.WidthMetres);
        }
        Database.Build();
    }

    public CameraIntrinsics Intrinsics { get; }

    public DeskRenderer Desk { get; }

    public TargetDatabase Database { get; }

    /// <summary>content/print/pages, found above the running assembly or the working folder.</summary>
    public static string PagesFolder()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var pages = Path.Combine(dir.FullName, "content", "print", "pages");
                if (File.Exists(Path.Combine(pages, TargetFolder.ManifestName)))
                {
                    return pages;
                }
            }
        }
        throw new DirectoryNotFoundException($"content/print/pages was not found above {AppContext.BaseDirectory} or {Directory.GetCurrentDirectory()}");
    }

    /// <summary>
    /// Runs one seeded sequence of the kind through a fresh tracker; <paramref name="turn"/> sets the spreads turned
    /// from and to instead of the seed.
    /// </summary>
    public MotionOutcome Run(MotionKind kind, int seed, (int From, int To)? turn = null, TrackerOptions? options = null)
    {
        var random = new Random(seed);
        var spreads = Desk.SpreadCount;
        var from = 1 + random.Next(spreads);
        var to = kind switch
        {
            MotionKind.Turn => from == spreads || (from > 1 && random.Next(2) == 0) ? from - 1 : from + 1,
            MotionKind.Jump => Other(random, from, spreads, 2),
            MotionKind.Flick => Other(random, from, spreads, 1),
            _ => random.Next(2) == 0 ? Other(random, from, spreads, 1) : from,
        };
        (from, to) = turn ?? (from, to);
        var turnFrames = kind == MotionKind.Flick ? 2 + random.Next(3) : 15;
        var distance = (float)(0.35 + 0.25 * random.NextDouble());
        var tilt = (float)(40 * random.NextDouble());
        var yaw = (float)(20 * random.NextDouble() - 10);
        var start = new Vector3((float)(0.16 * random.NextDouble() - 0.08), 0, (float)(0.06 * random.NextDouble() - 0.03));
        // A sweep goes off across the desk (past the book's edge or beyond) and back onto the book in 8 to 30
        // frames, then holds.
        var sweepFrames = 8 + random.Next(23);
        var sweepFar = new Vector3((float)((random.Next(2) == 0 ? -1 : 1) * (0.12 + 0.33 * random.NextDouble())), 0, (float)(0.1 * random.NextDouble() - 0.05));
        var sweepEnd = new Vector3((float)(0.16 * random.NextDouble() - 0.08), 0, start.Z);
        var noise = random.Next(3) == 0 ? 6.0 : 0.0;

        var camera = new DeskCamera();
        Desk.Open(from);
        Desk.Conditions = new DeskConditions(NoiseSigma: noise);
        using var tracker = new TargetTracker(Database, Intrinsics, options);
        var outcome = new MotionOutcome(kind, seed, from, to);
        var eventEnd = SettleFrames + (kind == MotionKind.Sweep ? sweepFrames : turnFrames);
        var waiting = new Dictionary<string, int>();
        for (var f = 0; f < Frames; f++)
        {
            var now = TimeSpan.FromSeconds(f * FrameSeconds);
            if (f == SettleFrames && to != from)
            {
                Desk.TurnTo(to, now, TimeSpan.FromSeconds(turnFrames * FrameSeconds));
            }
            var sweep = kind == MotionKind.Sweep ? Math.Clamp((f - SettleFrames) / (double)sweepFrames, 0, 1) : 0;
            // A hand-held camera is never quite still.
            var shake = new Vector3((float)(0.003 * Math.Sin(f * 0.7 + seed)), 0, (float)(0.003 * Math.Cos(f * 0.5 + seed)));
            var aim = sweep < 0.5 ? Vector3.Lerp(start, sweepFar, (float)(2 * sweep)) : Vector3.Lerp(sweepFar, sweepEnd, (float)(2 * sweep - 1));
            camera.LookAtPoint(aim + shake, distance, tilt);
            camera.Turn(yaw, 0);
            using var picture = Desk.Render(camera, now);
            var frame = SyntheticPage.ToFrame(picture, now);
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            var clock = Stopwatch.StartNew();
            var results = tracker.Process(frame);
            var ms = clock.Elapsed.TotalMilliseconds;
            var cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds;
            var seen = results.Targets.Any(t => t.Status is TargetStatus.Detected or TargetStatus.Tracked or TargetStatus.Limited);
            (seen ? outcome.TrackingMs : outcome.SearchMs).Add(ms);
            (seen ? outcome.TrackingCpuMs : outcome.SearchCpuMs).Add(cpuMs);
            outcome.Frames++;

            var (flat, turning) = Desk.Lying(now);
            var wrong = results.Targets.Where(t => t.Target.Name != turning && !OnOwnPaper(t, flat, camera)).ToArray();
            if (wrong.Length > 0)
            {
                outcome.WrongFrames++;
                outcome.Wrong.Add($"frame {f}: " + string.Join(", ", wrong.Select(t => $"{t.Target.Name} {t.Status}")));
            }
            if (f == eventEnd)
            {
                foreach (var name in flat.Where(n => VisibleShare(camera, n) >= 0.5))
                {
                    waiting[name] = f;
                }
            }
            if (f >= eventEnd)
            {
                foreach (var name in waiting.Keys.ToArray())
                {
                    if (results.Find(name) is { Status: TargetStatus.Detected or TargetStatus.Tracked or TargetStatus.Limited } found && OnOwnPaper(found, flat, camera))
                    {
                        outcome.FindMs.Add((f - waiting[name]) * FrameSeconds * 1000 + ms);
                        waiting.Remove(name);
                    }
                }
            }
        }
        outcome.NotFound = waiting.Count;
        return outcome;
    }

    private static int Other(Random random, int from, int spreads, int least)
    {
        var choices = Enumerable.Range(1, spreads).Where(s => Math.Abs(s - from) >= least).ToArray();
        return choices[random.Next(choices.Length)];
    }

    /// <summary>
    /// Whether a reported pose lies on its own page's paper: every part of it in view is where the desk has that
    /// page, within a quarter of the page's size (and at least 10 px). A pose of a hidden page is wrong as soon as
    /// any of it is in view; one wholly outside the view shows nothing on any paper.
    /// </summary>
    private bool OnOwnPaper(TargetResult result, IReadOnlyList<string> flat, DeskCamera camera)
    {
        if (!flat.Contains(result.Target.Name))
        {
            return result.Corners.Count == 4 && !InView(result.Corners);
        }
        if (Desk.Corners(camera, result.Target.Name) is not { } truth || result.Corners.Count != 4)
        {
            return true;
        }
        using var trueMap = Cv2.GetPerspectiveTransform(Unit, truth.Select(p => new Point2f(p.X, p.Y)).ToArray());
        using var reportedMap = Cv2.GetPerspectiveTransform(Unit, result.Corners.Select(p => new Point2f(p.X, p.Y)).ToArray());
        var samples = new List<Point2f>();
        for (var j = 0; j <= 4; j++)
        {
            for (var i = 0; i <= 4; i++)
            {
                samples.Add(new Point2f(i / 4f, j / 4f));
            }
        }
        var expected = Cv2.PerspectiveTransform(samples, trueMap);
        var reported = Cv2.PerspectiveTransform(samples, reportedMap);
        var tolerance = Math.Max(10, 0.25 * Math.Sqrt(Math.Abs(Cv2.ContourArea(truth.Select(p => new Point2f(p.X, p.Y))))));
        for (var k = 0; k < samples.Count; k++)
        {
            var e = expected[k];
            if (e.X < 0 || e.Y < 0 || e.X >= Intrinsics.Width || e.Y >= Intrinsics.Height)
            {
                continue;
            }
            if (Math.Sqrt(Math.Pow(e.X - reported[k].X, 2) + Math.Pow(e.Y - reported[k].Y, 2)) > tolerance)
            {
                return false;
            }
        }
        return true;
    }

    private bool InView(IReadOnlyList<Vector2> corners)
    {
        Point2f[] frame = [new(0, 0), new(Intrinsics.Width, 0), new(Intrinsics.Width, Intrinsics.Height), new(0, Intrinsics.Height)];
        var quad = corners.Select(p => new Point2f(p.X, p.Y)).ToArray();
        return Cv2.IntersectConvexConvex(quad, frame, out _) > 0;
    }

    /// <summary>Share of a flat page inside the frame.</summary>
    public double VisibleShare(DeskCamera camera, string name)
    {
        if (Desk.Corners(camera, name) is not { } truth)
        {
            return 0;
        }
        var quad = truth.Select(p => new Point2f(p.X, p.Y)).ToArray();
        var area = Math.Abs(Cv2.ContourArea(quad));
        if (area < 1)
        {
            return 0;
        }
        Point2f[] frame = [new(0, 0), new(Intrinsics.Width, 0), new(Intrinsics.Width, Intrinsics.Height), new(0, Intrinsics.Height)];
        return Cv2.IntersectConvexConvex(quad, frame, out _) / area;
    }

    private static readonly Point2f[] Unit = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];

    public void Dispose()
    {
        Desk.Dispose();
        Database.Dispose();
    }
}
