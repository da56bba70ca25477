using System.Diagnostics;
using System.Text.Json;
using Pelko.Desktop.Cameras;
using Pelko.Desktop.Host;
using Pelko.Desktop.Platform;

// The desktop host's frame work time (median, p99) for the AR scene through a scripted reading of the whole book on
// the virtual desk, with the tracker running, beside an empty scene with the same camera and tracker in the same run.
// The host times each frame from input to the buffer swap, as --frame-stats reports it. A third run holds the camera
// away from the book in the AR scene, so the tracker searches every frame. Each run also gives the cores the process
// used on average (its processor time over the run's wall time: the host, the software renderer and the tracker).
// Run in a display (or `xvfb-run -a`): dotnet run -c Release --project bench/Pelko.Host.Bench [-- --spreads N]
var spreads = args.Length == 2 && args[0] == "--spreads" && int.TryParse(args[1], out var n) && n is >= 1 and <= 10 ? n : 10;
var folder = Directory.CreateTempSubdirectory("pelko-host-bench-").FullName;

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

(Report Frames, double Cores) Measure(string scene, IEnumerable<string> script)
{
    var processor = Process.GetCurrentProcess().TotalProcessorTime;
    var wall = Stopwatch.StartNew();
    var scriptFile = Path.Combine(folder, scene + ".script");
    var statsFile = Path.Combine(folder, scene + ".json");
    File.WriteAllLines(scriptFile, [.. script, "quit"]);
    var exit = new DesktopHost(new HostOptions
    {
        Scene = scene,
        Script = scriptFile,
        LogFile = Path.Combine(folder, scene + ".log"),
        Folders = new XdgFolders(Path.Combine(folder, "data")),
        FrameStats = statsFile,
    }, [new ArCameraPart(CameraChoice.Desk)]).Run();
    if (exit != 0) throw new InvalidOperationException($"the {scene} run ended with code {exit}; see {Path.Combine(folder, scene + ".log")}");
    var cores = (Process.GetCurrentProcess().TotalProcessorTime - processor) / wall.Elapsed;
    return (JsonSerializer.Deserialize<Report>(File.ReadAllText(statsFile))!, cores);
}

var (empty, emptyCores) = Measure("Empty", [$"wait {seconds}"]);
var (ar, arCores) = Measure("ARScene", reading);
var (searching, searchingCores) = Measure("ARScene", ["wait 1", "click Warning1OK", "wait 0.3", "click Warning2OK", "look-away", $"wait {Math.Min(seconds, 15)}"]);
Console.WriteLine($"frame work, ms (the AR scene read through {spreads} spread{(spreads == 1 ? "" : "s")} on the virtual desk)");
Console.WriteLine("scene         frames  median     p99    mean     max  cores");
foreach (var (name, r, c) in new[] { ("empty", empty, emptyCores), ("AR reading", ar, arCores), ("AR searching", searching, searchingCores) })
    Console.WriteLine($"{name,-12} {r.frames,7} {r.medianMs,7:F2} {r.p99Ms,7:F2} {r.meanMs,7:F2} {r.maxMs,7:F2} {c,6:F2}");
Console.WriteLine($"AR / empty: median {ar.medianMs / empty.medianMs:F2}, p99 {ar.p99Ms / empty.p99Ms:F2}");
Console.WriteLine($"AR p99 {(ar.p99Ms <= 1000.0 / 60 ? "within" : "over")} a 60 fps frame (16.7 ms)");
Directory.Delete(folder, recursive: true);

internal sealed record Report(string? scene, int frames, double medianMs, double p99Ms, double meanMs, double maxMs);
