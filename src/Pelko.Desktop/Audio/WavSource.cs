/*
 * Walks the file's chunks once in the constructor, which leaves the stream at the first sample of
 * the data chunk, and then hands the samples out as floats. Read goes on from that position, so
 * nothing else may move the stream. The count of unread data bytes keeps it from running into
 * chunks that follow the sound.
 */
using System.Buffers.Binary;

namespace Pelko.Desktop.Audio;

/// <summary>A 16-bit PCM WAV file, such as a recording of the app's own sound.</summary>
internal sealed class WavSource : ISoundSource
{
    private readonly Stream _file;
    /// <summary>
    /// Bytes of sound data not yet handed out; long.MaxValue when the header gives no size.
    /// </summary>
    private long _left;
    private byte[] _bytes = [];

    public WavSource(Stream file)
    {
        _file = file;
        Span<byte> head = stackalloc byte[12];
        _file.ReadExactly(head);
        if (!head[..4].SequenceEqual("RIFF"u8) || !head[8..].SequenceEqual("WAVE"u8)) throw new InvalidDataException("not a WAV file");
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[64];
        var format = false;
        while (true)
        {
            if (_file.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) < 8) throw new InvalidDataException("no sound data");
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                // The fields read below end at byte 16, and the stack buffer holds 64.
                if (size is < 16 or > 64) throw new InvalidDataException("a format chunk of an unknown size");
                fmt = fmt[..(int)size];
                _file.ReadExactly(fmt);
                if (BinaryPrimitives.ReadUInt16LittleEndian(fmt) != 1 || BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]) != 16)
                    throw new InvalidDataException("not 16-bit PCM");
                Channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                SampleRate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                format = true;
                if ((size & 1) == 1) _file.ReadByte();
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (!format) throw new InvalidDataException("sound data before its format");
                // A file written as it streams may leave the size unset: the data then runs to the end.
                _left = size == 0 ? long.MaxValue : size;
                return;
            }
            else _file.Seek((long)size + (size & 1), SeekOrigin.Current);
        }
    }

    public int SampleRate { get; }

    public int Channels { get; }

    public int Read(Span<float> interleaved)
    {
        // Only whole frames are asked for: 7 floats of stereo room become 6 samples.
        var wanted = (int)Math.Min(interleaved.Length - (interleaved.Length % Channels), _left / 2);
        if (_bytes.Length < wanted * 2) _bytes = new byte[wanted * 2];
        // Short reads are repeated until the request is filled, so a smaller count means the file
        // ended.
        var got = _file.ReadAtLeast(_bytes.AsSpan(0, wanted * 2), wanted * 2, throwOnEndOfStream: false) / 2;
        got -= got % Channels;
        // Maps -32768 to -1 and 32767 to just under 1.
        for (var i = 0; i < got; i++) interleaved[i] = BinaryPrimitives.ReadInt16LittleEndian(_bytes.AsSpan(i * 2)) / 32768f;
        _left -= got * 2;
        return got;
    }

    public void Dispose() => _file.Dispose();
}
