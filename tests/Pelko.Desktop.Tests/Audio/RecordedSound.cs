using Pelko.Desktop.Audio;

namespace Pelko.Desktop.Tests.Audio;

/// <summary>
/// Finds a known clip in a recording of the app's sound, where it lies under music and effects: first roughly, on
/// both thinned to <see cref="Rate"/>, then to the sample at the full rate, since thinning at different sample
/// phases blurs speech and would make the same sound look only half alike.
/// </summary>
internal static class RecordedSound
{
    public const int Rate = 2205;
    private const int Step = AudioMixer.SampleRate / Rate;

    /// <summary>Left and right averaged and thinned to 2205 frames a second (every <paramref name="step"/>), which keeps speech recognisable.</summary>
    private static float[] Mono(PcmClip clip, int step = Step)
    {
        var mono = new float[clip.FrameCount / step];
        for (var i = 0; i < mono.Length; i++)
        {
            float sum = 0;
            for (var j = 0; j < step; j++)
            {
                var s = (i * step + j) * 2;
                sum += clip.Samples[s] + clip.Samples[s + 1];
            }
            mono[i] = sum / (2 * step);
        }
        return mono;
    }

    /// <summary>
    /// Where (in frames of <see cref="Rate"/>) the clip's loudest second and a half best matches the recording
    /// (<paramref name="heard"/>, at the full rate), and how well: the normalised correlation, 1 for the very same sound.
    /// </summary>
    public static (int At, double Score) Find(PcmClip heard, string clipPath)
    {
        var clip = ClipDecoder.Decode(clipPath)!;
        var (roughClip, roughHeard) = (Mono(clip), Mono(heard));
        var length = Math.Min(roughClip.Length, Rate * 3 / 2);
        var offset = Loudest(roughClip, length);
        var (rough, _) = Best(roughHeard, roughClip.AsSpan(offset, length), 0, roughHeard.Length);
        var (fineClip, fineHeard) = (Mono(clip, 1), Mono(heard, 1));
        var (at, score) = Best(fineHeard, fineClip.AsSpan(offset * Step, length * Step), (rough - 2) * Step, (rough + 2) * Step);
        return ((at / Step) - offset, score);
    }

    /// <summary>The start from <paramref name="from"/> to <paramref name="to"/> where the piece matches best, and the normalised correlation there.</summary>
    private static (int At, double Score) Best(float[] heard, ReadOnlySpan<float> piece, int from, int to)
    {
        double pieceEnergy = 0;
        foreach (var v in piece) pieceEnergy += v * v;
        var best = (At: from, Score: 0.0);
        for (var at = Math.Max(0, from); at < to && at + piece.Length <= heard.Length; at++)
        {
            double dot = 0, energy = 0;
            for (var i = 0; i < piece.Length; i++)
            {
                var h = heard[at + i];
                dot += h * piece[i];
                energy += h * h;
            }
            var score = energy > 0 ? dot / Math.Sqrt(energy * pieceEnergy) : 0;
            if (score > best.Score) best = (at, score);
        }
        return best;
    }

    private static int Loudest(float[] clip, int length)
    {
        var (best, bestEnergy) = (0, -1.0);
        for (var start = 0; start + length <= clip.Length; start += Rate / 10)
        {
            double energy = 0;
            for (var i = start; i < start + length; i++) energy += clip[i] * clip[i];
            if (energy > bestEnergy) (best, bestEnergy) = (start, energy);
        }
        return best;
    }
}
