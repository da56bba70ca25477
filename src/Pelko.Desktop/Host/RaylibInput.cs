using Pelko.Engine.Input;
using Raylib_cs;

namespace Pelko.Desktop.Host;

/// <summary>Copies this frame's mouse, wheel and keys from the window into the app's input state.</summary>
internal static class RaylibInput
{
    public static void Read(InputState input)
    {
        input.MousePosition = Raylib.GetMousePosition();
        input.MouseDelta = Raylib.GetMouseDelta();
        input.Wheel = Raylib.GetMouseWheelMove();
        input.SetMouseButton(Raylib.IsMouseButtonDown(MouseButton.Left));
        input.RightMouseHeld = Raylib.IsMouseButtonDown(MouseButton.Right);
        foreach (var (key, name) in KeyNames.All) input.SetKey(name, Raylib.IsKeyDown(key));
    }
}
