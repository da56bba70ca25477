using System.Diagnostics;

namespace Pelko.Desktop.Tests.Host;

/// <summary>
/// An X server of the run's own. Xvfb picks a free display number itself and names it (-displayfd), so runs on a busy
/// machine never race for a number, as two xvfb-run -a can, nor share a display by accident. Its screen holds a
/// full-HD window and a portrait one.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    /// <param name="openGl">False for a server without GLX, as a display that can give no window.</param>
    /// <param name="resets">True for a server that resets whenever its last client leaves, as xvfb-run starts it.</param>
    public VirtualDisplay(bool openGl = true, bool resets = false)
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1920x1280x24", "-nolisten", "tcp" })
            start.ArgumentList.Add(arg);
        if (!resets) start.ArgumentList.Add("-noreset");
        if (!openGl) foreach (var arg in new[] { "-extension", "GLX" }) start.ArgumentList.Add(arg);
        _server = Process.Start(start)!;
        var errors = _server.StandardError.ReadToEndAsync();
        var number = _server.StandardOutput.ReadLineAsync();
        // The server names its number once it listens; a loaded machine may take seconds to start it.
        if (!number.Wait(TimeSpan.FromSeconds(60)) || !int.TryParse(number.Result, out var display))
        {
            Dispose();
            throw new InvalidOperationException($"Xvfb did not start: {(errors.Wait(TimeSpan.FromSeconds(1)) ? errors.Result : "")}");
        }
        Name = $":{display}";
    }

    /// <summary>The DISPLAY value of this server.</summary>
    public string Name { get; }

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        _server.Dispose();
    }
}
