using System.Globalization;

namespace Pelko.Desktop.Cameras;

/// <summary>The camera the tracker looks through, as the command line names it: desk, webcam[:N] or file:PATH.</summary>
internal sealed record CameraChoice(CameraKind Kind, int WebcamIndex = 0, string? FilePath = null)
{
    public static readonly CameraChoice Desk = new(CameraKind.Desk);

    /// <summary>Reads a --camera value; null with <paramref name="problem"/> set when it names no camera.</summary>
    public static CameraChoice? Parse(string text, out string? problem)
    {
        problem = null;
        if (text == "desk") return Desk;
        if (text == "webcam") return new CameraChoice(CameraKind.Webcam);
        if (text.StartsWith("webcam:", StringComparison.Ordinal))
        {
            if (int.TryParse(text.AsSpan(7), NumberStyles.None, CultureInfo.InvariantCulture, out var index) && index <= 99)
                return new CameraChoice(CameraKind.Webcam, index);
            problem = $"'{text}' does not end in a device number such as webcam:0";
            return null;
        }
        if (text.StartsWith("file:", StringComparison.Ordinal) && text.Length > 5)
            return new CameraChoice(CameraKind.File, FilePath: Path.GetFullPath(text[5..]));
        problem = $"'{text}' is not a camera: use desk, webcam, webcam:N or file:PATH";
        return null;
    }

    public override string ToString() => Kind switch
    {
        CameraKind.Webcam => $"webcam:{WebcamIndex}",
        CameraKind.File => $"file:{FilePath}",
        _ => "desk",
    };
}
