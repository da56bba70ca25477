using System.Runtime.InteropServices;

namespace Pelko.Desktop.Host;

/// <summary>
/// A window that cannot open is a failure of its own. raylib does not return from a failed window opening (it goes
/// on to set up drawing and crashes), and a run without a window would never run its script: so the display is
/// asked first, directly, before any window is made, and the window is checked once it is made, since a display
/// can go away in between (a busy machine's xvfb-run losing its display number). The check's connection is held
/// until the window is open: an X server started as xvfb-run starts it (without -noreset) resets when its last
/// client leaves, and a window asked for during the reset finds no display; the renderer probe's window closing
/// just before the window opens would otherwise be that last client.
/// </summary>
internal static partial class NoWindow
{
    /// <summary>The exit code of a run whose window could not be opened (README: exit codes).</summary>
    public const int ExitCode = 4;

    private static IntPtr _held;

    /// <summary>Null when the display the window would open on answers, otherwise the one line to tell the reader.</summary>
    public static string? Check()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return Message(display);
        try
        {
            var connection = OpenDisplay(display);
            if (connection == IntPtr.Zero) return Message(display);
            if (QueryExtension(connection, "GLX", out _, out _, out _) == 0)
            {
                CloseDisplay(connection);
                return Refused(display);
            }
            _held = connection;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"pelko: no window could be opened: the X11 library (libX11.so.6) is missing; install libx11-6";
        }
    }

    /// <summary>Lets go of the check's connection, once the window holds one of its own.</summary>
    public static void Release()
    {
        if (_held == IntPtr.Zero) return;
        CloseDisplay(_held);
        _held = IntPtr.Zero;
    }

    /// <summary>The cause as far as the environment tells it, and what to do.</summary>
    public static string Message(string? display)
    {
        var cause = string.IsNullOrEmpty(display) ? "no display is set (DISPLAY is empty)" : $"the display {display} cannot be opened";
        return $"pelko: no window could be opened: {cause}; run it in a desktop session, or under xvfb-run (xvfb-run -a pelko)";
    }

    /// <summary>The line for a display that answers but gives no window: it offers no OpenGL, or went away.</summary>
    public static string Refused(string? display) =>
        $"pelko: no window could be opened: the display {display} gives no window (it offers no OpenGL, or went away); " +
        "run it in a desktop session, or under xvfb-run (xvfb-run -a pelko)";

    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr OpenDisplay(string name);

    [LibraryImport("libX11.so.6", EntryPoint = "XQueryExtension", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int QueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int CloseDisplay(IntPtr display);
}
