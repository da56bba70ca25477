namespace Pelko.Desktop.Audio;

/// <summary>Adds voices into a stereo buffer, each at its gain and from its own start, and limits the sum to full scale.</summary>
internal static class AudioMixer
{
    public const int SampleRate = 44100;

    /// <summary>
    /// Mixes <paramref name="voices"/> over the output frames from <paramref name="fromFrame"/> into
    /// <paramref name="into"/> (interleaved stereo, two samples a frame), replacing what it held. A voice sounds from
    /// its start frame to the end of its clip, or on and on when it loops.
    /// </summary>
    public static void Mix(IEnumerable<MixVoice> voices, long fromFrame, Span<short> into)
    {
        var frames = into.Length / 2;
        Span<int> sum = frames <= 4096 ? stackalloc int[frames * 2] : new int[frames * 2];
        sum.Clear();
        foreach (var voice in voices)
        {
            var samples = voice.Clip.Samples;
            var length = voice.Clip.FrameCount;
            if (length == 0 || voice.Gain <= 0) continue;
            var gain = (int)MathF.Round(Math.Min(voice.Gain, 1) * 32768);
            for (var i = 0; i < frames; i++)
            {
                var position = fromFrame + i - voice.StartFrame;
                if (position < 0) continue;
                if (position >= length)
                {
                    if (!voice.Loop) break;
                    position %= length;
                }
                var s = (int)position * 2;
                sum[i * 2] += samples[s] * gain >> 15;
                sum[i * 2 + 1] += samples[s + 1] * gain >> 15;
            }
        }
        for (var i = 0; i < frames * 2; i++) into[i] = (short)Math.Clamp(sum[i], short.MinValue, short.MaxValue);
    }
}
