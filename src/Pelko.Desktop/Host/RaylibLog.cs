using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pelko.Engine.Core;
using Raylib_cs;

namespace Pelko.Desktop.Host;

/// <summary>
/// raylib's own messages go into the app's log: its errors as errors, the rest as info lines, which the console
/// shows only with --verbose, since where raylib warns (a picture it cannot decode) the app writes its own error
/// line in its words and raylib's beside it only repeated it vaguely. One exception: a window that fails to open.
/// raylib does not return from that (it goes on to set up drawing and crashes), and a display can go away between
/// the host's check and the window (a busy machine's xvfb-run losing its display number): so the message itself ends
/// the run with the no-window line and code, before anything has run. Called from any thread raylib runs on.
/// </summary>
internal static unsafe class RaylibLog
{
    private static Log? _log;

    public static void Install(Log log)
    {
        _log = log;
        Raylib.SetTraceLogCallback(&Write);
    }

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
        if ((TraceLogLevel)level >= TraceLogLevel.Error) _log?.Error($"raylib: {message}");
        else _log?.Info($"raylib: {message}");
    }
}
