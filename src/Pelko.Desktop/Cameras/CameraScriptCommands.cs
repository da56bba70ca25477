/*
 * Turns script commands into actions that steer the virtual desk or wait for a tracking status.
 * Argument counts and formats are checked when the action is created, and a bad one throws
 * FormatException. What depends on the desk or the scene is checked only when the action runs, and
 * then ends in a failed step instead. Desk actions finish in the frame they run, while a status
 * wait keeps returning Running until the status appears or its time is up.
 */
using System.Globalization;
using Pelko.Desk;
using Pelko.Desktop.Scripting;
using Pelko.Engine.Core;
using Pelko.Engine.Tracking;

namespace Pelko.Desktop.Cameras;

/// <summary>
/// Script commands of the camera: look-at-page NAME [DISTANCE_M] [TILT_DEG], turn-to-spread K, look-away (the
/// virtual desk only) and expect-status NAME STATUS [SECONDS], which waits for the scene's image target of that name.
/// </summary>
internal sealed class CameraScriptCommands(ArCameraPart part) : IScriptCommands
{
    public const float DefaultDistanceMetres = 0.4f;

    /// <summary>
    /// Returns null for a name that is not a camera command; a known name with bad arguments
    /// throws.
    /// </summary>
    public IScriptAction? Create(ScriptCommand c) => c.Name switch
    {
        "look-at-page" => LookAtPage(c),
        "turn-to-spread" => TurnToSpread(c),
        "look-away" => new DeskAction(part, Arity(c, 0, 0).Name, (_, world) =>
        {
            part.DeskCamera.LookAway();
            world.Log.Info("virtual desk: looking away from the book");
        }),
        "expect-status" => ExpectStatus(c),
        _ => null,
    };

    /// <summary>A status by its name (no-pose, limited, detected, tracked, extended-tracked, any case) or number.</summary>
    public static TrackingStatus? ParseStatus(string text)
    {
        // NumberStyles.None takes digits alone, so a signed number falls through to the name
        // check.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
            return Enum.IsDefined(typeof(TrackingStatus), number) ? (TrackingStatus)number : null;
        // Without its hyphen "extended-tracked" matches ExtendedTracked, as case is ignored below.
        var plain = text.Replace("-", "").Replace("_", "");
        if (plain.Equals("extended", StringComparison.OrdinalIgnoreCase)) return TrackingStatus.ExtendedTracked;
        if (plain.Equals("lost", StringComparison.OrdinalIgnoreCase)) return TrackingStatus.NoPose;
        // Enum.TryParse accepts numbers too: "-1" has become "1" by now and would pass as a status
        // without the int check.
        return Enum.TryParse<TrackingStatus>(plain, ignoreCase: true, out var status) && !int.TryParse(plain, out _) ? status : null;
    }

    private IScriptAction LookAtPage(ScriptCommand c)
    {
        Arity(c, 1, 3);
        var name = c.Args[0];
        var distance = c.Args.Count > 1 ? Number(c, 1, 0.05f, 3f, "a distance in metres from 0.05 to 3") : DefaultDistanceMetres;
        // The upper limit is derived from the camera's lowest pitch, so it moves with that
        // constant.
        var tilt = c.Args.Count > 2 ? Number(c, 2, 0f, 90f - DeskCamera.MinPitchDegrees, $"a tilt in degrees from 0 to {90 - DeskCamera.MinPitchDegrees}") : 0f;
        return new DeskAction(part, c.Name, (desk, world) =>
        {
            // Page names are checked here because the desk is known only when the action runs.
            // Spread 0 counts as no page, since there is no such spread to turn to.
            if (!desk.HasPage(name) || DeskRenderer.SpreadOf(name) == 0) throw new FormatException($"the book has no page '{name}'");
            // The book turns first, so the placement is asked for with the page's spread already
            // open.
            part.TurnTo(DeskRenderer.SpreadOf(name));
            var place = desk.PagePlacement(name)!.Value;
            part.DeskCamera.LookAtPoint(place.Centre, distance, tilt);
            world.Log.Info(FormattableString.Invariant($"virtual desk: looking at {name} from {distance:0.###} m, tilted {tilt:0.#} degrees"));
        });
    }

