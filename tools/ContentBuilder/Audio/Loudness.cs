namespace ContentBuilder.Audio;

/// <summary>
/// Evens out the narration: each spoken clip is measured as a listener hears it (integrated loudness after ITU-R
/// BS.1770: K-weighted, in 400 ms blocks, gated at -70 LUFS and 10 LU under the mean) and brought to
/// <see cref="TargetLufs"/> by one gain, never so far that a peak passes <see cref="PeakCeiling"/> (room for the
/// Ogg encoder's overshoot and for the app's mix). espeak-ng's clips otherwise differ by a few LU from one sentence to
/// the next, and some of them reach full scale.
/// </summary>
internal static class Loudness
{
    public const double TargetLufs = -22;

    /// <summary>-2 dBFS.</summary>
    public const double PeakCeiling = 0.794;

    /// <summary>Brings a mono WAV file to the narration's loudness, in place; gives the loudness before and after.</summary>
    public static (double Before, double After) Normalise(string wav)
    {
        var (samples, rate) = WavFile.Read(wav);
        var before = Integrated(samples, rate);
        if (double.IsNegativeInfinity(before)) throw new BuildException($"{wav}: silent");
        var peak = samples.Max(Math.Abs);
        var gain = Math.Min(Math.Pow(10, (TargetLufs - before) / 20), PeakCeiling / peak);
        for (int i = 0; i < samples.Length; i++) samples[i] = (float)(samples[i] * gain);
        WavFile.Write(wav, samples, rate);
        return (before, Integrated(samples, rate));
    }

    /// <summary>Integrated loudness in LUFS of a mono signal; negative infinity when all of it is under the gate.</summary>
    public static double Integrated(float[] samples, int rate)
    {
        var weighted = KWeighted(samples, rate);
        int block = (int)(0.4 * rate), hop = (int)(0.1 * rate);
        var powers = new List<double>();
        // A clip shorter than one block is measured as one block of what there is.
        for (int start = 0; start == 0 || start + block <= weighted.Length; start += hop)
        {
            int length = Math.Min(block, weighted.Length - start);
            if (length <= 0) break;
            double sum = 0;
            for (int i = start; i < start + length; i++) sum += weighted[i] * weighted[i];
            powers.Add(sum / length);
        }
        var loud = powers.Where(p => Lufs(p) > -70).ToList();
        if (loud.Count == 0) return double.NegativeInfinity;
        var relative = Lufs(loud.Average()) - 10;
        var gated = loud.Where(p => Lufs(p) > relative).ToList();
        return Lufs(gated.Average());
    }

    private static double Lufs(double power) => -0.691 + (10 * Math.Log10(power));

    /// <summary>The K filter: a high shelf for the head's effect, then a high pass; coefficients for any rate.</summary>
    private static double[] KWeighted(float[] samples, int rate)
    {
        double k = Math.Tan(Math.PI * 1681.974450955533 / rate), q = 0.7071752369554196;
        double vh = Math.Pow(10, 3.999843853973347 / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + (k / q) + (k * k);
        double[] shelfB = [(vh + (vb * k / q) + (k * k)) / a0, 2 * ((k * k) - vh) / a0, (vh - (vb * k / q) + (k * k)) / a0];
        double[] shelfA = [2 * ((k * k) - 1) / a0, (1 - (k / q) + (k * k)) / a0];
        k = Math.Tan(Math.PI * 38.13547087602444 / rate);
        q = 0.5003270373238773;
        double h0 = 1 + (k / q) + (k * k);
        double[] passB = [1, -2, 1];
        double[] passA = [2 * ((k * k) - 1) / h0, (1 - (k / q) + (k * k)) / h0];
        return Biquad(Biquad(samples.Select(s => (double)s).ToArray(), shelfB, shelfA), passB, passA);
    }

    private static double[] Biquad(double[] x, double[] b, double[] a)
    {
        var y = new double[x.Length];
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            y[i] = (b[0] * x[i]) + (b[1] * x1) + (b[2] * x2) - (a[0] * y1) - (a[1] * y2);
            (x2, x1, y2, y1) = (x1, x[i], y1, y[i]);
        }
        return y;
    }
}
