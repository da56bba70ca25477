using System.Numerics;
using Pelko.Engine.Core;
using Pelko.Engine.Input;

namespace Pelko.Scenery;

/// <summary>
/// Flies the object it sits on (a camera) through a scene from the keyboard and mouse: A/D, W/S, E/Q move along
/// its own right, forward and up axes (the arrows too), R/F and Page Up/Down straight up and down in the world,
/// mouse motion turns it while looking, the wheel pushes it along its view, and Shift switches to the fast speeds.
/// Looking starts when it is enabled and stops when it is disabled.
/// </summary>
public sealed class FlyCamera : Component
{
    public float movementSpeed = 10f;
    public float fastMovementSpeed = 100f;
    public float freeLookSensitivity = 3f;
    public float zoomSensitivity = 10f;
    public float fastZoomSensitivity = 50f;

    private const float MaxPitch = 89f;

    private bool looking;

    public bool IsLooking => looking;

    protected override void OnEnable() => StartLooking();

    protected override void OnDisable() => StopLooking();

    protected override void OnUpdate()
    {
        var input = World.Input;
        var fast = input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift);
        var speed = fast ? fastMovementSpeed : movementSpeed;
        var step = speed * World.Time.DeltaTime;
        var t = Transform;
        if (input.IsKeyDown(Key.A) || input.IsKeyDown(Key.Left)) t.Position += -t.Right * step;
        if (input.IsKeyDown(Key.D) || input.IsKeyDown(Key.Right)) t.Position += t.Right * step;
        if (input.IsKeyDown(Key.W) || input.IsKeyDown(Key.Up)) t.Position += t.Forward * step;
        if (input.IsKeyDown(Key.S) || input.IsKeyDown(Key.Down)) t.Position += -t.Forward * step;
        if (input.IsKeyDown(Key.E)) t.Position += t.Up * step;
        if (input.IsKeyDown(Key.Q)) t.Position += -t.Up * step;
        if (input.IsKeyDown(Key.R) || input.IsKeyDown(Key.PageUp)) t.Position += Vector3.UnitY * step;
        if (input.IsKeyDown(Key.F) || input.IsKeyDown(Key.PageDown)) t.Position += -Vector3.UnitY * step;

        if (looking)
        {
            var angles = t.LocalEulerAngles;
            // Past straight up or down the angles read back turned over (yaw and roll by 180°), and zeroing the
            // roll would flip the view: the pitch stops just short of the poles.
            var pitch = angles.X > 180 ? angles.X - 360 : angles.X;
            t.LocalEulerAngles = new Vector3(
                Math.Clamp(pitch - input.GetAxis("Mouse Y") * freeLookSensitivity, -MaxPitch, MaxPitch),
                angles.Y + input.GetAxis("Mouse X") * freeLookSensitivity,
                0);
        }

        var wheel = input.GetAxis("Mouse ScrollWheel");
        if (wheel != 0) t.Position += t.Forward * wheel * (fast ? fastZoomSensitivity : zoomSensitivity);
    }

    public void StartLooking()
    {
        looking = true;
        World.Input.CursorLocked = true;
    }

    public void StopLooking()
    {
        looking = false;
        World.Input.CursorLocked = false;
    }
}
