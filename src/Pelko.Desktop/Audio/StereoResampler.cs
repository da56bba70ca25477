namespace Pelko.Desktop.Audio;

/// <summary>
/// Turns a file's frames, as they are decoded, into the mixer's: stereo at <see cref="AudioMixer.SampleRate"/>, by
/// linear interpolation between neighbouring frames. A mono file sounds on both sides; a file with more than two
/// channels is folded to mono, since the book's sounds are mono or stereo.
/// </summary>
internal sealed class StereoResampler(int sourceRate, int channels)
{
    private short[] _out = [];
    private float _lastLeft;
    private float _lastRight;
    private long _sourceFrames;
    private long _produced;

    /// <summary>The mixer's frames that <paramref name="interleaved"/> (the next whole frames of the file) completes.</summary>
    public ReadOnlySpan<short> Push(ReadOnlySpan<float> interleaved)
    {
        var frames = interleaved.Length / channels;
        var first = _sourceFrames;
        _sourceFrames += frames;
        var count = 0;
        // Each frame out lies between source frames i and i + 1, with i at most one frame before this piece.
        while (true)
        {
            var (index, fraction) = Position(_produced);
            if (index + 1 >= _sourceFrames) break;
            var (l0, r0) = index < first ? (_lastLeft, _lastRight) : Frame(interleaved, (int)(index - first));
            var (l1, r1) = Frame(interleaved, (int)(index + 1 - first));
            Put(ref count, l0 + ((l1 - l0) * fraction), r0 + ((r1 - r0) * fraction));
        }
        if (frames > 0) (_lastLeft, _lastRight) = Frame(interleaved, frames - 1);
        return _out.AsSpan(0, count * 2);
    }

    /// <summary>The frames out that lie on or after the file's last frame.</summary>
    public ReadOnlySpan<short> Finish()
    {
        var count = 0;
        while (_sourceFrames > 0 && Position(_produced).Index < _sourceFrames) Put(ref count, _lastLeft, _lastRight);
        return _out.AsSpan(0, count * 2);
    }

    private (long Index, float Fraction) Position(long frame)
    {
        var scaled = frame * sourceRate;
        return (scaled / AudioMixer.SampleRate, scaled % AudioMixer.SampleRate / (float)AudioMixer.SampleRate);
    }

    private (float Left, float Right) Frame(ReadOnlySpan<float> interleaved, int frame)
    {
        var at = frame * channels;
        if (channels == 1) return (interleaved[at], interleaved[at]);
        if (channels == 2) return (interleaved[at], interleaved[at + 1]);
        float sum = 0;
        for (var c = 0; c < channels; c++) sum += interleaved[at + c];
        return (sum / channels, sum / channels);
    }

    private void Put(ref int count, float left, float right)
    {
        if (_out.Length < (count + 1) * 2) Array.Resize(ref _out, Math.Max(64, _out.Length * 2));
        _out[count * 2] = ToShort(left);
        _out[(count * 2) + 1] = ToShort(right);
        count++;
        _produced++;
    }

    private static short ToShort(float value) => (short)Math.Clamp(MathF.Round(value * 32768), short.MinValue, short.MaxValue);
}
