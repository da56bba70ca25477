using Pelko.Desktop.Audio;

namespace Pelko.Desktop.Packs;

/// <summary>Whether a pack's recording is Ogg Vorbis that the app can play: its container first, then the app's own decoder.</summary>
internal static class PackAudio
{
    /// <summary>Null when the file is Ogg Vorbis and decodes to sound, otherwise why it is not.</summary>
    public static string? Problem(string path)
    {
        byte[] head = new byte[64];
        int read;
        try
        {
            using var file = File.OpenRead(path);
            read = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot be read: {e.Message}";
        }
        if (ContainerProblem(head.AsSpan(0, read)) is { } container) return container;
        // The one call to the app's own (managed) decoder: what plays in the reading is what is checked here.
        return ClipDecoder.Decode(path, out var problem) is { FrameCount: > 0 } ? null : $"does not decode: {problem ?? "no sound in it"}";
    }

    /// <summary>The first Ogg page must carry the Vorbis identification header; what else the bytes look like names the mistake.</summary>
    private static string? ContainerProblem(ReadOnlySpan<byte> head)
    {
        if (head.StartsWith("RIFF"u8)) return "it is not Ogg Vorbis: it is a WAV file";
        if (head.StartsWith("fLaC"u8)) return "it is not Ogg Vorbis: it is a FLAC file";
        if (head.StartsWith("ID3"u8) || (head.Length > 1 && head[0] == 0xFF && (head[1] & 0xE0) == 0xE0)) return "it is not Ogg Vorbis: it is an MP3 file";
        if (!head.StartsWith("OggS"u8) || head.Length < 28) return "it is not Ogg Vorbis: no Ogg page at its start";
        var segments = head[26];
        var packet = 27 + segments;
        if (head.Length < packet + 7 || head[packet] != 1 || !head.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
            return head.Length >= packet + 8 && head.Slice(packet, 8).SequenceEqual("OpusHead"u8)
                ? "it is Ogg Opus, not Ogg Vorbis"
                : "it is an Ogg file without a Vorbis stream";
        return null;
    }
}
