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
        _paper = new PaperCheck(Desk);
    }

    private readonly PaperCheck _paper;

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
            var wrong = results.Targets.Where(t => t.Target.Name != turning && !_paper.OnOwnPaper(t, flat, camera)).ToArray();
            if (wrong.Length > 0)
            {
                outcome.WrongFrames++;
                outcome.Wrong.Add($"frame {f}: " + string.Join(", ", wrong.Select(t => $"{t.Target.Name} {t.Status}")));
            }
            if (f == eventEnd)
            {
                foreach (var name in flat.Where(n => _paper.VisibleShare(camera, n) >= 0.5))
                {
                    waiting[name] = f;
                }
            }
            if (f >= eventEnd)
            {
                foreach (var name in waiting.Keys.ToArray())
                {
                    if (results.Find(name) is { Status: TargetStatus.Detected or TargetStatus.Tracked or TargetStatus.Limited } found && _paper.OnOwnPaper(found, flat, camera))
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

    /// <summary>
    /// The camera held at <paramref name="from"/> (by hand, never quite still, or on a stand) until its pages are
    /// followed, then jumped to <paramref name="to"/> between two frames and held there: every frame goes through a
    /// fresh tracker and every pose is judged against where the desk has its page. Both spots lie on one spread.
    /// </summary>
    public JumpOutcome Jump(CameraSpot from, CameraSpot to, bool handHeld = true, TrackerOptions? options = null)
    {
        var spread = DeskRenderer.SpreadOf(from.Page ?? to.Page ?? "a-1");
        Desk.Open(spread == 0 ? 1 : spread);
        Desk.Conditions = new DeskConditions();
        var camera = new DeskCamera();
        using var tracker = new TargetTracker(Database, Intrinsics, options);
        int? settled = null;
        var staleFrames = 0;
        var notes = new List<string>();
        for (var f = 0; f < SettleFrames + JumpHoldFrames; f++)
        {
            var now = TimeSpan.FromSeconds(f * FrameSeconds);
            var after = f - SettleFrames;
            (after < 0 ? from : to).Aim(Desk, camera);
            var shake = handHeld ? 0.002f * MathF.Sin(f * 0.9f) : 0;
            camera.Slide(shake, 0.7f * shake);
            using var picture = Desk.Render(camera, now);
            var results = tracker.Process(SyntheticPage.ToFrame(picture, now));
            if (after < 0)
            {
                continue;
            }
            var (off, missing) = _paper.Judge(results.Targets, Desk.Lying(now).Flat, camera);
            if (off.Length > 0)
            {
                staleFrames++;
                notes.Add($"frame {after + 1}: {string.Join(", ", off)} off its paper");
            }
            if (settled is null && off.Length == 0 && missing.Length == 0)
            {
                settled = after + 1;
            }
            else if (settled is null && missing.Length > 0)
            {
                notes.Add($"frame {after + 1}: {string.Join(", ", missing)} not found");
            }
        }
        return new JumpOutcome(from, to, settled, staleFrames, notes);
    }

    private const int JumpHoldFrames = 30;

    private static int Other(Random random, int from, int spreads, int least)
    {
        var choices = Enumerable.Range(1, spreads).Where(s => Math.Abs(s - from) >= least).ToArray();
        return choices[random.Next(choices.Length)];
    }

    public void Dispose()
    {
        Desk.Dispose();
        Database.Dispose();
    }
}
