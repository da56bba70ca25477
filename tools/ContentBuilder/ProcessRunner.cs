using System.Diagnostics;

namespace ContentBuilder;

/// <summary>Runs an external tool (espeak-ng, ffmpeg) with an argument list, never through a shell.</summary>
internal static class ProcessRunner
{
    /// <summary>Runs the tool; feeds <paramref name="input"/> to its standard input when given, in chunks as they are
    /// produced, and fails with the tool's own error output when it exits non-zero.</summary>
    public static void Run(string tool, IEnumerable<string> args, Action<Stream>? input = null)
    {
        var info = new ProcessStartInfo(tool)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            RedirectStandardInput = input != null,
            UseShellExecute = false,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        Process process;
        try
        {
            process = Process.Start(info) ?? throw new BuildException($"{tool} did not start");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new BuildException($"{tool} is not installed or not on PATH ({e.Message})");
        }
        using (process)
        {
            var stderr = process.StandardError.ReadToEndAsync();
            var stdout = process.StandardOutput.ReadToEndAsync();
            if (input != null)
            {
                try
                {
                    input(process.StandardInput.BaseStream);
                }
                finally
                {
                    process.StandardInput.Close();
                }
            }
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                string err = stderr.Result.Trim();
                if (err.Length > 600) err = err[^600..];
                throw new BuildException($"{tool} {string.Join(' ', info.ArgumentList)} exited with {process.ExitCode}: {err}");
            }
            _ = stdout.Result;
        }
    }
}
