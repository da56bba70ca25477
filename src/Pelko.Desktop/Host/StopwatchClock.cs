using System.Diagnostics;
using Pelko.Engine.Time;

namespace Pelko.Desktop.Host;

/// <summary>
/// The desktop's clock: the one place the app's time comes from the real world. It stands still until the first
/// frame, so opening the window and the sound device and loading the first scene take nothing off the first
/// scene's timed calls (a splash's seconds), a script's first wait, or the start of a recording.
/// </summary>
internal sealed class StopwatchClock : IClock
{
    private readonly Stopwatch _watch = new();

    public double Now => _watch.Elapsed.TotalSeconds;

    /// <summary>Starts the time running; the frame loop calls it once, before its first frame.</summary>
    public void Start() => _watch.Start();
}
