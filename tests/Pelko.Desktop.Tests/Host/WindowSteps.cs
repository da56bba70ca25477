using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Pelko.Desktop.Host;
using Pelko.Engine.Input;

namespace Pelko.Desktop.Tests.Host;

/// <summary>
/// A window test as a list of steps: things the reader does, and waits until the app says something is so (a log
/// line, a tracker status, a video's pictures) rather than for a number of seconds. It writes the script the app runs;
/// a failed run names the step that failed.
/// </summary>
internal sealed partial class WindowSteps
{
    private readonly List<string> _lines = [];

    /// <summary>The script, ending with quit.</summary>
    public string Script => string.Join('\n', _lines.Append("quit")) + "\n";

    public WindowSteps Wait(double seconds) => Add("wait", seconds);

    public WindowSteps WaitFrames(int frames) => Add("wait-frames", frames);

    /// <summary>Let the app run, writing "script: frame" to the log before each frame (its time is the frame before's).</summary>
    public WindowSteps LogFrames(double seconds) => Add("log-frames", seconds);

    public WindowSteps Click(string name) => Add("click", name);

    public WindowSteps ClickAt(double x, double y) => Add("click-at", x, y);

    public WindowSteps Touch(string name) => Add("touch", name);

    public WindowSteps Press(Key key) => Add("press", KeyNames.NameOf(key));

    public WindowSteps Hold(Key key, double seconds) => Add("hold", KeyNames.NameOf(key), seconds);

    public WindowSteps MouseMove(int dx, int dy) => Add("mouse-move", dx, dy);

    public WindowSteps Wheel(int notches) => Add("wheel", notches);

    public WindowSteps Screenshot(string file) => Add("screenshot", file);

    public WindowSteps LookAtPage(string page) => Add("look-at-page", page);

    public WindowSteps LookAtPage(string page, double distance, double tilt) => Add("look-at-page", page, distance, tilt);

    public WindowSteps TurnToSpread(int spread) => Add("turn-to-spread", spread);

    public WindowSteps LookAway() => Add("look-away");

    /// <summary>Until a log line containing the text is written, failing after the given seconds of app time.</summary>
    public WindowSteps UntilLog(string text, double within = 10) => Add("expect-log", text, within);

    /// <summary>Until that many log lines contain the text, earlier ones counted: for a line that comes again.</summary>
    public WindowSteps UntilLogCount(string text, int count, double within = 10) => Add("expect-log-count", text, count, within);

    /// <summary>Until the page reaches the tracker status (no-pose, limited, detected, tracked, extended-tracked).</summary>
    public WindowSteps UntilStatus(string page, string status, double within = 10) => Add("expect-status", page, status, within);

    /// <summary>Until the video player on the object shows that many new pictures.</summary>
    public WindowSteps UntilVideo(string name, int pictures, double within = 10) => Add("expect-video", name, pictures, within);

    /// <summary>The step a failed run stopped at ("step 4: expect-status c-1 tracked 60"), or null when none failed.</summary>
    public string? FailedStep(string output)
    {
        var match = FailedLine().Match(output);
        if (!match.Success) return null;
        var line = int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
        return line >= 1 && line <= _lines.Count ? $"step {line}: {_lines[line - 1]}" : null;
    }

    private WindowSteps Add(string command, params object[] arguments)
    {
        var line = new StringBuilder(command);
        foreach (var argument in arguments)
        {
            var word = Convert.ToString(argument, CultureInfo.InvariantCulture)!;
            if (word.Contains('"')) throw new ArgumentException($"a script word cannot hold a double quote: {word}");
            line.Append(' ').Append(word.Any(char.IsWhiteSpace) || word.Contains('#') || word.Length == 0 ? $"\"{word}\"" : word);
        }
        _lines.Add(line.ToString());
        return this;
    }

    [GeneratedRegex(@"script line (\d+) \(")]
    private static partial Regex FailedLine();
}
