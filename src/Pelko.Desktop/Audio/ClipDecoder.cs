using Pelko.Engine.Assets;

namespace Pelko.Desktop.Audio;

/// <summary>
/// Decodes sound files (Ogg Vorbis, 16-bit WAV) into mixer samples in managed code, so a damaged or hostile file
/// can only be refused, never corrupt the process. Needs no sound device.
/// </summary>
internal static class ClipDecoder
{
    /// <summary>The longest sound the engine takes; a file that decodes past it is refused rather than filling memory.</summary>
    public const int MaxFrames = (int)(AudioClip.MaxLength * AudioMixer.SampleRate);

    private const int ChunkSamples = 8192;

    /// <summary>The file's whole sound at the mixer's rate in stereo, or null when it cannot be decoded.</summary>
    public static PcmClip? Decode(string path) => Decode(path, out _);

    /// <inheritdoc cref="Decode(string)"/>
    public static PcmClip? Decode(string path, out string? problem)
    {
        var clip = PcmClip.Growing();
        problem = Fill(path, clip);
        return problem is null ? clip : null;
    }

    /// <summary>
    /// Decodes the file into <paramref name="clip"/> as it goes, then finishes the clip; returns why the file could not
    /// be decoded (the frames before the fault stay in the clip), or null. Runs on a worker.
    /// </summary>
    public static string? Fill(string path, PcmClip clip)
    {
        string? problem = null;
        try
        {
            using var source = Open(path);
            if (source.Channels is < 1 or > 8) return problem = $"{source.Channels} channels";
            if (source.SampleRate is < 1000 or > 384_000) return problem = $"a sample rate of {source.SampleRate} Hz";
            var resampler = new StereoResampler(source.SampleRate, source.Channels);
            var buffer = new float[ChunkSamples - (ChunkSamples % source.Channels)];
            int read;
            while ((read = source.Read(buffer)) > 0)
            {
                clip.Append(resampler.Push(buffer.AsSpan(0, read)));
                if (clip.FrameCount > MaxFrames) return problem = $"longer than {AudioClip.MaxLength / 60:0} minutes";
            }
            clip.Append(resampler.Finish());
            return clip.FrameCount == 0 ? problem = "no sound in it" : null;
        }
        catch (Exception e)
        {
            // The file's bytes are anyone's: whatever the decoder throws on them means only that this file is bad.
            return problem = e is FileNotFoundException or DirectoryNotFoundException ? "no such file" : e.Message.TrimEnd('.');
        }
        finally
        {
            clip.Finish(problem);
        }
    }

    private static ISoundSource Open(string path)
    {
        var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        try
        {
            Span<byte> magic = stackalloc byte[4];
            var length = file.ReadAtLeast(magic, 4, throwOnEndOfStream: false);
            file.Position = 0;
            if (length == 4 && magic.SequenceEqual("RIFF"u8)) return new WavSource(file);
            if (length == 4 && magic.SequenceEqual("OggS"u8)) return new VorbisSource(file);
            throw new InvalidDataException("neither Ogg Vorbis nor WAV");
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }
}
