/*
 * Checks how text from scripts and options is read: tracking statuses, the arguments of camera
 * commands and the choice of camera. These are checks of parsing alone, so the camera part is made
 * but never started and no world is needed. Each reader refuses in its own way: a status gives
 * null, a command throws, and a camera choice gives null with a reason.
 */
using Pelko.Desktop.Cameras;
using Pelko.Desktop.Scripting;
using Pelko.Engine.Tracking;

namespace Pelko.Desktop.Tests.Cameras;

public sealed class CameraScriptCommandsTests
{
    /// <summary>
    /// Names are read in any case and some have several spellings. The numbers 5 and -1 must give
    /// null, although a plain Enum.TryParse would accept them as undefined values.
    /// </summary>
    [Theory]
    [InlineData("tracked", TrackingStatus.Tracked)]
    [InlineData("TRACKED", TrackingStatus.Tracked)]
    [InlineData("3", TrackingStatus.Tracked)]
    [InlineData("no-pose", TrackingStatus.NoPose)]
    [InlineData("nopose", TrackingStatus.NoPose)]
    [InlineData("lost", TrackingStatus.NoPose)]
    [InlineData("0", TrackingStatus.NoPose)]
    [InlineData("limited", TrackingStatus.Limited)]
    [InlineData("detected", TrackingStatus.Detected)]
    [InlineData("extended_tracked", TrackingStatus.ExtendedTracked)]
    [InlineData("extended", TrackingStatus.ExtendedTracked)]
    [InlineData("4", TrackingStatus.ExtendedTracked)]
    [InlineData("5", null)]
    [InlineData("-1", null)]
    [InlineData("found", null)]
    [InlineData("", null)]
    public void StatusesAreReadByNameOrNumber(string text, TrackingStatus? expected) =>
        Assert.Equal(expected, CameraScriptCommands.ParseStatus(text));

    /// <summary>
    /// The exception must come from Create, so a bad line stops the script before its first command
    /// runs. The lines cover missing words, words in place of numbers, numbers out of range and an
    /// argument too many.
    /// </summary>
    [Theory]
    [InlineData("look-at-page")]
    [InlineData("look-at-page b-1 0.01")]
    [InlineData("look-at-page b-1 0.3 80")]
    [InlineData("look-at-page b-1 near")]
    [InlineData("turn-to-spread")]
    [InlineData("turn-to-spread 0")]
    [InlineData("turn-to-spread two")]
    [InlineData("look-away now")]
    [InlineData("expect-status b-1")]
    [InlineData("expect-status b-1 found")]
    [InlineData("expect-status b-1 tracked -2")]
    public void BadArgumentsAreRefusedBeforeTheRun(string line)
    {
        var commands = new CameraScriptCommands(new ArCameraPart(CameraChoice.Desk));
        // A line of one word leaves words[1..] as an empty array, which is how a missing argument
        // reaches Create.
        var words = line.Split(' ');
        Assert.Throws<FormatException>(() => commands.Create(new ScriptCommand(1, words[0], words[1..])));
    }

    [Theory]
    [InlineData("desk", "Desk", 0)]
    [InlineData("webcam", "Webcam", 0)]
    [InlineData("webcam:2", "Webcam", 2)]
    [InlineData("file:clip.mp4", "File", 0)]
    public void CameraChoicesAreRead(string text, string kindName, int index)
    {
        var kind = Enum.Parse<CameraKind>(kindName);
        var choice = CameraChoice.Parse(text, out var problem);
        Assert.Null(problem);
        Assert.Equal(kind, choice!.Kind);
        Assert.Equal(index, choice.WebcamIndex);
        // A relative path is made absolute against the current folder when it is read.
        if (kind == CameraKind.File) Assert.Equal(Path.GetFullPath("clip.mp4"), choice.FilePath);
    }

    /// <summary>
    /// "Desk" is refused because camera names, unlike statuses, must match in case. The reason has
    /// to quote the refused text.
    /// </summary>
    [Theory]
    [InlineData("webcam:")]
    [InlineData("webcam:-1")]
    [InlineData("webcam:x")]
    [InlineData("file:")]
    [InlineData("phone")]
    [InlineData("Desk")]
    public void OtherCamerasAreRefusedWithAReason(string text)
    {
        Assert.Null(CameraChoice.Parse(text, out var problem));
        Assert.Contains(text, problem);
    }
}
