using System.ComponentModel;
using System.Diagnostics;
using Pelko.Engine.Core;

namespace Pelko.Desktop.Platform;

/// <summary>
/// Finds desktop programs on the PATH and starts them with an argument list, never through a shell, so no file
/// name or text can become a command. Their output is read (a full pipe would stall them) and a failing exit is
/// one error line; nobody waits for them.
/// </summary>
public sealed class ExternalPrograms(Func<string, string?> environment, Log log)
{
    private const UnixFileMode AnyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    /// <summary>The full path of the executable <paramref name="name"/> on the PATH, or null.</summary>
    public string? Find(string name)
    {
        foreach (var folder in (environment("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathRooted(folder)) continue;
            var candidate = Path.Combine(folder, name);
            try
            {
                if (File.Exists(candidate) && (OperatingSystem.IsWindows() || (File.GetUnixFileMode(candidate) & AnyExecute) != 0))
                    return candidate;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable PATH entry holds nothing we can start.
            }
        }
        return null;
    }

    /// <summary>Starts <paramref name="program"/> (a full path) with <paramref name="arguments"/>, feeding it <paramref name="input"/> when given.</summary>
    public bool Start(string program, IEnumerable<string> arguments, byte[]? input, out string problem)
    {
        problem = "";
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = input is not null,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException("no process was started");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            problem = $"{Path.GetFileName(program)} could not be started: {e.Message}";
            return false;
        }
        _ = Watch(process, Path.GetFileName(program), input);
        return true;
    }

    private async Task Watch(Process process, string name, byte[]? input)
    {
        using (process)
        {
            // A program that hands its work to a child of its own (clipboard tools do) leaves the pipes open
            // after it exits: its own exit is what counts.
            _ = process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
            var errors = process.StandardError.ReadToEndAsync();
            try
            {
                if (input is not null)
                {
                    await process.StandardInput.BaseStream.WriteAsync(input);
                    process.StandardInput.Close();
                }
            }
            catch (IOException)
            {
                // It stopped reading; its exit code tells what happened.
            }
            await process.WaitForExitAsync();
            if (process.ExitCode == 0) return;
            await Task.WhenAny(errors, Task.Delay(TimeSpan.FromSeconds(1)));
            var said = errors.IsCompletedSuccessfully ? errors.Result.Trim() : "";
            log.Error($"{name} exited with code {process.ExitCode}{(said.Length > 0 ? ": " + said : "")}");
        }
    }
}
