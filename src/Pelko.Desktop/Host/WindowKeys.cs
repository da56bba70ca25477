using Pelko.Engine.Input;
using Raylib_cs;

namespace Pelko.Desktop.Host;

/// <summary>
/// The window's own keys, read from the frame's input (the reader's or a script's): F11 turns fullscreen on and off,
/// Ctrl+Q quits. Fullscreen covers the monitor at its own resolution (a borderless window the monitor's size), so the
/// picture is never a small video mode in one corner of a large screen.
/// </summary>
internal static class WindowKeys
{
    /// <summary>True when the reader asked to quit.</summary>
    public static bool Apply(InputState input)
    {
        if (input.WasKeyPressed(Key.F11)) ToggleFullscreen();
        var control = input.IsKeyDown(Key.LeftControl) || input.IsKeyDown(Key.RightControl);
        return control && input.WasKeyPressed(Key.Q);
    }

    public static void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();
}
