using System.Runtime.InteropServices;

namespace Pelko.Desktop.Host;

/// <summary>
/// A window that cannot open is a failure of its own. raylib does not return from a failed window opening (it goes
/// on to set up drawing and crashes), and a run without a window would never run its script: so the display is
/// asked first, directly, before any window is made.
/// </summary>
internal static partial class NoWindow
{
    /// <summary>The exit code of a run whose window could not be opened (README: exit codes).</summary>
    public const int ExitCode = 4;

    /// <summary>Null when the display the window would open on answers, otherwise the one line to tell the reader.</summary>
    public static string? Check()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return Message(display);
        try
        {
            var connection = OpenDisplay(display);
            if (connection == IntPtr.Zero) return Message(display);
            CloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"pelko: no window could be opened: the X11 library (libX11.so.6) is missing; install libx11-6";
        }
    }

    /// <summary>The cause as far as the environment tells it, and what to do.</summary>
    public static string Message(string? display)
    {
        var cause = string.IsNullOrEmpty(display) ? "no display is set (DISPLAY is empty)" : $"the display {display} cannot be opened";
        return $"pelko: no window could be opened: {cause}; run it in a desktop session, or under xvfb-run (xvfb-run -a pelko)";
    }

    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr OpenDisplay(string name);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int CloseDisplay(IntPtr display);
}
