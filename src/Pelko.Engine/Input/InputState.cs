using System.Numerics;

namespace Pelko.Engine.Input;

/// <summary>
/// This frame's input, written by the host (or a test) before the frame runs. Positions are in screen pixels with
/// the origin at the top left. Edge flags (pressed, released) hold for one frame.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<string> _keysDown = [];
    private readonly HashSet<string> _keysPressed = [];
    private readonly HashSet<string> _keysReleased = [];

    public Vector2 MousePosition { get; set; }

    public bool MouseHeld { get; private set; }

    public bool MousePressed { get; private set; }

    public bool MouseReleased { get; private set; }

    public bool RightMouseHeld { get; set; }

    public Vector2 MouseDelta { get; set; }

    /// <summary>Wheel movement this frame; positive is away from the user.</summary>
    public float Wheel { get; set; }

    public List<Touch> Touches { get; } = [];

    public bool IsKeyDown(string key) => _keysDown.Contains(key);

    public bool WasKeyPressed(string key) => _keysPressed.Contains(key);

    public bool WasKeyReleased(string key) => _keysReleased.Contains(key);

    public void SetMouseButton(bool held)
    {
        if (held && !MouseHeld) MousePressed = true;
        if (!held && MouseHeld) MouseReleased = true;
        MouseHeld = held;
    }

    public void SetKey(string key, bool down)
    {
        if (down && _keysDown.Add(key)) _keysPressed.Add(key);
        if (!down && _keysDown.Remove(key)) _keysReleased.Add(key);
    }

    internal void EndFrame()
    {
        MousePressed = false;
        MouseReleased = false;
        MouseDelta = Vector2.Zero;
        Wheel = 0;
        _keysPressed.Clear();
        _keysReleased.Clear();
    }
}
