using System.Diagnostics;
using System.Text.Json;
using Pelko.Bench.Load;
using Pelko.Desk.Motion;
using Pelko.Desktop.Cameras;
using Pelko.Desktop.Host;
using Pelko.Desktop.Platform;
using Pelko.Host.Bench;

// The desktop host's frame work time (median, p99) for the AR scene through a scripted reading of the whole book on
// the virtual desk, with the tracker running, beside an empty scene with the same camera and tracker in the same run.
// The host times each frame from input to the buffer swap, as --frame-stats reports it. A third run holds the camera
// away from the book in the AR scene, so the tracker searches every frame. Each run also gives the cores the process
// used on average (its processor time over the run's wall time: the host, the software renderer and the tracker).
// A fourth run looks away from the book and back at a page ten times, and reads from the log how long each page took
// from the frame the camera turned to it to the frame its first pose reached the scene.
// An allocation run (--alloc, alone) reads the book as the first run does and counts the bytes allocated a frame on
// the main thread, the tracker's worker and all threads together.
// A jump run (--jump, alone) jumps the desk's camera between two frames, to the facing page, nearer, across the
// page, from and to bare desk, and counts the window's frames until the scene draws a picture taken after the jump
// with its pages' pieces on their own paper.
// Run in a display (or `xvfb-run -a`): dotnet run -c Release --project bench/Pelko.Host.Bench [-- --spreads N]
// [--first-pose: the fourth run alone] [--jump: the jump run alone, --keep-log keeps its log]
// [--alloc: the bytes allocated a frame by thread while reading, alone; --alloc-types adds which thread allocates
// which types, from the runtime's allocation ticks, whose listener allocates a little itself] [--busy K: K busy loops load the machine meanwhile]
var spreads = Array.IndexOf(args, "--spreads") is var at and >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var n) && n is >= 1 and <= 10 ? n : 10;
var busy = Array.IndexOf(args, "--busy") is var b and >= 0 && b + 1 < args.Length && int.TryParse(args[b + 1], out var k) && k >= 0 ? k : 0;
var firstPoseOnly = args.Contains("--first-pose");
var folder = Directory.CreateTempSubdirectory("pelko-host-bench-").FullName;
using var load = new BusyLoops(busy);

var reading = new List<string> { "wait 1", "click Warning1OK", "wait 0.3", "click Warning2OK", "wait 0.5" };
for (var spread = 1; spread <= spreads; spread++)
{
    var letter = (char)('a' + spread - 1);
    reading.Add($"look-at-page {letter}-1");
    reading.Add("wait 1.5");
    reading.Add($"look-at-page {letter}-2");
    reading.Add("wait 1");
}
reading.Add("look-away");
reading.Add("wait 1");
var seconds = 3 + spreads * 2.5;

// Ten looks, each at a page of another spread, turned to while the camera looks away so no leaf is turning.
var looks = new List<string> { "wait 1", "click Warning1OK", "wait 0.3", "click Warning2OK", "wait 0.5" };
for (var look = 0; look < 10; look++)
{
    var spread = look % spreads + 1;
    looks.AddRange(["look-away", $"turn-to-spread {spread}", "wait 1.5", $"look-at-page {(char)('a' + spread - 1)}-{look % 2 + 1}", "wait 1.5"]);
}

(Report Frames, double Cores) Measure(string scene, IEnumerable<string> script, string name = "", FirstPoseProbe? probe = null, JumpProbe? jumper = null, ArCameraPart? jumpCamera = null, AllocationProbe? bytes = null)
{
    var processor = Process.GetCurrentProcess().TotalProcessorTime;
    var wall = Stopwatch.StartNew();
    var scriptFile = Path.Combine(folder, scene + name + ".script");
    var statsFile = Path.Combine(folder, scene + name + ".json");
    File.WriteAllLines(scriptFile, [.. script, "quit"]);
    var camera = probe?.Camera ?? jumpCamera ?? bytes?.Camera ?? new ArCameraPart(CameraChoice.Desk);
    var exit = new DesktopHost(new HostOptions
    {
        Scene = scene,
        Script = scriptFile,
        LogFile = Path.Combine(folder, scene + name + ".log"),
        Folders = new XdgFolders(Path.Combine(folder, "data")),
        FrameStats = statsFile,
    }, probe is not null ? [camera, probe] : jumper is not null ? [jumper, camera] : bytes is not null ? [camera, bytes] : [camera]).Run();
    if (exit != 0) throw new InvalidOperationException($"the {scene} run ended with code {exit}; see {Path.Combine(folder, scene + name + ".log")}");
    var cores = (Process.GetCurrentProcess().TotalProcessorTime - processor) / wall.Elapsed;
    return (JsonSerializer.Deserialize<Report>(File.ReadAllText(statsFile))!, cores);
}

