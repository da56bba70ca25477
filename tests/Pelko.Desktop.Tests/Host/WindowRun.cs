using System.Diagnostics;

namespace Pelko.Desktop.Tests.Host;

/// <summary>Runs the real executable on an X server of its own with a script, and collects what it left behind.</summary>
internal sealed class WindowRun : IDisposable
{
    private const int LogTailLines = 40;

    public WindowRun()
    {
        Folder = Directory.CreateTempSubdirectory("pelko-window-").FullName;
        // A null ALSA device lets the sound code run for real on machines without a sound card.
        File.WriteAllText(Path.Combine(Folder, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
    }

    public string Folder { get; }

    public string LogFile => Path.Combine(Folder, "pelko.log");

    /// <summary>Variables set for the app besides the test's own folders (a PATH with stand-in programs, say).</summary>
    public Dictionary<string, string> Environment { get; } = [];

    /// <summary>
    /// Runs the script; the output is the app's console followed by the end of its log, so a failing test's message
    /// tells what the app was doing.
    /// </summary>
    private (int ExitCode, string Output) Run(string script, params string[] extraArgs)
    {
        using var display = new VirtualDisplay();
        return RunOn(display.Name, script, extraArgs);
    }

    /// <summary>Runs the steps; when one fails, the output begins with the step.</summary>
    public (int ExitCode, string Output) Run(WindowSteps steps, params string[] extraArgs)
    {
        var (exit, output) = Run(steps.Script, extraArgs);
        return (exit, steps.FailedStep(output) is { } step ? $"failed at {step}\n{output}" : output);
    }

    /// <summary>Runs the script on the given display, or with none set when it is null.</summary>
    public (int ExitCode, string Output) RunOn(string? display, string script, params string[] extraArgs)
    {
        var scriptFile = Path.Combine(Folder, "run.script");
        File.WriteAllText(scriptFile, script);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Folder,
        };
        var app = Path.Combine(AppContext.BaseDirectory, "Pelko.Desktop.dll");
        foreach (var arg in new[] { app, "--script", scriptFile, "--log", LogFile, "--data-dir", Path.Combine(Folder, "data") })
            start.ArgumentList.Add(arg);
        foreach (var arg in extraArgs) start.ArgumentList.Add(arg);
        foreach (var (name, value) in Isolated()) start.Environment[name] = value;
        // The caller's session (a sound server's socket, a Wayland compositor) stays out too.
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("XDG_RUNTIME_DIR");
        if (display is null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;
        foreach (var (name, value) in Environment) start.Environment[name] = value;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // Generous: the longest scripts run a minute of app time, and a busy machine adds slow starts and loads to it.
        if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the window run did not finish within five minutes{LogTail()}");
        }
        return (process.ExitCode, stdout.Result + stderr.Result + LogTail());
    }

    /// <summary>
    /// Every folder the app can write or read the reader's things in points into the run's own folder, whatever the
    /// caller's environment says.
    /// </summary>
    private Dictionary<string, string> Isolated()
    {
        return new()
        {
            ["HOME"] = Folder,
            ["XDG_CONFIG_HOME"] = Path.Combine(Folder, "config"),
            ["XDG_DATA_HOME"] = Path.Combine(Folder, "share"),
            ["XDG_CACHE_HOME"] = Path.Combine(Folder, "cache"),
            ["XDG_STATE_HOME"] = Path.Combine(Folder, "state"),
            ["XDG_PICTURES_DIR"] = Path.Combine(Folder, "Pictures"),
            ["TMPDIR"] = Directory.CreateDirectory(Path.Combine(Folder, "tmp")).FullName,
        };
    }

    private string LogTail()
    {
        if (!File.Exists(LogFile)) return "\n(no log was written)";
        var lines = File.ReadAllLines(LogFile);
        return $"\n--- the log's last {Math.Min(lines.Length, LogTailLines)} of {lines.Length} lines ---\n" + string.Join('\n', lines.TakeLast(LogTailLines));
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
