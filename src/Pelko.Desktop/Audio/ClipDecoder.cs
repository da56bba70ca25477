using Raylib_cs;

namespace Pelko.Desktop.Audio;

/// <summary>Decodes sound files (Ogg Vorbis, WAV) into mixer samples. Needs no sound device.</summary>
internal static class ClipDecoder
{
    /// <summary>The file's sound at the mixer's rate in stereo, or null when it cannot be decoded.</summary>
    public static unsafe PcmClip? Decode(string path)
    {
        if (!File.Exists(path)) return null;
        // Raylib names the frame count SampleCount: one frame holds a sample per channel.
        var wave = Raylib.LoadWave(path);
        if (wave.SampleCount == 0 || wave.Data == null) return null;
        try
        {
            Raylib.WaveFormat(ref wave, AudioMixer.SampleRate, 16, 2);
            var samples = new short[wave.SampleCount * 2];
            new ReadOnlySpan<short>(wave.Data, samples.Length).CopyTo(samples);
            return new PcmClip(samples);
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }
}
