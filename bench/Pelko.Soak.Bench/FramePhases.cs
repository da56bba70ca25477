using System.Diagnostics;
using Pelko.Desktop.Host;
using Pelko.Desktop.Scripting;
using Pelko.Engine.Core;

namespace Pelko.Soak.Bench;

/// <summary>
/// The main thread's bytes allocated and time taken a frame, by the phase of the host's frame loop. Two parts stand
/// on either side of the camera part (<see cref="Before"/> first in the list, <see cref="After"/> after it), and the
/// host calls each part's steps in list order, so what falls between them is the camera part's and what falls
/// between one step and the next is the host's own work in between. The time is told for every frame and for the
/// slowest in a hundred by work, so it shows where the main thread is, or waits, in the frames that make the p99.
/// </summary>
internal sealed class FramePhases
{
    private static readonly string[] Names =
    [
        "camera part: before the frame",
        "app frame (scripts, UI input, update, routines), sound, video, world text",
        "camera part: offscreen (desk view, camera picture)",
        "textures, 3D scene and UI drawing",
        "camera part: overlay",
        "script, end of frame, buffer swap (the renderer finishes the frame)",
        "camera part: after the frame is shown",
        "wait for the next frame's time, input (not work)",
    ];

    private static readonly int Work = Names.Length - 1;

    private readonly long[] _bytes = new long[Names.Length];
    private readonly long[] _markBytes = new long[Names.Length];
    private readonly long[] _markTimes = new long[Names.Length];
    private readonly double[] _frame = new double[Names.Length];

    // What every frame took, summed, and the slowest frames by work, each one's phases kept: at most a hundredth
    // of the frames the run can count, in arrays made up front and reused, so the probe's own memory stays the same
    // however long the run (a list of every frame's phases made the managed heap creep in a long soak).
    private readonly double[] _sums = new double[Names.Length];
    private readonly PriorityQueue<double[], double> _slowest;
    private readonly Stack<double[]> _spare = new();
    private long _frames;
    private bool _started;

    /// <param name="frames">The most frames the run can count.</param>
    public FramePhases(int frames)
    {
        var kept = Math.Max(1, frames / 100);
        _slowest = new PriorityQueue<double[], double>(kept);
        for (var i = 0; i < kept; i++) _spare.Push(new double[Names.Length]);
        Before = new Side(this, 0);
        After = new Side(this, 1);
    }

    public IHostPart Before { get; }

    public IHostPart After { get; }

    /// <summary>Counting starts here (after loading), so the first uploads and the scene's loading stay out.</summary>
    public bool Counting { get; set; }

    public IEnumerable<string> Describe()
    {
        var frames = Math.Max(1, _frames);
        yield return $"main thread's bytes a frame by phase, over {frames} frames:";
        for (var i = 0; i < Names.Length; i++) yield return $"  {_bytes[i] / 1024.0 / frames,7:F1} KB  {Names[i]}";
        if (_frames == 0) yield break;
        static double WorkOf(double[] frame) => frame.Take(Work).Sum();
        var slowest = _slowest.UnorderedItems.Select(k => k.Element).OrderByDescending(WorkOf).Take((int)Math.Max(1, _frames / 100)).ToList();
        yield return $"main thread's time a frame by phase, ms: every frame / the slowest {slowest.Count} by work ({WorkOf(slowest[^1]):F1} ms and more):";
        for (var p = 0; p < Names.Length; p++)
            yield return $"  {_sums[p] / _frames,6:F2} / {slowest.Average(f => f[p]),6:F2}  {Names[p]}";
    }

    /// <summary>Step <paramref name="step"/> (0 before frame, 1 offscreen, 2 overlay, 3 frame shown) reached by one side.</summary>
    private void Mark(int step, int side)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var time = Stopwatch.GetTimestamp();
        var mark = step * 2 + side;
        // The phase that ends here began at the previous mark (the first mark of a frame ends the last frame's wait).
        var previous = (mark + Names.Length - 1) % Names.Length;
        if (_started)
        {
            if (Counting) _bytes[previous] += bytes - _markBytes[previous];
            _frame[previous] = Stopwatch.GetElapsedTime(_markTimes[previous], time).TotalMilliseconds;
        }
        _markBytes[mark] = bytes;
        _markTimes[mark] = time;
        if (mark != 0) return;
        if (_started && Counting) Count();
        _started = true;
    }

    private void Count()
    {
        _frames++;
        var work = 0.0;
        for (var p = 0; p < Names.Length; p++)
        {
            _sums[p] += _frame[p];
            if (p < Work) work += _frame[p];
        }
        if (!_spare.TryPop(out var kept))
        {
            if (!_slowest.TryPeek(out _, out var least) || work <= least) return;
            kept = _slowest.Dequeue();
        }
        _frame.CopyTo(kept, 0);
        _slowest.Enqueue(kept, work);
    }

    private sealed class Side(FramePhases phases, int side) : IHostPart
    {
        public IScriptCommands? ScriptCommands => null;

        public void Start(World world)
        {
        }

        public void BeforeFrame(World world) => phases.Mark(0, side);

        public void RenderOffscreen(World world) => phases.Mark(1, side);

        public void DrawOverlay(World world) => phases.Mark(2, side);

        public void FrameShown(World world) => phases.Mark(3, side);

        public void Dispose()
        {
        }
    }
}
