using Pelko.Engine.Input;
using Raylib_cs;

namespace Pelko.Desktop.Host;

/// <summary>Copies this frame's mouse, wheel and keys from the window into the app's input state.</summary>
internal static class RaylibInput
{
    /// <summary>Each of the app's keys with raylib's key of the same name; the one place the two meet.</summary>
    internal static readonly (Key Key, KeyboardKey Raylib)[] Keys =
        Enum.GetValues<Key>().Select(k => (k, Enum.Parse<KeyboardKey>(k.ToString()))).ToArray();

    public static void Read(InputState input)
    {
        input.MousePosition = Raylib.GetMousePosition();
        input.MouseDelta = Raylib.GetMouseDelta();
        input.Wheel = Raylib.GetMouseWheelMove();
        input.SetMouseButton(Raylib.IsMouseButtonDown(MouseButton.Left));
        input.RightMouseHeld = Raylib.IsMouseButtonDown(MouseButton.Right);
        foreach (var (key, raylib) in Keys) input.SetKey(key, Raylib.IsKeyDown(raylib));
    }
}
