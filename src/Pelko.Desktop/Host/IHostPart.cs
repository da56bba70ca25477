using Pelko.Desktop.Scripting;
using Pelko.Engine.Core;

namespace Pelko.Desktop.Host;

/// <summary>
/// A piece of the desktop host that joins the frame loop (a camera feeding the tracker, say). Every call is on the
/// main thread, in this order each frame: <see cref="BeforeFrame"/>, the world's frame up to drawing,
/// <see cref="RenderOffscreen"/>, drawing of the scene and UI, <see cref="DrawOverlay"/>, the end of the frame, then
/// <see cref="FrameShown"/>.
/// </summary>
internal interface IHostPart : IDisposable
{
    /// <summary>Once, after the window is open and before the first scene loads.</summary>
    void Start(World world);

    void BeforeFrame(World world);

    /// <summary>Outside the frame's drawing: the place to draw into textures.</summary>
    void RenderOffscreen(World world);

    /// <summary>Drawn over everything, in screen pixels.</summary>
    void DrawOverlay(World world);

    /// <summary>After the frame is shown (the buffer swap), before the host waits for the next frame's time.</summary>
    void FrameShown(World world)
    {
    }

    /// <summary>The script commands this part adds, if any.</summary>
    IScriptCommands? ScriptCommands { get; }
}
