using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pelko.Desktop.Host;

/// <summary>
/// raylib's own messages, printed as raylib prints them, with one exception: a window that fails to open. raylib
/// does not return from that (it goes on to set up drawing and crashes), and a display can go away between the
/// host's check and the window (a busy machine's xvfb-run losing its display number): so the message itself ends the
/// run with the no-window line and code, before anything has run.
/// </summary>
internal static unsafe class RaylibLog
{
    public static void Install() => Raylib.SetTraceLogCallback(&Write);

    /// <summary>Whether raylib's message says the window could not be opened.</summary>
    public static bool IsWindowFailure(string message) =>
        message.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal) ||
        message.StartsWith("SYSTEM: Failed to initialize Platform", StringComparison.Ordinal);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        var message = Raylib_cs.Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
        if (IsWindowFailure(message))
        {
            Console.Error.WriteLine(NoWindow.Refused(Environment.GetEnvironmentVariable("DISPLAY")));
            Environment.Exit(NoWindow.ExitCode);
        }
        var name = (TraceLogLevel)level switch
        {
            TraceLogLevel.Trace => "TRACE",
            TraceLogLevel.Debug => "DEBUG",
            TraceLogLevel.Info => "INFO",
            TraceLogLevel.Warning => "WARNING",
            TraceLogLevel.Error => "ERROR",
            _ => "FATAL",
        };
        Console.WriteLine($"{name}: {message}");
    }
}
