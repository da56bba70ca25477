/*
 * Generates the app's short sounds as sample arrays from fixed recipes. Click, shutter and knife
 * draw layer Synth voices, while the scream and whale calls are computed sample by sample from a
 * running phase, then filtered or echoed and scaled to a peak of 0.8. All maps each name to its
 * generator, and AudioBuilder uses the name as the file name.
 */
namespace ContentBuilder.Audio;

/// <summary>The short sounds of the app: touch click, camera shutter, knife draw, Pelko's scream and the whale calls.</summary>
internal static class SoundEffects
{
    public const int Rate = 32000;

    /// <summary>
    /// Builds a new dictionary on each read; a sound is computed only when its function is called.
    /// </summary>
    public static IReadOnlyDictionary<string, Func<float[]>> All => new Dictionary<string, Func<float[]>>
    {
        ["click"] = Click,
        ["shutter"] = Shutter,
        ["knife_draw"] = KnifeDraw,
        ["scream"] = Scream,
        ["whale_call_1"] = () => WhaleCall(1, 180, 320, 2.6),
        ["whale_call_2"] = () => WhaleCall(2, 240, 150, 3.2),
        ["whale_call_3"] = () => WhaleCall(3, 140, 260, 2.2),
    };

    private static float[] Click()
    {
        var s = new Synth(Rate, 0.08, 1);
        s.Tone(0, 0.05, 96, 0.6, 0);
        s.Hat(0, 0.4);
        return s.Normalised(0.7f);
    }

    private static float[] Shutter()
    {
        var s = new Synth(Rate, 0.32, 2);
        s.Noise(0, 0.05, 0.9, 60, 0.8);
        s.Noise(0.11, 0.08, 0.7, 50, 0.5);
        // Lands with the second noise burst, giving the closing click some weight.
        s.Kick(0.11, 0.25);
        return s.Normalised(0.8f);
    }

    /// <summary>A bright metallic "shing": a noise sweep over ringing inharmonic partials.</summary>
    private static float[] KnifeDraw()
    {
        var s = new Synth(Rate, 0.9, 3);
        s.Noise(0, 0.35, 0.5, 6, 0.9);
        s.Bell(0.05, 100, 0.25, 0.35);
        s.Bell(0.05, 105.3, 0.18, 0.3);
        return s.Normalised(0.8f);
    }

    /// <summary>A child's cartoon "aaah!": a buzzy voice through two vowel resonances, rising then falling.</summary>
    private static float[] Scream()
    {
        const double length = 1.3;
        int n = (int)(Rate * length);
        var raw = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            // Climbs from 520 to 900 Hz in half a second, then falls 250 Hz per second after 0.6
            // s, to about 725 at the end, with an 18 Hz wobble seven times a second.
            double pitch = 520 + 380 * Math.Sin(Math.PI * Math.Min(1, t / 0.5) / 2) - 250 * Math.Max(0, t - 0.6) + 18 * Math.Sin(2 * Math.PI * 7 * t);
            // Phase is summed in cycles because the pitch keeps changing; pitch times t would bend
            // the glide.
            phase += pitch / Rate;
            double saw = 2 * (phase - Math.Floor(phase)) - 1;
            double env = Math.Min(1, t / 0.04) * Math.Min(1, (length - t) / 0.3);
            raw[i] = (float)(saw * env);
        }
        var output = new float[n];
        foreach (var (f, gain) in new[] { (850.0, 1.0), (1250.0, 0.7), (2800.0, 0.25) })
        {
            // A two-pole resonator per vowel peak, about 120 Hz wide. r is about 0.988, and
            // staying below 1 makes the ringing die away. Each filter starts from zero on the raw
            // voice, and their outputs add up.
            double r = Math.Exp(-Math.PI * 120 / Rate), c = 2 * r * Math.Cos(2 * Math.PI * f / Rate), y1 = 0, y2 = 0;
            for (int i = 0; i < n; i++)
            {
                double y = raw[i] * (1 - r) + c * y1 - r * r * y2;
                y2 = y1; y1 = y;
                output[i] += (float)(y * gain);
            }
        }
        float max = output.Max(v => Math.Abs(v));
        for (int i = 0; i < n; i++) output[i] *= 0.8f / max;
        return output;
    }

    /// <summary>A long, low, gliding whale song with a slow echo.</summary>
    private static float[] WhaleCall(int seed, double from, double to, double length)
    {
        // The extra 1.2 s leaves room for the echoes to fade.
        int n = (int)(Rate * (length + 1.2));
        var output = new float[n];
        double phase = 0;
        for (int i = 0; i < (int)(Rate * length); i++)
        {
            double t = (double)i / Rate, u = t / length;
            // The cosine eases the glide at both ends: 180 to 320 Hz passes 250 halfway.
            double f = from + (to - from) * (0.5 - 0.5 * Math.Cos(Math.PI * u)) + 12 * Math.Sin(2 * Math.PI * (2 + seed) * t);
            phase += 2 * Math.PI * f / Rate;
            double env = Math.Sin(Math.PI * u);
            output[i] = (float)(env * (Math.Sin(phase) + 0.4 * Math.Sin(2 * phase) + 0.15 * Math.Sin(3 * phase)));
        }
        int delay = (int)(Rate * 0.35);
        // Running forward reads samples that already carry echo, so repeats follow every 0.35 s at
        // 0.4, 0.16 and 0.064.
        for (int i = delay; i < n; i++) output[i] += 0.4f * output[i - delay];
        float max = output.Max(v => Math.Abs(v));
        for (int i = 0; i < n; i++) output[i] *= 0.8f / max;
        return output;
    }
}
