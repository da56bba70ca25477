/*
 * Mixes notes into one mono float buffer: instruments only ever add samples, so sounds overlap by
 * being called one after another. Note methods turn seconds into a sample count, compute a value
 * per sample and pass it to Add, which wraps it into the loop; Swell instead walks the whole
 * buffer directly. The noisy instruments and Random draw from one seeded generator, so the same
 * calls in the same order give the same track, and a changed order changes the noise. Normalised
 * belongs after the last note, because it rescales the shared buffer in place.
 */
namespace ContentBuilder.Audio;

/// <summary>A looping sample buffer and the instruments that play into it; notes that run past the end wrap round to
/// the start, so the track loops without a seam.</summary>
internal sealed class Synth(int rate, double seconds, int seed)
{
    public int Rate { get; } = rate;
    public float[] Buffer { get; } = new float[(int)(rate * seconds)];
    private readonly Random _rng = new(seed);

    /// <summary>
    /// Equal temperament from MIDI note 69 at 440 Hz: twelve steps double the pitch, so 81 gives
    /// 880 Hz.
    /// </summary>
    public static double Freq(double midi) => 440 * Math.Pow(2, (midi - 69) / 12);

    /// <summary>
    /// Start is in seconds and i in samples after it. With rate 100 and a 200-sample buffer, start
    /// 1.5 and i 60 give 210, which wraps to index 10. A negative start can give a negative index,
    /// which throws.
    /// </summary>
    private void Add(double start, int i, double v)
    {
        int n = Buffer.Length;
        int idx = ((int)(start * Rate) + i) % n;
        Buffer[idx] += (float)v;
    }

    /// <summary>
    /// A gain from 0 to 1 with straight ramps. With length 1, attack 0.02 and release 0.2, both t =
    /// 0.01 and t = 0.9 give 0.5. The attack is tested first, so it wins where a short note makes
    /// the ramps overlap.
    /// </summary>
    private static double Envelope(double t, double length, double attack, double release)
    {
        if (t < attack) return t / attack;
        if (t > length - release) return Math.Max(0, (length - t) / release);
        return 1;
    }

