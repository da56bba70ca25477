using System.Buffers.Binary;

namespace Pelko.Tests.InputAudio;

/// <summary>Sound files for tests.</summary>
internal static class AudioFiles
{
    /// <summary>A silent WAV of <paramref name="seconds"/>, 8 kHz 8-bit mono: the header says the length, which is all the engine reads.</summary>
    public static void WriteWav(string path, float seconds)
    {
        var data = (int)MathF.Round(seconds * 8000);
        var bytes = new byte[44 + data];
        "RIFF"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 36 + data);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), 8000);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), 8000);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 8);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), data);
        bytes.AsSpan(44).Fill(128);
        File.WriteAllBytes(path, bytes);
    }
}
