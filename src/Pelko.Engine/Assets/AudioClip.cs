using System.Buffers.Binary;

namespace Pelko.Engine.Assets;

/// <summary>
/// A sound file (Ogg Vorbis or WAV). Its length is read from the file itself so timing needs no decoder. A file whose
/// headers do not hold together, or that claims to last longer than <see cref="MaxLength"/> (which would hold a
/// narration sequence up for as long), is refused with <see cref="InvalidDataException"/>.
/// </summary>
public sealed class AudioClip : Asset
{
    /// <summary>Seconds: longer than any sound of a book.</summary>
    public const float MaxLength = 600;

    /// <summary>Length in seconds.</summary>
    public float Length { get; init; }

    /// <summary>A clip of a given length with no file, for tests and silence.</summary>
    public static AudioClip Silent(string name, float seconds) => new() { Name = name, Length = seconds };

    public static AudioClip FromFile(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var length = bytes.Length >= 4 && bytes[0] == 'R' && bytes[1] == 'I' && bytes[2] == 'F' && bytes[3] == 'F'
            ? WavLength(bytes, path)
            : OggVorbisLength(bytes, path);
        if (length > MaxLength) throw new InvalidDataException($"{path} claims to last {length:0} s, longer than any sound");
        return new AudioClip { FilePath = path, Name = System.IO.Path.GetFileNameWithoutExtension(path), Length = length };
    }

    private static float OggVorbisLength(byte[] bytes, string path)
    {
        // The identification header sits in the first page: "OggS", then a 27-byte page header and its segment table.
        if (bytes.Length < 64 || bytes[0] != 'O' || bytes[1] != 'g' || bytes[2] != 'g' || bytes[3] != 'S')
            throw new InvalidDataException($"{path} is not an Ogg Vorbis file");
        var segments = bytes[26];
        var packet = 27 + segments;
        if (packet + 16 > bytes.Length || bytes[packet] != 1 || bytes[packet + 1] != 'v')
            throw new InvalidDataException($"{path} is an Ogg file without a Vorbis stream");
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(packet + 12));
        // The last page's granule position is the number of samples in the stream.
        for (var i = bytes.Length - 27; i >= 0; i--)
        {
            if (bytes[i] != 'O' || bytes[i + 1] != 'g' || bytes[i + 2] != 'g' || bytes[i + 3] != 'S') continue;
            var granule = BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(i + 6));
            if (granule > 0 && rate > 0) return (float)(granule / (double)rate);
        }
        throw new InvalidDataException($"{path} has no complete Ogg page");
    }

    private static float WavLength(byte[] bytes, string path)
    {
        long i = 12;
        var byteRate = 0;
        while (i + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, (int)i, 4);
            // Read unsigned, so a damaged size can only move forward.
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan((int)i + 4));
            if (id == "fmt " && i + 20 <= bytes.Length) byteRate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan((int)i + 16));
            if (id == "data" && byteRate > 0) return size / (float)byteRate;
            i += 8L + size + (size & 1);
        }
        throw new InvalidDataException($"{path} is not a readable WAV file");
    }
}