if (args.Contains("--alloc"))
{
    using var sampler = args.Contains("--alloc-types") ? new AllocationSampler() : null;
    var bytes = new AllocationProbe(new ArCameraPart(CameraChoice.Desk), sampler);
    Measure("ARScene", reading, "-alloc", bytes: bytes);
    var (main, tracker, all, frames) = bytes.PerFrame;
    Console.WriteLine($"allocated a frame while reading {spreads} spread{(spreads == 1 ? "" : "s")} ({frames} frames after the first {AllocationProbe.SettleSeconds:F0} s): " +
        $"main thread {main:F1} KB (median {bytes.MainMedian:F1}), tracker's worker {tracker:F1} KB, other threads {all - main - tracker:F1} KB, all threads {all:F1} KB");
    if (sampler is not null)
        foreach (var line in sampler.Describe(30, frames)) Console.WriteLine(line);
    Directory.Delete(folder, recursive: true);
    return;
}

if (args.Contains("--jump"))
{
    (CameraSpot, CameraSpot)[] jumps =
    [
        (new("a-1", 0.25f), new("a-2", 0.25f)),
        (new("c-2", 0.3f, 20), new("c-1", 0.3f)),
        (new("b-1", 0.45f), new("b-1", 0.22f, 35)),
        (new("d-2", 0.3f), new("d-2", 0.3f, 0, 0.09f, 0.05f)),
        (new("f-1", 0.25f), new("f-1", 0.25f, 0, 0.05f)),
        (new(null), new("e-1", 0.35f, 15)),
        (new("g-2", 0.35f), new(null)),
        (new("h-1", 0.5f, 30), new("h-2", 0.3f)),
    ];
    var jumpCamera = new ArCameraPart(CameraChoice.Desk);
    var jumper = new JumpProbe(jumpCamera, jumps);
    var jumpScript = new List<string> { "wait 1", "click Warning1OK", "wait 0.3", "click Warning2OK", $"wait {JumpProbe.Seconds(jumps.Length) + 0.5}" };
    Measure("ARScene", jumpScript, "-jumps", jumper: jumper, jumpCamera: jumpCamera);
    Console.WriteLine($"window frames after a jump of the desk's camera until the scene's pieces are on their pages again{(busy > 0 ? $" ({busy} busy loops)" : "")} (1: the frame right after the jump):");
    foreach (var ((from, to, frames, ms, off), stages) in jumper.Outcomes.Zip(jumper.Stages))
        Console.WriteLine($"  {from} → {to}: {(frames is { } f ? $"{f} frames ({ms:F0} ms)" : "not within the hold")}{(off > 0 ? $", {off} frames with a piece off its page" : "")}; {stages}");
    var settled = jumper.Outcomes.Where(o => o.Frames is not null).Select(o => (double)o.Frames!.Value).ToList();
    Console.WriteLine($"  median {(settled.Count > 0 ? Median(settled) : double.NaN):F0}, max {(settled.Count > 0 ? settled.Max() : double.NaN):F0} frames; {jumper.Outcomes.Count(o => o.Frames is null)} not settled, {jumper.Outcomes.Sum(o => o.OffFrames)} frames with a piece off its page");
    if (args.Contains("--keep-log")) Console.WriteLine($"  log: {Path.Combine(folder, "ARScene-jumps.log")}");
    else Directory.Delete(folder, recursive: true);
    return;
}

if (!firstPoseOnly)
{
    var (empty, emptyCores) = Measure("Empty", [$"wait {seconds}"]);
    var (ar, arCores) = Measure("ARScene", reading);
    var (searching, searchingCores) = Measure("ARScene", ["wait 1", "click Warning1OK", "wait 0.3", "click Warning2OK", "look-away", $"wait {Math.Min(seconds, 15)}"]);
    Console.WriteLine($"frame work, ms (the AR scene read through {spreads} spread{(spreads == 1 ? "" : "s")} on the virtual desk)");
    Console.WriteLine("scene         frames  median     p99    mean     max  cores");
    foreach (var (name, r, c) in new[] { ("empty", empty, emptyCores), ("AR reading", ar, arCores), ("AR searching", searching, searchingCores) })
        Console.WriteLine($"{name,-12} {r.frames,7} {r.medianMs,7:F2} {r.p99Ms,7:F2} {r.meanMs,7:F2} {r.maxMs,7:F2} {c,6:F2}");
    Console.WriteLine($"AR / empty: median {ar.medianMs / empty.medianMs:F2}, p99 {ar.p99Ms / empty.p99Ms:F2}");
    Console.WriteLine($"AR p99 {(ar.p99Ms <= 1000.0 / 60 ? "within" : "over")} a 60 fps frame (16.7 ms)");
}
var probe = new FirstPoseProbe(new ArCameraPart(CameraChoice.Desk));
Measure("ARScene", looks, "-looks", probe);
var firstPoses = FirstPoses(File.ReadAllLines(Path.Combine(folder, "ARScene-looks.log")));
Console.WriteLine($"first pose in the app after the camera turns to a page ({firstPoses.Count} looks): " +
    (firstPoses.Count == 0 ? "none found" : $"median {Median(firstPoses):F0} ms, max {firstPoses.Max():F0} ms; each: {string.Join(", ", firstPoses.Select(ms => $"{ms:F0}"))} ms"));
