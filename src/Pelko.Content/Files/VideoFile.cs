using System.Buffers.Binary;

namespace Pelko.Content.Files;

/// <summary>
/// Reads an MP4 file's top-level boxes: it starts with "ftyp", holds "moov" (the index) and "mdat" (the
/// frames), and its boxes add up to the file's length, so a cut-off download or a stray file fails here.
/// </summary>
public static class VideoFile
{
    /// <summary>True when the file is a whole MP4; else false with the problem.</summary>
    public static bool Check(string path, out string? problem)
    {
        try
        {
            using var stream = File.OpenRead(path);
            var header = new byte[16];
            long at = 0, length = stream.Length;
            bool sawIndex = false, sawFrames = false;
            while (at < length)
            {
                stream.Position = at;
                if (length - at < 8) return Fail(out problem, "MP4 ends inside a box header");
                stream.ReadExactly(header, 0, 8);
                long size = BinaryPrimitives.ReadUInt32BigEndian(header);
                var type = System.Text.Encoding.ASCII.GetString(header, 4, 4);
                if (at == 0 && type != "ftyp") return Fail(out problem, "not an MP4 file (no ftyp box first)");
                if (size == 1)
                {
                    if (length - at < 16) return Fail(out problem, "MP4 ends inside a box header");
                    stream.ReadExactly(header, 8, 8);
                    size = BinaryPrimitives.ReadInt64BigEndian(header.AsSpan(8));
                }
                else if (size == 0) size = length - at;
                if (size < 8 || size > length - at) return Fail(out problem, $"MP4 box {type} runs past the end of the file (cut short?)");
                sawIndex |= type == "moov";
                sawFrames |= type == "mdat";
                at += size;
            }
            if (!sawIndex || !sawFrames) return Fail(out problem, $"MP4 has no {(sawIndex ? "mdat" : "moov")} box");
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(out problem, $"cannot be read: {e.Message}");
        }
    }

    private static bool Fail(out string? problem, string why)
    {
        problem = why;
        return false;
    }
}
