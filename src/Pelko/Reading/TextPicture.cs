using Pelko.Engine.Assets;
using Pelko.Engine.Core;

namespace Pelko.Reading;

/// <summary>
/// A downloaded text picture of a remote-listed language. A missing file is no picture; a file that is not a PNG or
/// JPEG, that ends before its picture does (a damaged or cut-short download), or whose picture is larger than
/// <see cref="MostPixels"/> on a side, is refused with one error line.
/// </summary>
public static class TextPicture
{
    public const int MostPixels = 4096;
    public const long MostBytes = 16 << 20;

    public static Texture? Load(string path, Log log)
    {
        if (!File.Exists(path)) return null;
        byte[] bytes;
        try
        {
            if (new FileInfo(path).Length > MostBytes) return Refused(path, $"larger than {MostBytes >> 20} MB", log);
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refused(path, $"cannot be read: {e.Message}", log);
        }
        if (!Texture.TryReadSize(bytes, out var width, out var height)) return Refused(path, "not a PNG or JPEG picture", log);
        if (width > MostPixels || height > MostPixels) return Refused(path, $"{width}×{height} is larger than {MostPixels}×{MostPixels}", log);
        if (!IsWhole(bytes)) return Refused(path, "the file is cut short: it ends before the picture does", log);
        var picture = new Texture { Name = Path.GetFileNameWithoutExtension(path), FilePath = path };
        picture.LoadImage(bytes);
        return picture;
    }

    /// <summary>Whether the file holds its end marker: a PNG's closing IEND chunk, a JPEG's end-of-image marker near its end.</summary>
    private static bool IsWhole(byte[] bytes)
    {
        if (bytes.Length >= 12 && bytes[0] == 0x89)
            return bytes.AsSpan(bytes.Length - 8, 4).SequenceEqual("IEND"u8);
        // Writers may pad a JPEG after its end marker; entropy-coded data never holds FF D9.
        var tail = bytes.AsSpan(Math.Max(0, bytes.Length - 256));
        return tail.IndexOf((ReadOnlySpan<byte>)[0xFF, 0xD9]) >= 0;
    }

    private static Texture? Refused(string path, string why, Log log)
    {
        log.Error($"text picture {path} refused: {why}");
        return null;
    }
}
