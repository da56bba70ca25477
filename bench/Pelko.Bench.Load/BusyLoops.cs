using System.Diagnostics;

namespace Pelko.Bench.Load;

/// <summary>Busy processes (`yes` into /dev/null) that load the machine as other programs would; ended by their ids.</summary>
public sealed class BusyLoops : IDisposable
{
    private readonly List<Process> _loops = [];

    public BusyLoops(int count)
    {
        for (var i = 0; i < count; i++)
            _loops.Add(Process.Start(new ProcessStartInfo("sh", ["-c", "exec yes >/dev/null"]) { UseShellExecute = false })
                ?? throw new InvalidOperationException("a busy loop could not start"));
    }

    public void Dispose()
    {
        foreach (var loop in _loops)
        {
            if (!loop.HasExited) loop.Kill();
            loop.WaitForExit();
            loop.Dispose();
        }
        _loops.Clear();
    }
}
