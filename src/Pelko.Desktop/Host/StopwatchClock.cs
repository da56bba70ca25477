using System.Diagnostics;
using Pelko.Engine.Time;

namespace Pelko.Desktop.Host;

/// <summary>The desktop's clock: the one place the app's time comes from the real world.</summary>
internal sealed class StopwatchClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Now => _watch.Elapsed.TotalSeconds;
}
