namespace Pelko.Desktop.Audio;

/// <summary>
/// Keeps the mix under <see cref="Ceiling"/> (1 dB under full scale) without clipping it: a look-ahead limiter.
/// Each frame's needed gain is the lowest any frame in the next <see cref="LookAheadFrames"/> asks for, recovering
/// over about <see cref="ReleaseSeconds"/>, and smoothed by an average over the look-ahead; the frames come out
/// <see cref="LookAheadFrames"/> late, so the gain is down before a peak arrives and no sample passes the ceiling.
/// </summary>
internal sealed class Limiter
{
    public const int Ceiling = 29_204;
    public const int LookAheadFrames = 256;
    public const double ReleaseSeconds = 0.15;

    private const int Window = LookAheadFrames + 1;
    private static readonly double Release = 1 - Math.Exp(-1 / (ReleaseSeconds * AudioMixer.SampleRate));

    private readonly int[] _delayed = new int[Window * 2];
    // Gains held in units of 2^-24, so the running sum of the window stays exact however long the sound runs.
    private const int Unity = 1 << 24;
    private readonly int[] _held = new int[Window];
    private readonly long[] _minFrames = new long[Window];
    private readonly float[] _minGains = new float[Window];
    private int _minFirst;
    private int _minCount;
    // In double: in single precision the last step back up to 1 is lost to rounding, and the gain stalls under it.
    private double _gain = 1;
    private long _heldSum = (long)Unity * Window;
    private long _frame;

    public Limiter() => Array.Fill(_held, Unity);

    /// <summary>
    /// Takes the next frames of the mix (<paramref name="sum"/>, interleaved stereo, any size) and gives the frames
    /// <see cref="LookAheadFrames"/> before them, limited, into <paramref name="into"/> (as long as <paramref name="sum"/>).
    /// </summary>
    public void Process(ReadOnlySpan<int> sum, Span<short> into)
    {
        for (var i = 0; i < sum.Length / 2; i++)
        {
            int left = sum[i * 2], right = sum[(i * 2) + 1];
            var peak = Math.Max(Math.Abs((long)left), Math.Abs((long)right));
            var needed = peak <= Ceiling ? 1f : (float)(Ceiling / (double)peak);
            var lowest = LowestAhead(needed);
            _gain = Math.Min(lowest, _gain + ((1 - _gain) * Release));
            var slot = (int)(_frame % Window);
            var held = (int)(_gain * Unity);
            _heldSum += held - _held[slot];
            _held[slot] = held;
            _delayed[slot * 2] = left;
            _delayed[(slot * 2) + 1] = right;
            // The next slot holds the frame a look-ahead ago: the one that leaves now.
            var leaving = (slot + 1) % Window;
            int outLeft = _delayed[leaving * 2], outRight = _delayed[(leaving * 2) + 1];
            var smooth = (float)(_heldSum / (double)((long)Unity * Window));
            into[i * 2] = Limit(outLeft * smooth);
            into[(i * 2) + 1] = Limit(outRight * smooth);
            _frame++;
        }
    }

    /// <summary>The lowest needed gain among the frames in the window ending with this one (a sliding minimum).</summary>
    private float LowestAhead(float needed)
    {
        while (_minCount > 0 && _minFrames[_minFirst] <= _frame - Window)
        {
            _minFirst = (_minFirst + 1) % Window;
            _minCount--;
        }
        while (_minCount > 0 && _minGains[(_minFirst + _minCount - 1) % Window] >= needed) _minCount--;
        var back = (_minFirst + _minCount) % Window;
        _minFrames[back] = _frame;
        _minGains[back] = needed;
        _minCount++;
        return _minGains[_minFirst];
    }

    // Rounding in the running average may leave a sample a hair over: the ceiling holds all the same.
    private static short Limit(float value) => (short)Math.Clamp(MathF.Round(value), -Ceiling, Ceiling);
}
