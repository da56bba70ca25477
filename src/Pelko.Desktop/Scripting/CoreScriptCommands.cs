/*
 * Turns parsed script commands into actions that drive the app through its input, log and screen.
 * ScriptRunner calls Create for a command once while validating the script and again when the
 * command starts, so creating an action checks arguments but must not touch the world. The runner
 * then calls BeforeFrame on the action once a frame until it reports done or failed, and in that
 * same call starts the next command. Frame counters and deadlines live in the action and begin at
 * its first BeforeFrame, so an instance serves one run of one command.
 */
using System.Globalization;
using System.Numerics;
using Pelko.Desktop.Host;
using Pelko.Engine.Core;
using Pelko.Engine.Input;
using Pelko.Engine.UI;
using Pelko.Engine.Video;

namespace Pelko.Desktop.Scripting;

/// <summary>The host's script commands: wait, wait-frames, log-frames, click, click-at, touch, press, screenshot, expect-log, expect-log-count, expect-video.</summary>
internal sealed class CoreScriptCommands : IScriptCommands
{
    /// <summary>
    /// An unknown name gives null, so the runner can ask its other sets. Where Arity appears it is
    /// the first argument evaluated, so the indexes read after it are in range. For example,
    /// expect-log with only a text waits for 1 line and up to 10 seconds.
    /// </summary>
    public IScriptAction? Create(ScriptCommand c) => c.Name switch
    {
        "wait" => new WaitAction(Seconds(c, 0)),
        "wait-frames" => new WaitFramesAction(Frames(c)),
        "log-frames" => new WaitAction(Seconds(c, 0), logFrames: true),
        "click" => new ClickAction(Arity(c, 1)[0], null),
        "click-at" => new ClickAction(null, new Vector2(Fraction(c, 0), Fraction(c, 1))),
        "touch" => new TouchObjectAction(Arity(c, 1)[0]),
        "press" => new PressAction(KeyNames.Required(Arity(c, 1)[0])),
        "screenshot" => new ScreenshotAction(Arity(c, 1)[0]),
        "expect-log" => new ExpectLogAction(Arity(c, 1, 2)[0], 1, c.Args.Count > 1 ? Seconds(c, 1) : 10),
        "expect-log-count" => new ExpectLogAction(Arity(c, 2, 3)[0], Frames(c, 1), c.Args.Count > 2 ? Seconds(c, 2) : 10),
        "expect-video" => new ExpectVideoAction(Arity(c, 2, 3)[0], Frames(c, 1), c.Args.Count > 2 ? Seconds(c, 2) : 10),
        _ => null,
    };

    /// <summary>
    /// Hands the arguments back so a caller can check and index in one expression. Without max the
    /// count must be exactly min; with 1 and 2 the message reads "takes 1 or 2 arguments".
    /// </summary>
    private static IReadOnlyList<string> Arity(ScriptCommand c, int min, int? max = null)
    {
        if (c.Args.Count < min || c.Args.Count > (max ?? min))
            throw new FormatException($"'{c.Name}' takes {(max is null ? min.ToString() : $"{min} or {max}")} argument{(min == 1 && max is null ? "" : "s")}");
        return c.Args;
    }

