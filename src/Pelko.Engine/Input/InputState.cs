using System.Numerics;

namespace Pelko.Engine.Input;

/// <summary>
/// This frame's input, written by the host (or a test) before the frame runs. Positions are in screen pixels with
/// the origin at the top left. Edge flags (pressed, released) hold for one frame.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _keysDown = [];
    private readonly HashSet<Key> _keysPressed = [];
    private readonly HashSet<Key> _keysReleased = [];

    public Vector2 MousePosition { get; set; }

    public bool MouseHeld { get; private set; }

    public bool MousePressed { get; private set; }

    public bool MouseReleased { get; private set; }

    public bool RightMouseHeld { get; set; }

    public Vector2 MouseDelta { get; set; }

    /// <summary>Wheel movement this frame; positive is away from the user.</summary>
    public float Wheel { get; set; }

    public List<Touch> Touches { get; } = [];

    /// <summary>
    /// Whether the pointer is hidden and held in the window, its motion still read (for mouse look); set by the app,
    /// applied by the host.
    /// </summary>
    public bool CursorLocked { get; set; }

    /// <summary>
    /// A named input axis, as look and zoom controls read it: "Mouse X" and "Mouse Y" are this frame's pointer
    /// motion, a tenth of a unit a pixel, Y positive upwards; "Mouse ScrollWheel" is the wheel, a tenth of a unit a
    /// notch, positive away from the user.
    /// </summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => MouseDelta.X * AxisUnitsPerStep,
        "Mouse Y" => -MouseDelta.Y * AxisUnitsPerStep,
        "Mouse ScrollWheel" => Wheel * AxisUnitsPerStep,
        _ => throw new ArgumentException($"no input axis named '{name}'", nameof(name)),
    };

    private const float AxisUnitsPerStep = 0.1f;

    public bool IsKeyDown(Key key) => _keysDown.Contains(key);

    public bool WasKeyPressed(Key key) => _keysPressed.Contains(key);

    public bool WasKeyReleased(Key key) => _keysReleased.Contains(key);

    public void SetMouseButton(bool held)
    {
        if (held && !MouseHeld) MousePressed = true;
        if (!held && MouseHeld) MouseReleased = true;
        MouseHeld = held;
    }

    public void SetKey(Key key, bool down)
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
