using Pelko.Desktop.Audio;

namespace Pelko.Desktop.Tests.Audio;

/// <summary>Finds a known clip in a recording of the app's sound, where it lies under music and effects.</summary>
internal static class RecordedSound
{
    public const int Rate = 2205;

    /// <summary>Left and right averaged and thinned to 2205 frames a second, which keeps speech recognisable.</summary>
    public static float[] Mono(PcmClip clip)
    {
        const int step = AudioMixer.SampleRate / Rate;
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

    /// <summary>Where a second and a half of the clip (from 0.3 s in, past any quiet start) best matches the recording, and how well (normalised correlation).</summary>
    public static (int At, double Score) Find(float[] heard, string clipPath)
    {
        var clip = Mono(ClipDecoder.Decode(clipPath)!);
        var offset = (int)(0.3 * Rate);
        var piece = clip.AsSpan(offset, Rate * 3 / 2);
        double pieceEnergy = 0;
        foreach (var v in piece) pieceEnergy += v * v;
        var best = (At: -1, Score: 0.0);
        for (var at = 0; at + piece.Length <= heard.Length; at++)
        {
            double dot = 0, energy = 0;
            for (var i = 0; i < piece.Length; i++)
            {
                var h = heard[at + i];
                dot += h * piece[i];
                energy += h * h;
            }
            var score = energy > 0 ? dot / Math.Sqrt(energy * pieceEnergy) : 0;
            if (score > best.Score) best = (at - offset, score);
        }
        return best;
    }
}