if (probe.Looks.Count > 0)
{
    Console.WriteLine($"  its stages (wall clock, median / max over {probe.Looks.Count}): camera moved to the tracker's result {Median([.. probe.Looks.Select(l => l.ToResult)]):F0} / {probe.Looks.Max(l => l.ToResult):F0} ms, " +
        $"of which the tracker's work on that frame {Median([.. probe.Looks.Select(l => l.Tracker)]):F0} / {probe.Looks.Max(l => l.Tracker):F0} ms; result to the scene {Median([.. probe.Looks.Select(l => l.ToScene)]):F0} / {probe.Looks.Max(l => l.ToScene):F0} ms");
}
Console.WriteLine($"  the desk's view drawn (640×480, on one worker): median {DeskDrawing():F1} ms");
Directory.Delete(folder, recursive: true);

// What drawing one view of the desk costs, outside the window: the book's pages at the reading distance.
static double DeskDrawing()
{
    var pages = Pelko.Vision.Publishing.TargetFolder.Read(Pelko.Desk.Motion.DeskMotion.PagesFolder(), TextWriter.Null);
    using var desk = new Pelko.Desk.DeskRenderer(pages.Select(e => (e.Name, e.ImagePath, e.WidthMetres)), Pelko.Vision.CameraIntrinsics.FromHorizontalFieldOfView(640, 480, 60));
    var camera = new Pelko.Desk.DeskCamera();
    var buffer = new byte[640 * 480 * 4];
    var times = new List<double>();
    for (var i = 0; i < 21; i++)
    {
        camera.LookAtPoint(desk.PagePlacement("a-1")!.Value.Centre, 0.4f + 0.01f * i, 0);
        var clock = Stopwatch.StartNew();
        using (var picture = desk.Render(camera, TimeSpan.FromSeconds(10 + i))) FramePixels.ToRgba(picture, buffer);
        if (i > 0) times.Add(clock.Elapsed.TotalMilliseconds);
    }
    return Median(times);
}

// From the log: for each "virtual desk: looking at NAME" with the page then without a pose, the frame-clock time from
// the frame the camera moved ("bench: the desk camera moved": the script's own line carries the frame before's time)
// to the first "tracker: NAME STATUS" with a pose.
static List<double> FirstPoses(string[] log)
{
    var times = new List<double>();
    (string Page, double? Since)? looking = null;
    var posed = new HashSet<string>();
    foreach (var line in log)
    {
        var parts = line.TrimStart().Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 3 || !double.TryParse(parts[0], System.Globalization.CultureInfo.InvariantCulture, out var time)) continue;
        var text = parts[2].Trim();
        if (text.StartsWith("virtual desk: looking at ", StringComparison.Ordinal))
        {
            var page = text["virtual desk: looking at ".Length..].Split(' ')[0];
            looking = posed.Contains(page) ? null : (page, null);
        }
        else if (text == "bench: the desk camera moved" && looking is { Since: null } moved)
        {
            looking = (moved.Page, time);
        }
        else if (text.StartsWith("tracker: ", StringComparison.Ordinal) && text.Split(' ') is [_, var name, var status, ..])
        {
            var pose = status is "Detected" or "Tracked" or "Limited" or "ExtendedTracked";
            if (pose) posed.Add(name);
            else posed.Remove(name);
            if (pose && looking is { Since: { } since } l && l.Page == name)
            {
                times.Add((time - since) * 1000);
                looking = null;
            }
        }
    }
    return times;
}

static double Median(List<double> values) => values.Order().ElementAt((values.Count - 1) / 2);

internal sealed record Report(string? scene, int frames, double medianMs, double p99Ms, double meanMs, double maxMs);
