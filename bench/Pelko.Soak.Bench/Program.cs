using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Pelko.Bench.Load;
using Pelko.Desktop.Cameras;
using Pelko.Desktop.Host;
using Pelko.Desktop.Platform;
using Pelko.Soak.Bench;

// A whole reading, for minutes on end, in the real window: the start scene and the title screen a while each, then
// the AR scene reading all ten spreads on the virtual desk (both pages of each in turn) again and again. Each scene
// runs in a process of its own, so its memory is its own. Every few seconds it prints the resident memory, the bytes
// allocated a frame, the cores used and the frames' p99; at the end, where the memory is (the mappings, malloc's
// arenas, the textures on the GPU) and a table of the scenes beside the goals. `--busy K` keeps K busy loops on
// the machine while it runs, as a loaded desktop would.
// Run in a display (or `xvfb-run -a -s "-screen 0 1280x720x24"`):
//   dotnet run -c Release --project bench/Pelko.Soak.Bench [-- --minutes M] [--busy K] [--scenes Start,Title,ARScene]
//     [--alloc-types yes] (which thread allocates which types; off when measuring bytes a frame)
//     [--full-gc yes] (a full collection before each sample: the managed column is then what is still held)
var options = SoakOptions.Parse(args);
if (options.Child is { } childScene) return Child(childScene, options);

var results = new List<(string Scene, SoakProbe.Summary Summary, Report Frames)>();
using (new BusyLoops(options.Busy))
{
    foreach (var scene in options.Scenes)
    {
        var seconds = scene == "ARScene" ? options.Minutes * 60 : options.SceneSeconds;
        Console.WriteLine($"== {scene}, {seconds:F0} s{(options.Busy > 0 ? $", {options.Busy} busy loops" : "")}");
        var summaryFile = Path.Combine(Path.GetTempPath(), $"pelko-soak-{Environment.ProcessId}-{scene}.json");
        var child = Process.Start(new ProcessStartInfo(Environment.ProcessPath!,
            // Started as `dotnet X.dll` the child needs the dll named; started through the app host (dotnet run) it must not.
            [.. Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? [Environment.GetCommandLineArgs()[0]] : Array.Empty<string>(),
             "--child", scene, "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--summary", summaryFile,
             "--alloc-types", options.AllocationTypes ? "yes" : "no", "--full-gc", options.FullCollections ? "yes" : "no"])
        { UseShellExecute = false })!;
        child.WaitForExit();
        if (child.ExitCode != 0) throw new InvalidOperationException($"the {scene} run ended with code {child.ExitCode}");
        var (summary, frames) = JsonSerializer.Deserialize<(SoakProbe.Summary, Report)>(File.ReadAllText(summaryFile), new JsonSerializerOptions { IncludeFields = true });
        File.Delete(summaryFile);
        if (summary is null) Console.WriteLine($"the {scene} run measured no frames after settling");
        else results.Add((scene, summary, frames));
    }
}

Console.WriteLine();
Console.WriteLine($"scene      rss MB  peak  MB/10min  alloc/frame main KB (median)  all threads KB  cores  work p99 ms  period p99 ms{(options.Busy > 0 ? $"   ({options.Busy} busy loops)" : "")}");
foreach (var (scene, s, f) in results)
    Console.WriteLine($"{scene,-9} {s.ResidentMb,7:F0} {s.PeakResidentMb,5:F0} {s.ResidentSlopeMbPer10Min,9:F1} {s.MainKbPerFrame,12:F1} ({s.MainKbMedian,5:F1}) {s.TotalKbPerFrame,20:F1} {s.Cores,6:F2} {f.p99Ms,12:F1} {s.PeriodP99Ms,14:F1}");
Console.WriteLine("goals: rss <= 400 MB and flat, <= 16 KB allocated a frame while reading, <= 1.5 cores a scene, work p99 <= 25 ms with 12 busy loops (<= 16.7 quiet)");
return 0;

static int Child(string scene, SoakOptions options)
{
    var folder = Directory.CreateTempSubdirectory("pelko-soak-").FullName;
    var scriptFile = Path.Combine(folder, "soak.script");
    var statsFile = Path.Combine(folder, "frames.json");
    File.WriteAllLines(scriptFile, SoakScript.For(scene, options.Seconds));
    using var sampler = options.AllocationTypes ? new AllocationSampler() : null;
    // The host paces frames at most at 60 a second; the records are sized for that, with room to spare.
    var mostFrames = (int)(options.Seconds * 66) + 1000;
    var phases = new FramePhases(mostFrames);
    var probe = new SoakProbe(options.SampleSeconds, settleSeconds: Math.Min(15, options.Seconds / 4), mostFrames, options.FullCollections, Console.Out, sampler, phases);
    // The host echoes its log to the error stream; the bench's own lines are what to read here, the log is in the folder.
    Console.SetError(TextWriter.Null);
    var exit = new DesktopHost(new HostOptions
    {
        Scene = scene,
        Script = scriptFile,
        LogFile = Path.Combine(folder, "pelko.log"),
        Folders = new XdgFolders(Path.Combine(folder, "data")),
        FrameStats = statsFile,
    }, [probe, phases.Before, new ArCameraPart(CameraChoice.Desk), phases.After]).Run();
    if (exit != 0)
    {
        Console.Out.WriteLine($"the {scene} run ended with code {exit}; see {Path.Combine(folder, "pelko.log")}");
        return exit;
    }
    var frames = JsonSerializer.Deserialize<Report>(File.ReadAllText(statsFile))!;
    File.WriteAllText(options.Summary!, JsonSerializer.Serialize((probe.Result!, frames), new JsonSerializerOptions { IncludeFields = true }));
    Directory.Delete(folder, recursive: true);
    return 0;
}

internal sealed record Report(string? scene, int frames, double medianMs, double p99Ms, double meanMs, double maxMs);
