using Raylib_cs;

namespace Pelko.Desktop.Host;

/// <summary>
/// On a high-density screen (the desktop's scale above 1, as Xft.dpi 192 makes it 2) the default window opens that
/// much larger, within the monitor: the picture is as large as on any other screen, and its text is drawn from as
/// many pixels (the font's glyphs follow the size text is drawn at), so it is sharp rather than small.
/// </summary>
internal static class WindowDensity
{
    /// <summary>The factor the window was made larger by (1 when the screen is of ordinary density).</summary>
    public static float Apply(int width, int height)
    {
        var scale = Raylib.GetWindowScaleDPI().X;
        if (!(scale > 1.05f)) return 1;
        var monitor = Raylib.GetCurrentMonitor();
        // Room for the desktop's panels and the window's frame.
        var fit = MathF.Min(Raylib.GetMonitorWidth(monitor) * 0.9f / width, Raylib.GetMonitorHeight(monitor) * 0.9f / height);
        var factor = MathF.Max(1, MathF.Min(scale, fit));
        if (factor > 1) Raylib.SetWindowSize((int)(width * factor), (int)(height * factor));
        return factor;
    }
}
