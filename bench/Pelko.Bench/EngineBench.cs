using System.Diagnostics;
using Pelko.Engine.Core;
using Pelko.Engine.Time;
using Pelko.Engine.UI;

namespace Pelko.Bench;

/// <summary>
/// The engine's frame step (begin and end of a frame, no drawing) for a large scene: 5,000 objects, 10,000
/// components, 1,000 pending timed calls and 1,000 routines, beside an empty world measured the same way.
/// Pinned to one core so the number is what one main thread costs.
/// </summary>
internal static class EngineBench
{
    private const int Objects = 5_000;
    private const int TimedCalls = 1_000;
    private const int Routines = 1_000;
    private const int WarmupFrames = 300;
    private const int MeasuredFrames = 3_000;
    private const float FrameSeconds = 1f / 60;
    private const double TargetMs = 1.0;

    public static void Run(TextWriter output)
    {
        PinToOneCore(output);
        var empty = Measure(new Headless());
        var large = new Headless();
        Build(large.World);
        large.Step(FrameSeconds);
        var world = large.World;
        var components = CountComponents(world);
        var largeResult = Measure(large);

        output.WriteLine($"scene: {CountObjects(world)} objects, {components} components, {world.PendingTimedCalls} pending timed calls, {world.RunningRoutines} routines");
        output.WriteLine($"frames measured: {MeasuredFrames} after {WarmupFrames} warm-up, {FrameSeconds * 1000:F1} ms of clock each");
        output.WriteLine($"empty world     : {empty}");
        output.WriteLine($"5,000-object    : {largeResult}");
        output.WriteLine(largeResult.Mean < TargetMs
            ? $"engine frame step: {largeResult.Mean:F3} ms, under the {TargetMs:F1} ms target"
            : $"engine frame step: {largeResult.Mean:F3} ms, OVER the {TargetMs:F1} ms target");
    }

    /// <summary>
    /// 50 roots with 99 descendants each, two levels below the root. Every object has a worker and one more
    /// component: one root in ten is a UI canvas whose objects carry rectangles (so the UI pass walks real trees),
    /// the rest carry a plain label. 1,000 workers keep a timed call pending and 1,000 others run a routine.
    /// </summary>
    private static void Build(World world)
    {
        var made = 0;
        var workers = 0;
        while (made < Objects)
        {
            var ui = world.Roots.Count % 10 == 0;
            var root = world.CreateObject($"root{made}");
            made++;
            if (ui) root.AddComponent<Canvas>();
            else root.AddComponent<BenchLabel>();
            AddWorker(root, workers++);
            for (var i = 0; i < 9 && made < Objects; i++)
            {
                var group = Make(world, $"group{made}", root.Transform, ui, workers++);
                made++;
                for (var j = 0; j < 10 && made < Objects; j++)
                {
                    Make(world, $"leaf{made}", group.Transform, ui, workers++);
                    made++;
                }
            }
        }
    }

    private static SceneObject Make(World world, string name, Transform parent, bool ui, int workerIndex)
    {
        var obj = world.CreateObject(name, parent);
        if (ui) obj.AddComponent<UIRect>();
        else obj.AddComponent<BenchLabel>();
        AddWorker(obj, workerIndex);
        return obj;
    }

    private static void AddWorker(SceneObject obj, int index)
    {
        var worker = obj.AddComponent<BenchWorker>();
        // Timed calls on every fifth worker, routines on the ones after them, so the two are spread over the scene.
        if (index % 5 == 0 && index / 5 < TimedCalls)
        {
            worker.withTimedCall = true;
            // Delays spread over one to two seconds, so a few calls fall due (and re-schedule) in most frames.
            worker.callDelay = 1f + (float)(index / 5) / TimedCalls;
        }
        if (index % 5 == 1 && index / 5 < Routines) worker.withRoutine = true;
    }

    private static FrameStats Measure(Headless headless)
    {
        for (var i = 0; i < WarmupFrames; i++) headless.Step(FrameSeconds);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var samples = new double[MeasuredFrames];
        var watch = new Stopwatch();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            watch.Restart();
            headless.Step(FrameSeconds);
            samples[i] = watch.Elapsed.TotalMilliseconds;
        }
        var allocated = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)MeasuredFrames;
        return FrameStats.Of(samples, allocated / 1024);
    }

    private static int CountObjects(World world)
    {
        var count = 0;
        foreach (var root in world.Roots) count += CountBelow(root.Transform);
        return count;
    }

    private static int CountBelow(Transform t)
    {
        var count = 1;
        foreach (var child in t.Children) count += CountBelow(child);
        return count;
    }

    private static int CountComponents(World world)
    {
        var count = 0;
        foreach (var root in world.Roots) count += root.GetComponentsInChildren<Component>(includeInactive: true).Count;
        return count;
    }

    private static void PinToOneCore(TextWriter output)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsWindows())
        {
            output.WriteLine("not pinned to one core on this system");
            return;
        }
        try
        {
            Process.GetCurrentProcess().ProcessorAffinity = 1;
            output.WriteLine("pinned to one core");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            output.WriteLine($"not pinned to one core: {e.Message}");
        }
    }
}
