using System.Diagnostics;
using Pelko.Desktop.Host;
using Pelko.Desktop.Scripting;
using Pelko.Engine.Core;

namespace Pelko.Host.Bench;

/// <summary>Times each frame's own work: from before the world's frame to the end of drawing, leaving out the wait for the display.</summary>
internal sealed class FrameTimer : IHostPart
{
    private readonly Stopwatch _watch = new();
    private int _frames;

    public List<double> Milliseconds { get; } = [];

    public IScriptCommands? ScriptCommands => null;

    public void Start(World world) => world.Time.TargetFrameRate = 1000;

    public void BeforeFrame(World world) => _watch.Restart();

    public void RenderOffscreen(World world)
    {
    }

    public void DrawOverlay(World world)
    {
        // The first frames load fonts and textures; they are not the steady state.
        if (++_frames > 30) Milliseconds.Add(_watch.Elapsed.TotalMilliseconds);
    }

    public void Dispose()
    {
    }
}
