/*
 * Streams interleaved left and right samples to disk behind a fixed 44-byte header. The
 * constructor creates or overwrites the file and writes a header for zero bytes of sound; Write
 * then appends samples and counts frames. UpdateHeader rewrites the header in place from that
 * count, so samples already written are never moved.
 */
using System.Buffers.Binary;

namespace Pelko.Desktop.Audio;

/// <summary>
/// Writes 16-bit stereo PCM to a WAV file as it comes. The header's sizes are brought up to date every second of
/// sound and on closing, so a run that ends abruptly still leaves a playable file.
/// </summary>
internal sealed class WavWriter : IDisposable
{
    private const int HeaderSize = 44;
    private readonly FileStream _file;
    private readonly int _sampleRate;
    private long _frames;
    private long _framesInHeader;

    public WavWriter(string path, int sampleRate)
    {
        _sampleRate = sampleRate;
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        _file.Write(Header(0));
    }

    public long Frames => _frames;

    /// <summary>
    /// Needs whole left-right pairs: 8192 shorts become 16384 bytes and count as 4096 frames.
    /// </summary>
    public void Write(ReadOnlySpan<short> stereo)
    {
        var bytes = new byte[stereo.Length * 2];
        for (var i = 0; i < stereo.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), stereo[i]);
        _file.Write(bytes);
        _frames += stereo.Length / 2;
        if (_frames - _framesInHeader >= _sampleRate) UpdateHeader();
    }

    public void Dispose()
    {
        UpdateHeader();
        _file.Dispose();
    }

    private void UpdateHeader()
    {
        // The append position is put back after the rewrite, or the next samples would land on the
        // start of the sound.
        var end = _file.Position;
        _file.Position = 0;
        _file.Write(Header(_frames * 4));
        _file.Position = end;
        _file.Flush();
        _framesInHeader = _frames;
    }

    private byte[] Header(long dataBytes)
    {
        // The size fields hold 32 bits, so the stated size stops growing at int.MaxValue - 44,
        // which also keeps 36 + size below from overflowing.
        var size = (int)Math.Min(dataBytes, int.MaxValue - HeaderSize);
        var header = new byte[HeaderSize];
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), HeaderSize - 8 + size);
        "WAVEfmt "u8.CopyTo(header.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(22), 2);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(24), _sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(28), _sampleRate * 4);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(32), 4);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(34), 16);
        "data"u8.CopyTo(header.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(40), size);
        return header;
    }
}