    private static float Seconds(ScriptCommand c, int index)
    {
        // A missing argument fails here too, with the same message. The invariant culture makes
        // "0.5" mean the same on every machine; 0 is accepted.
        if (index >= c.Args.Count || !float.TryParse(c.Args[index], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s < 0)
            throw new FormatException($"'{c.Name}' needs a number of seconds");
        return s;
    }

    private static int Frames(ScriptCommand c, int index = 0)
    {
        // At index 0 the number is the sole argument, so the count is checked here. For a later
        // index the caller must have run Arity first, or the indexing below throws something other
        // than the FormatException that Validate catches.
        if (index == 0) Arity(c, 1);
        // NumberStyles.None admits digits only, so "+5", "-5" and " 5" are refused.
        if (!int.TryParse(c.Args[index], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
            throw new FormatException($"'{c.Name}' needs a whole number of frames, 1 or more");
        return n;
    }

    private static float Fraction(ScriptCommand c, int index)
    {
        Arity(c, 2);
        if (!float.TryParse(c.Args[index], NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || f < 0 || f > 1)
            throw new FormatException("'click-at' takes two fractions of the window from 0 to 1");
        return f;
    }

    /// <summary>Lets the app run; with <paramref name="logFrames"/> a line a frame, so the log's time stamps show every frame's time.</summary>
    private sealed class WaitAction(float seconds, bool logFrames = false) : IScriptAction
    {
        private double? _until;

        public StepResult BeforeFrame(World world)
        {
            // Set on the first call, so a wait of 2 that starts at 10.0 ends on the first frame at
            // or after 12.0.
            _until ??= world.Time.SinceStart + seconds;
            if (world.Time.SinceStart >= _until) return StepResult.Finished;
            // The "script: " prefix keeps these lines out of what ExpectLogAction counts.
            if (logFrames) world.Log.Info("script: frame");
            return StepResult.Running;
        }
    }

    /// <summary>Lets that many frames run, however long they take: for what counts frames rather than seconds.</summary>
    private sealed class WaitFramesAction(int frames) : IScriptAction
    {
        private int _seen;

        /// <summary>
        /// With 2 frames, the calls see 0 and 1 and keep running, and the third sees 2 and
        /// finishes, so exactly two frames have run in between.
        /// </summary>
        public StepResult BeforeFrame(World world) => _seen++ < frames ? StepResult.Running : StepResult.Finished;
    }

    /// <summary>Moves the pointer there, presses on the next frame and releases on the one after.</summary>
    private sealed class ClickAction(string? text, Vector2? fraction) : IScriptAction
    {
        private int _frame;

        public StepResult BeforeFrame(World world)
        {
            var input = world.Input;
            switch (_frame++)
            {
                case 0:
                    Vector2 point;
                    // Create passes either a fraction or a text, so text is set when fraction is
                    // null. Fractions 0.5 and 0.25 of an 800 by 600 window give the point 400,
                    // 150. The point is taken once and does not follow an element that moves
                    // afterwards.
                    if (fraction is { } f) point = new Vector2(f.X * world.Screen.Width, f.Y * world.Screen.Height);
                    else if (Find(world, text!) is { } found) point = found;
                    else return StepResult.Fail($"no active, visible UI element has the label or name '{text}'");
                    input.MousePosition = point;
                    // Starts from a released button, so the next step is a fresh press.
                    input.SetMouseButton(false);
                    return StepResult.Running;
                case 1:
                    input.SetMouseButton(true);
                    return StepResult.Running;
                case 2:
                    input.SetMouseButton(false);
                    // Still running, so the app gets a frame with the button up before another
                    // command can change the input.
                    return StepResult.Running;
                default:
                    return StepResult.Finished;
            }
        }

        /// <summary>The centre of the visible part of the first element, in drawing order, labelled or named <paramref name="wanted"/>.</summary>
        private static Vector2? Find(World world, string wanted)
        {
            var screen = new RectF(0, 0, world.Screen.Width, world.Screen.Height);
            foreach (var e in UILayout.Collect(world))
            {
                var matches = e.Object.Name == wanted || e.Object.GetComponent<TextLabel>() is { Enabled: true } label && label.text == wanted;
                // Hidden or clipped-away matches are passed over rather than ending the search, so
                // a later visible element with the same name can still be found.
                if (!matches || e.Alpha <= 0.001f) continue;
                // An element spanning 700 to 900 across an 800 wide window, not clipped further,
                // is visible from 700 to 800 and is clicked at 750, not at its own centre on the
                // edge.
                var visible = e.Rect.Intersect(e.Clip).Intersect(screen);
                if (visible.Width >= 1 && visible.Height >= 1) return visible.Center;
            }
            return null;
        }
    }

    private sealed class PressAction(Key key) : IScriptAction
    {
        private int _frame;

        public StepResult BeforeFrame(World world)
        {
            // The key is down for one frame and up for the next before the command finishes.
            switch (_frame++)
            {
                case 0:
                    world.Input.SetKey(key, true);
                    return StepResult.Running;
                case 1:
                    world.Input.SetKey(key, false);
                    return StepResult.Running;
                default:
                    return StepResult.Finished;
            }
        }
    }

    private sealed class ScreenshotAction(string file) : IScriptAction
    {
        private bool _taken;
        private string? _failure;

        /// <summary>
        /// The first call keeps running so that a frame gets drawn and AfterDraw can save it; the
        /// next call reports the outcome. The failure is tested first because _taken is set in
        /// either case.
        /// </summary>
        public StepResult BeforeFrame(World world) =>
            _failure is not null ? StepResult.Fail(_failure) : _taken ? StepResult.Finished : StepResult.Running;

        public void AfterDraw(World world)
        {
            if (_taken) return;
            _taken = true;
            // AfterDraw returns nothing to the runner, so the reason is kept for the next
            // BeforeFrame.
            if (!ScreenCapture.SavePng(file)) _failure = $"the screenshot could not be written to {file}";
            else world.Log.Info($"screenshot saved: {Path.GetFullPath(file)}");
        }
    }

    /// <summary>Waits until <paramref name="count"/> log lines (those written before the command count too) contain the text.</summary>
    private sealed class ExpectLogAction(string text, int count, float seconds) : IScriptAction
    {
        private double? _deadline;

        public StepResult BeforeFrame(World world)
        {
            _deadline ??= world.Time.SinceStart + seconds;
            // The runner logs each command with its arguments under "script: ", so without this
            // exclusion an expected text would match its own command.
            var seen = world.Log.Lines.Count(l => l.Text.Contains(text, StringComparison.Ordinal) && !l.Text.StartsWith("script: ", StringComparison.Ordinal));
            // Checked before the deadline, so a line that arrives late but is present on this
            // frame still counts.
            if (seen >= count) return StepResult.Finished;
            if (world.Time.SinceStart <= _deadline) return StepResult.Running;
            return StepResult.Fail(count == 1 ? $"no log line contained '{text}' within {seconds} s" : $"{seen} of {count} log lines contained '{text}' within {seconds} s");
        }
    }

    /// <summary>
    /// Waits until the video player on the named object has shown that many new pictures: a video's pictures come
    /// from a decoder of its own, which a busy machine can hold up for seconds of app time.
    /// </summary>
    private sealed class ExpectVideoAction(string name, int pictures, float seconds) : IScriptAction
    {
        private double? _deadline;
        private int? _from;

        public StepResult BeforeFrame(World world)
        {
            _deadline ??= world.Time.SinceStart + seconds;
            // Looked up every frame, so a player that becomes active only later is still found
            // before the deadline.
            var player = world.Active<VideoPlayer>().FirstOrDefault(p => p.SceneObject.Name == name);
            if (player is not null)
            {
                // The baseline is the version when the player is first seen: seen at 7 with 3
                // pictures wanted, the command finishes at 10.
                _from ??= player.Frame.Version;
                if (player.Frame.Version - _from >= pictures) return StepResult.Finished;
            }
            if (world.Time.SinceStart <= _deadline) return StepResult.Running;
            return StepResult.Fail(player is null
                ? $"no active video player on '{name}' within {seconds} s"
                : $"the video on '{name}' showed {player.Frame.Version - _from} of {pictures} new pictures within {seconds} s");
        }
    }
}
