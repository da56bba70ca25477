using OpenCvSharp;

namespace Pelko.Vision;

/// <summary>
/// Reads a picture file, refusing with a reason what OpenCV would read wrongly or not at all: a file cut short (a
/// JPEG or PNG without its end, which OpenCV decodes half grey after a warning on the console), a folder, an empty
/// file, and a picture larger than OpenCV reads (which it refuses by throwing).
/// </summary>
public static class ImageFile
{
    /// <param name="what">How the file is named in the refusal, such as "Page image 'a.png' of target 'a-1'".</param>
    /// <exception cref="InvalidDataException">The file cannot be read as a whole picture; the message says why.</exception>
    public static Mat Read(string path, ImreadModes mode, string what)
    {
        if (Directory.Exists(path))
        {
            throw new InvalidDataException($"{what} is a folder, not a picture.");
        }
        if (!File.Exists(path))
        {
            throw new InvalidDataException($"{what} does not exist.");
        }
        if (Problem(path) is { } problem)
        {
            throw new InvalidDataException($"{what} {problem}.");
        }
        Mat image;
        try
        {
            image = Cv2.ImRead(path, mode);
        }
        catch (OpenCVException e)
        {
            // Its header claims more pixels than OpenCV decodes (a thousand megapixels), or it is damaged in a way
            // the decoder throws for.
            var reason = e.ErrMsg.Contains("CV_IO_MAX_IMAGE_PIXELS", StringComparison.Ordinal) ? "its picture is larger than can be read" : e.ErrMsg;
            throw new InvalidDataException($"{what} could not be read: {reason}.", e);
        }
        if (image.Empty())
        {
            image.Dispose();
            throw new InvalidDataException($"{what} could not be read.");
        }
        return image;
    }

    /// <summary>Why the file's bytes cannot be a whole picture, from its first and last bytes; null when they can.</summary>
    private static string? Problem(string path)
    {
        using var file = File.OpenRead(path);
        if (file.Length == 0)
        {
            return "is empty";
        }
        Span<byte> head = stackalloc byte[8];
        var headLength = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        // The end marker may be followed by a little padding, which readers ignore.
        Span<byte> tail = stackalloc byte[64];
        var tailLength = (int)Math.Min(tail.Length, file.Length);
        file.Seek(-tailLength, SeekOrigin.End);
        file.ReadExactly(tail[..tailLength]);
        tail = tail[..tailLength];
        head = head[..headLength];
        if (head.StartsWith(JpegStart) && tail.IndexOf(JpegEnd) < 0)
        {
            return "is cut short (its JPEG end marker is missing)";
        }
        if (head.StartsWith(PngStart) && tail.IndexOf(PngEnd) < 0)
        {
            return "is cut short (its PNG end chunk is missing)";
        }
        return null;
    }

    private static ReadOnlySpan<byte> JpegStart => [0xFF, 0xD8, 0xFF];

    private static ReadOnlySpan<byte> JpegEnd => [0xFF, 0xD9];

    private static ReadOnlySpan<byte> PngStart => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private static ReadOnlySpan<byte> PngEnd => "IEND"u8;
}
