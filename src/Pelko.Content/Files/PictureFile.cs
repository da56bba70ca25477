/*
 * Recognises the format by its leading bytes, then walks the PNG's chunks or the JPEG's segments
 * and returns the size, or null with the reason in the out parameter. The path overload loads the
 * file and passes its bytes to the span overload, which picks ReadPng or ReadJpeg. In both, i
 * stands at the start of the next chunk or marker, and lengths are tested before anything is
 * sliced, so cut-off data gives a message instead of an exception.
 */
using System.Buffers.Binary;
using System.IO.Hashing;

namespace Pelko.Content.Files;

/// <summary>
/// Reads a PNG or JPEG file's structure without decoding its pixels: the PNG's header and every chunk's checksum up
/// to its end chunk, the JPEG's frame header, scan and end marker. A cut-off or damaged file fails here, where the
/// engine's size probe would still accept it.
/// </summary>
public static class PictureFile
{
    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static PictureInfo? Read(string path, out string? problem)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read: {e.Message}";
            return null;
        }
        return Read(data, out problem);
    }

    public static PictureInfo? Read(ReadOnlySpan<byte> data, out string? problem)
    {
        if (data.Length >= 8 && data[..8].SequenceEqual(PngSignature)) return ReadPng(data, out problem);
        if (data.Length >= 2 && data[0] == 0xFF && data[1] == 0xD8) return ReadJpeg(data, out problem);
        problem = "not a PNG or JPEG picture";
        return null;
    }

    private static PictureInfo? ReadPng(ReadOnlySpan<byte> data, out string? problem)
    {
        problem = null;
        int i = 8, width = 0, height = 0, colourType = -1;
        bool sawData = false, sawPalette = false;
        while (true)
        {
            // The smallest chunk takes 12 bytes: length, type and checksum of 4 each around an
            // empty body.
            if (i + 12 > data.Length) return Fail(out problem, "PNG ends before its IEND chunk");
            var length = BinaryPrimitives.ReadUInt32BigEndian(data[i..]);
            // Summed as long, because a length near int.MaxValue would overflow an int. Past this
            // line the casts of length to int lose nothing.
            if (length > int.MaxValue || i + 12 + (long)length > data.Length) return Fail(out problem, "PNG ends inside a chunk");
            var type = System.Text.Encoding.ASCII.GetString(data.Slice(i + 4, 4));
            var body = data.Slice(i + 8, (int)length);
            var stored = BinaryPrimitives.ReadUInt32BigEndian(data[(i + 8 + (int)length)..]);
            // The checksum covers type and body but not the length field: for the 13-byte header
            // chunk, 17 bytes starting at i + 4.
            if (Crc32.HashToUInt32(data.Slice(i + 4, 4 + (int)length)) != stored) return Fail(out problem, $"PNG chunk {type} has a wrong checksum");
            // Only the first chunk starts at 8, right after the signature, so the size is read
            // once.
            if (i == 8)
            {
                if (type != "IHDR" || length != 13) return Fail(out problem, "PNG does not start with its header chunk");
                // Read as signed, so a size above int.MaxValue turns negative and fails the test
                // for no size below.
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                int depth = body[8];
                colourType = body[9];
                // Depth depends on colour type: 16 bits fit type 2, but not the palette type 3.
                bool depthFits = colourType switch
                {
                    0 => depth is 1 or 2 or 4 or 8 or 16,
                    3 => depth is 1 or 2 or 4 or 8,
                    2 or 4 or 6 => depth is 8 or 16,
                    _ => false,
                };
                if (width <= 0 || height <= 0) return Fail(out problem, "PNG header gives no size");
                // Bytes 10 and 11, compression and filter method, must be 0; byte 12, interlacing,
                // may be 0 or 1.
                if (!depthFits || body[10] != 0 || body[11] != 0 || body[12] > 1)
                    return Fail(out problem, $"PNG header has an unknown pixel format (colour type {colourType}, depth {depth})");
            }
            if (type == "PLTE") sawPalette = true;
            if (type == "IDAT") sawData = true;
            i += 12 + (int)length;
            if (type == "IEND") break;
        }
        if (!sawData) return Fail(out problem, "PNG has no image data");
        // Decided after the loop, once every chunk up to IEND has been seen.
        if (colourType == 3 && !sawPalette) return Fail(out problem, "PNG with a palette has no PLTE chunk");
        return new PictureInfo(PictureFormat.Png, width, height);
    }

    private static PictureInfo? ReadJpeg(ReadOnlySpan<byte> data, out string? problem)
    {
        problem = null;
        int i = 2, width = 0, height = 0;
        while (true)
        {
            if (i + 4 > data.Length) return Fail(out problem, "JPEG ends before its first scan");
            if (data[i] != 0xFF) return Fail(out problem, $"JPEG has no marker at byte {i}");
            var marker = data[i + 1];
            // Extra 0xFF bytes may pad a marker. Moving on by one lets the last of them pair with
            // the real marker code.
            if (marker == 0xFF) { i++; continue; }
            // These markers stand alone; reading a length after them would misread the bytes that
            // follow.
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7)) { i += 2; continue; }
            var length = BinaryPrimitives.ReadUInt16BigEndian(data[(i + 2)..]);
            // The length counts its own two bytes but not the marker: 17 means a 15-byte body and
            // the next marker 19 bytes on.
            if (length < 2 || i + 2 + length > data.Length) return Fail(out problem, "JPEG ends inside a segment");
            var body = data.Slice(i + 4, length - 2);
            // C4, C8 and CC lie within the frame header range but do not start a frame, so no size
            // may be read from them.
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                if (body.Length < 6) return Fail(out problem, "JPEG frame header is too short");
                height = BinaryPrimitives.ReadUInt16BigEndian(body[1..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(body[3..]);
                int components = body[5];
                // Each component adds 3 bytes to the 6 fixed ones, so three components need a body
                // of exactly 15.
                if (body[0] is not (8 or 12) || components is < 1 or > 4 || body.Length != 6 + 3 * components)
                    return Fail(out problem, "JPEG frame header is malformed");
                if (width == 0 || height == 0) return Fail(out problem, "JPEG frame header gives no size");
            }
            if (marker == 0xDA)
            {
                // A width of 0 can only mean that no frame header was met, as one giving 0 has
                // already failed. The walk ends at the scan because compressed data has no segment
                // lengths to follow.
                if (width == 0) return Fail(out problem, "JPEG scan comes before any frame header");
                break;
            }
            i += 2 + length;
        }
        // The entropy-coded data runs to the end marker; a file cut short has none.
        var tail = data[Math.Max(i, data.Length - 64)..];
        // Only the last 64 bytes are searched, and none before the scan marker, so a few stray
        // bytes after the end marker are accepted. In a 1000-byte file with its scan at 300, the
        // search starts at 936.
        if (tail.IndexOf([(byte)0xFF, (byte)0xD9]) < 0) return Fail(out problem, "JPEG has no end marker (cut short?)");
        return new PictureInfo(PictureFormat.Jpeg, width, height);
    }

    /// <summary>
    /// Sets the reason and returns null in one expression, so a failing check can leave its method
    /// in a single statement.
    /// </summary>
    private static PictureInfo? Fail(out string? problem, string why)
    {
        problem = why;
        return null;
    }
}