    private static IScriptAction ExpectStatus(ScriptCommand c)
    {
        Arity(c, 2, 3);
        var status = ParseStatus(c.Args[1]) ?? throw new FormatException($"'{c.Args[1]}' is not a tracking status (no-pose, limited, detected, tracked, extended-tracked or 0-4)");
        var seconds = c.Args.Count > 2 ? Number(c, 2, 0, 600, "a number of seconds") : 5f;
        return new ExpectStatusAction(c.Args[0], status, seconds);
    }

    private IScriptAction TurnToSpread(ScriptCommand c)
    {
        Arity(c, 1, 1);
        if (!int.TryParse(c.Args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var k) || k < 1)
            throw new FormatException($"'turn-to-spread' takes a spread number from 1, not '{c.Args[0]}'");
        return new DeskAction(part, c.Name, (desk, _) =>
        {
            // TurnTo clamps its argument, so without this check spread 9 of a 5-spread book would
            // quietly open spread 5.
            if (k > desk.SpreadCount) throw new FormatException($"the book has spreads 1 to {desk.SpreadCount}, not {k}");
            part.TurnTo(k);
        });
    }

    /// <summary>
    /// Hands the command back so that the check can sit inside an expression, as look-away uses it.
    /// </summary>
    private static ScriptCommand Arity(ScriptCommand c, int min, int max)
    {
        if (c.Args.Count < min || c.Args.Count > max)
            throw new FormatException(min == max ? $"'{c.Name}' takes {min} argument{(min == 1 ? "" : "s")}" : $"'{c.Name}' takes {min} to {max} arguments");
        return c;
    }

    /// <summary>
    /// Reads an argument that must be present, so callers check the count first. The invariant
    /// culture makes the decimal separator a point on every machine, and both bounds are themselves
    /// accepted.
    /// </summary>
    private static float Number(ScriptCommand c, int index, float min, float max, string what)
    {
        if (!float.TryParse(c.Args[index], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
            throw new FormatException($"'{c.Name}' needs {what}, not '{c.Args[index]}'");
        return value;
    }

    /// <summary>Moves the virtual desk's camera or book before the frame; fails when the camera is not the virtual desk.</summary>
    private sealed class DeskAction(ArCameraPart part, string name, Action<DeskRenderer, World> act) : IScriptAction
    {
        public StepResult BeforeFrame(World world)
        {
            // The desk is looked up when the step runs, so one that has taken over from a failed
            // webcam or video file serves as well.
            if (part.Desk is not { } desk) return StepResult.Fail($"'{name}' needs the virtual desk camera (--camera desk)");
            try
            {
                act(desk, world);
            }
            catch (FormatException e)
            {
                // Only FormatException becomes a failed step; other exceptions pass through to the
                // caller.
                return StepResult.Fail(e.Message);
            }
            return StepResult.Finished;
        }
    }

    private sealed class ExpectStatusAction(string target, TrackingStatus status, float seconds) : IScriptAction
    {
        /// <summary>
        /// Null until the first BeforeFrame.
        /// </summary>
        private double? _deadline;

        public StepResult BeforeFrame(World world)
        {
            // The wait is counted from the step's first frame, not from its creation: first run at
            // 12 s with the default 5 s, it gives up after 17 s.
            _deadline ??= world.Time.SinceStart + seconds;
            // Searched afresh each frame, inactive targets included. A name that matches none
            // fails at once instead of waiting, so the scene must already hold the target when
            // this step starts.
            var targets = ArCameraPart.SceneTargets(world).Where(t => t.targetName == target).ToArray();
            if (targets.Length == 0) return StepResult.Fail($"the scene has no image target named '{target}'");
            // One match is enough when several targets share the name.
            if (targets.Any(t => t.Status == status))
            {
                world.Log.Info($"{target} is {status}");
                return StepResult.Finished;
            }
            // The status is tested before the time, so a target that gets there in a late frame
            // still passes. The failure message describes the first target of that name.
            return world.Time.SinceStart > _deadline
                ? StepResult.Fail($"{target} did not reach {status} within {seconds} s (it is {targets[0].Status}, {targets[0].StatusDetail})")
                : StepResult.Running;
        }
    }
}