    /// <summary>A soft tone of sine and a little of its octave (flute, melody).</summary>
    public void Tone(double start, double length, double midi, double volume, double brightness = 0.25)
    {
        double f = Freq(midi);
        int count = (int)(length * Rate);
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / Rate;
            // A 5 Hz wobble of at most 0.4 %, faded in over the first third of a second so the
            // note starts steady.
            double vib = 1 + 0.004 * Math.Sin(2 * Math.PI * 5 * t) * Math.Min(1, t * 3);
            double p = 2 * Math.PI * f * vib * t;
            double s = Math.Sin(p) + brightness * Math.Sin(2 * p) + brightness * 0.4 * Math.Sin(3 * p);
            // The release is capped at 40 % of the note, so a 0.3 s note fades over 0.12 s instead
            // of 0.2 s.
            Add(start, i, s * volume * Envelope(t, length, 0.02, Math.Min(0.2, length * 0.4)));
        }
    }

    /// <summary>A warm pad of detuned triangle voices, slow to swell.</summary>
    public void Pad(double start, double length, IEnumerable<double> midis, double volume)
    {
        foreach (var midi in midis)
        {
            double f = Freq(midi);
            int count = (int)(length * Rate);
            for (int i = 0; i < count; i++)
            {
                double t = (double)i / Rate;
                // The voices sit 0.3 % either side of the note: at 440 Hz they are 438.68 and
                // 441.32 Hz and beat about 2.6 times a second. The 0.5 below brings their sum back
                // within ±1.
                double s = Triangle(f * 0.997 * t) + Triangle(f * 1.003 * t);
                Add(start, i, s * 0.5 * volume * Envelope(t, length, Math.Min(0.6, length * 0.3), Math.Min(0.8, length * 0.4)));
            }
        }
    }

    /// <summary>
    /// Phase counts cycles, not radians. The distance to the nearest whole number (0 to 0.5) is
    /// stretched to −1 to 1: phase 0 gives −1, 0.25 gives 0 and 0.5 gives 1.
    /// </summary>
    private static double Triangle(double phase) => 4 * Math.Abs(phase - Math.Floor(phase + 0.5)) - 1;

    public void Bass(double start, double length, double midi, double volume)
    {
        double f = Freq(midi);
        int count = (int)(length * Rate);
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / Rate;
            double s = 0.7 * Triangle(f * t) + 0.3 * Math.Sin(2 * Math.PI * f * t);
            Add(start, i, s * volume * Envelope(t, length, 0.01, 0.08) * Math.Exp(-t * 1.5));
        }
    }

    /// <summary>A plucked string (Karplus–Strong) with seeded noise.</summary>
    public void Pluck(double start, double midi, double volume, double decay = 0.996)
    {
        // The delay line holds one cycle, so its length sets the pitch: 440 Hz at rate 44100 gives
        // 100 samples. At least two are kept so that a sample has a different neighbour to be
        // averaged with.
        int period = Math.Max(2, (int)Math.Round(Rate / Freq(midi)));
        var line = new double[period];
        for (int i = 0; i < period; i++) line[i] = _rng.NextDouble() * 2 - 1;
        int count = (int)(1.6 * Rate);
        double last = 0;
        for (int i = 0; i < count; i++)
        {
            int k = i % period;
            double v = line[k];
            // The old value is played, and its average with the next sample is stored for the
            // following pass. Repeated averaging dulls the noise into a tone, while decay below 1
            // shortens the ring.
            line[k] = decay * 0.5 * (v + line[(k + 1) % period]);
            last = v;
            // The last 0.05 s ramps down to zero, so that stopping at 1.6 s does not click.
            Add(start, i, last * volume * Math.Min(1, (count - i) / (0.05 * Rate)));
        }
    }

    /// <summary>A bell or music box: inharmonic partials that ring away.</summary>
    public void Bell(double start, double midi, double volume, double ring = 1.6)
    {
        double f = Freq(midi);
        double[] ratios = [1, 2.01, 3.0, 4.17, 5.43];
        double[] amps = [1, 0.5, 0.3, 0.15, 0.08];
        int count = (int)(ring * 2 * Rate);
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / Rate, s = 0;
            // Higher partials die sooner: with ring 1.6 the first has a time constant of 1.6 s and
            // the fifth 0.32 s.
            for (int p = 0; p < ratios.Length; p++) s += amps[p] * Math.Sin(2 * Math.PI * f * ratios[p] * t) * Math.Exp(-t * (1 + p) / ring);
            Add(start, i, s * volume * Math.Min(1, t * 400));
        }
    }

    public void Kick(double start, double volume)
    {
        int count = (int)(0.35 * Rate);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / Rate;
            // The pitch falls from 135 Hz towards 45 Hz, so phase is summed step by step;
            // multiplying the current frequency by t would bend the sweep.
            phase += 2 * Math.PI * (45 + 90 * Math.Exp(-t * 30)) / Rate;
            Add(start, i, Math.Sin(phase) * volume * Math.Exp(-t * 9));
        }
    }

    public void Noise(double start, double length, double volume, double decay, double lowpass)
    {
        int count = (int)(length * Rate);
        double y = 0;
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / Rate;
            // One-pole low-pass: a lowpass of 1 lets the noise through unchanged, smaller values
            // follow it more slowly and sound darker.
            y += lowpass * ((_rng.NextDouble() * 2 - 1) - y);
            Add(start, i, y * volume * Math.Exp(-t * decay) * Math.Min(1, t * 1000));
        }
    }

    public void Snare(double start, double volume) => Noise(start, 0.25, volume, 18, 0.7);

    public void Hat(double start, double volume)
    {
        int count = (int)(0.06 * Rate);
        double prev = 0;
        for (int i = 0; i < count; i++)
        {
            double n = _rng.NextDouble() * 2 - 1;
            // The difference between neighbouring noise values removes the low end; it spans ±2,
            // hence the 0.5.
            Add(start, i, (n - prev) * 0.5 * volume * Math.Exp(-i / (0.015 * Rate)));
            prev = n;
        }
    }

    /// <summary>Sea or wind: low-passed noise that swells and falls with a period in seconds, over the whole buffer.</summary>
    public void Swell(double volume, double period, double lowpass, double depth)
    {
        double y = 0;
        for (int i = 0; i < Buffer.Length; i++)
        {
            double t = (double)i / Rate;
            y += lowpass * ((_rng.NextDouble() * 2 - 1) - y);
            // The gain moves between 1 − depth and 1, so depth 0.4 gives 0.6 to 1. The swell meets
            // itself at the loop point only when the buffer lasts a whole number of periods.
            double lfo = 1 - depth + depth * (0.5 + 0.5 * Math.Sin(2 * Math.PI * t / period));
            Buffer[i] += (float)(y * volume * lfo);
        }
    }

    /// <summary>A rising bubble: a short sine chirp.</summary>
    public void Bubble(double start, double volume)
    {
        double f0 = 500 + _rng.NextDouble() * 700;
        int count = (int)(0.12 * Rate);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / Rate;
            // The frequency climbs in a straight line to about 2.44 times f0 at 0.12 s, so a 500
            // Hz start ends near 1220 Hz.
            phase += 2 * Math.PI * f0 * (1 + t * 12) / Rate;
            Add(start, i, Math.Sin(phase) * volume * Math.Exp(-t * 30));
        }
    }

    /// <summary>
    /// Shares the instruments' generator, so an extra call here shifts the noise of what is played
    /// later.
    /// </summary>
    public double Random() => _rng.NextDouble();

    /// <summary>Scales the whole buffer to the given peak.</summary>
    public float[] Normalised(float peak)
    {
        // A silent buffer is left as it is, which avoids dividing by zero; an empty one makes Max
        // throw. The returned array is Buffer itself, not a copy.
        float max = Buffer.Max(v => Math.Abs(v));
        if (max > 0) for (int i = 0; i < Buffer.Length; i++) Buffer[i] *= peak / max;
        return Buffer;
    }
}
