using System.Diagnostics;

namespace Pelko.Desktop.Tests.Host;

/// <summary>Runs the real executable in a virtual X display with a script, and collects what it left behind.</summary>
internal sealed class WindowRun : IDisposable
{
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

    public (int ExitCode, string Output) Run(string script, params string[] extraArgs)
    {
        var scriptFile = Path.Combine(Folder, "run.script");
        File.WriteAllText(scriptFile, script);
        var app = Path.Combine(AppContext.BaseDirectory, "Pelko.Desktop.dll");
        var start = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Folder,
        };
        // The display's key in the run's own folder: xvfb-run's shared temporary folder would be removed on exit,
        // and a failure there (another program cleaning temporary files) turns a passing run into exit code 5.
        var auth = Path.Combine(Folder, ".Xauthority");
        File.WriteAllText(auth, "");
        foreach (var arg in new[] { "-a", "-f", auth, "-s", "-screen 0 1280x720x24", "dotnet", app, "--script", scriptFile, "--log", LogFile, "--data-dir", Path.Combine(Folder, "data") })
            start.ArgumentList.Add(arg);
        foreach (var arg in extraArgs) start.ArgumentList.Add(arg);
        // Keep the reader's own settings and folders out of the test run.
        start.Environment["HOME"] = Folder;
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(Folder, "config");
        start.Environment["XDG_STATE_HOME"] = Path.Combine(Folder, "state");
        foreach (var (name, value) in Environment) start.Environment[name] = value;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // Generous: the longest scripts run a minute of app time, and a busy machine adds slow starts and loads to it.
        if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the window run did not finish within five minutes");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
