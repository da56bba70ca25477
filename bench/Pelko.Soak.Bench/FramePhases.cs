using Pelko.Desktop.Host;
using Pelko.Desktop.Scripting;
using Pelko.Engine.Core;

namespace Pelko.Soak.Bench;

/// <summary>
/// The main thread's bytes allocated a frame, by the phase of the host's frame loop that allocated them. Two parts
/// stand on either side of the camera part (<see cref="Before"/> first in the list, <see cref="After"/> after it), and
/// the host calls each part's steps in list order, so the bytes between them are the camera part's and the bytes
/// between one step and the next are the host's own work in between.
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
        "script, end of frame, buffer swap, frame wait",
    ];

    private readonly long[] _bytes = new long[Names.Length];
    private readonly long[] _marks = new long[Names.Length];
    private long _frames;
    private bool _started;

    public FramePhases()
    {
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
    }

    /// <summary>Step <paramref name="step"/> (0 before frame, 1 offscreen, 2 overlay) reached by one side.</summary>
    private void Mark(int step, int side)
    {
        var now = GC.GetAllocatedBytesForCurrentThread();
        var phase = step * 2 + side;
        // The phase that ends here began at the previous mark (the last phase wraps to the next frame's first mark).
        var previous = phase == 0 ? Names.Length - 1 : phase - 1;
        if (_started && Counting) _bytes[previous] += now - _marks[previous];
        _marks[phase] = now;
        if (phase == 0)
        {
            if (_started && Counting) _frames++;
            _started = true;
        }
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

        public void Dispose()
        {
        }
    }
}
