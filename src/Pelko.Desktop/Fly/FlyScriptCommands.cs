/*
 * Turns three script commands into actions that write simulated key, pointer and wheel input into
 * the world's input state. Create picks the command by name and parses its arguments at once, so a
 * malformed one throws FormatException before any action exists, while an unknown name gives null.
 * The action then advances through BeforeFrame calls and keeps its own progress, so each instance
 * serves one run.
 */
using System.Globalization;
using System.Numerics;
using Pelko.Desktop.Host;
using Pelko.Desktop.Scripting;
using Pelko.Engine.Core;
using Pelko.Engine.Input;

namespace Pelko.Desktop.Fly;

/// <summary>
/// Script commands for flying: hold KEY SECONDS (the key stays down that long), mouse-move DX DY (pointer motion
/// in pixels over one frame) and wheel NOTCHES.
/// </summary>
internal sealed class FlyScriptCommands : IScriptCommands
{
    public IScriptAction? Create(ScriptCommand c) => c.Name switch
    {
        "hold" => Hold(c),
        "mouse-move" => MouseMove(c),
        "wheel" => Wheel(c),
        _ => null,
    };

    private static InputAction MouseMove(ScriptCommand c)
    {
        var delta = new Vector2(Number(c, 0, 2), Number(c, 1, 2));
        return new InputAction(input => input.MouseDelta = delta);
    }

    private static InputAction Wheel(ScriptCommand c)
    {
        var notches = Number(c, 0, 1);
        return new InputAction(input => input.Wheel = notches);
    }

    private static HoldAction Hold(ScriptCommand c)
    {
        if (c.Args.Count != 2) throw new FormatException("'hold' takes a key and a number of seconds");
        var key = KeyNames.Required(c.Args[0]);
        var seconds = Number(c, 1, 2);
        if (seconds < 0) throw new FormatException("'hold' needs a number of seconds");
        return new HoldAction(key, seconds);
    }

    /// <summary>
    /// The argument count is checked before indexing, so index must be below count; the invariant
    /// culture reads 0.5 alike under any locale.
    /// </summary>
    private static float Number(ScriptCommand c, int index, int count)
    {
        if (c.Args.Count != count) throw new FormatException($"'{c.Name}' takes {count} number{(count == 1 ? "" : "s")}");
        return float.TryParse(c.Args[index], NumberStyles.Float, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new FormatException($"'{c.Name}': '{c.Args[index]}' is not a number");
    }

    private sealed class HoldAction(Key key, float seconds) : IScriptAction
    {
        private double? _until;

        public StepResult BeforeFrame(World world)
        {
            if (_until is null)
            {
                // Time counts from the first call, not from parsing: 2 seconds first called at
                // 10.0 ends on the first call at or after 12.0. Even 0 seconds holds the key until
                // the next call.
                _until = world.Time.SinceStart + seconds;
                world.Input.SetKey(key, true);
                return StepResult.Running;
            }
            if (world.Time.SinceStart < _until) return StepResult.Running;
            world.Input.SetKey(key, false);
            return StepResult.Finished;
        }
    }

    /// <summary>Sets this frame's pointer motion or wheel once.</summary>
    private sealed class InputAction(Action<Engine.Input.InputState> set) : IScriptAction
    {
        private bool _done;

        public StepResult BeforeFrame(World world)
        {
            if (_done) return StepResult.Finished;
            _done = true;
            set(world.Input);
            // Finished waits for the next call, which sets nothing, so the value is written
            // exactly once.
            return StepResult.Running;
        }
    }
}
