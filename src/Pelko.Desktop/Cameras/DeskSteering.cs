using System.Numerics;
using Pelko.Desk;
using Pelko.Engine.Core;
using Pelko.Engine.Input;

namespace Pelko.Desktop.Cameras;

/// <summary>
/// The reader's hands on the virtual desk: the right mouse button turns the camera, the wheel moves it nearer,
/// W/A/S/D slide it over the desk, the page keys and the digits turn the book to a spread, and N, B and L step the
/// camera's noise, blur and the room's light. Threads: main thread only, before the frame, so the view drawn this
/// frame is the one the reader steered to.
/// </summary>
internal sealed class DeskSteering(DeskRenderer desk, DeskCamera camera)
{
    private static readonly Key[] Digits = [Key.One, Key.Two, Key.Three, Key.Four, Key.Five, Key.Six, Key.Seven, Key.Eight, Key.Nine, Key.Zero];

    /// <param name="flying">A fly camera has the mouse, W/A/S/D and the page keys; the spread digits and conditions stay.</param>
    public void BeforeFrame(World world, bool flying)
    {
        var input = world.Input;
        var dt = Math.Clamp(world.Time.DeltaTime, 0, 0.1f);
        if (!flying) SteerCamera(world, input, dt);
        for (var i = 0; i < Digits.Length; i++)
            if (input.WasKeyPressed(Digits[i])) TurnTo(world, i + 1);
        var c = desk.Conditions;
        var changed = c;
        if (input.WasKeyPressed(Key.N)) changed = changed with { NoiseSigma = DeskConditions.Next(DeskConditions.NoiseSteps, c.NoiseSigma) };
        if (input.WasKeyPressed(Key.B)) changed = changed with { BlurSigma = DeskConditions.Next(DeskConditions.BlurSteps, c.BlurSigma) };
        if (input.WasKeyPressed(Key.L)) changed = changed with { Light = DeskConditions.Next(DeskConditions.LightSteps, c.Light) };
        if (changed != c)
        {
            desk.Conditions = changed;
            world.Log.Info($"virtual desk: {changed}");
        }
    }

    /// <summary>Turns the book to a spread (clamped to the book's spreads), the leaf sweeping over from now.</summary>
    public void TurnTo(World world, int spread)
    {
        if (desk.SpreadCount == 0) return;
        var clamped = Math.Clamp(spread, 1, desk.SpreadCount);
        if (clamped == desk.Spread) return;
        desk.TurnTo(clamped, TimeSpan.FromSeconds(world.Time.SinceStart));
        world.Log.Info($"virtual desk: spread {clamped}");
    }

    private void SteerCamera(World world, InputState input, float dt)
    {
        if (input.RightMouseHeld && input.MouseDelta != Vector2.Zero) camera.Turn(input.MouseDelta.X * 0.2f, input.MouseDelta.Y * 0.2f);
        if (input.Wheel != 0) camera.Dolly(input.Wheel * 0.02f);
        var slide = new Vector2((input.IsKeyDown(Key.D) ? 1 : 0) - (input.IsKeyDown(Key.A) ? 1 : 0), (input.IsKeyDown(Key.W) ? 1 : 0) - (input.IsKeyDown(Key.S) ? 1 : 0));
        if (slide != Vector2.Zero) camera.Slide(slide.X * 0.25f * dt, slide.Y * 0.25f * dt);
        if (input.WasKeyPressed(Key.PageDown)) TurnTo(world, desk.Spread + 1);
        if (input.WasKeyPressed(Key.PageUp)) TurnTo(world, desk.Spread - 1);
    }
}
