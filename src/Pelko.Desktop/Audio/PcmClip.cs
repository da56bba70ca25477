namespace Pelko.Desktop.Audio;

/// <summary>
/// A sound decoded for mixing: 16-bit stereo frames at <see cref="AudioMixer.SampleRate"/>, left and right
/// interleaved. A clip can be mixed while a worker is still decoding it: the mixer reads only the frames decoded so
/// far, and the clip's length is known once it is <see cref="IsComplete"/>.
/// </summary>
internal sealed class PcmClip
{
    private readonly ManualResetEventSlim _done = new();
    private volatile short[] _samples;
    private volatile int _frames;
    private volatile bool _complete;

    /// <summary>A whole clip.</summary>
    public PcmClip(short[] samples)
    {
        _samples = samples.Length % 2 == 0 ? samples : throw new ArgumentException("stereo samples come in pairs", nameof(samples));
        _frames = samples.Length / 2;
        Finish();
    }

    private PcmClip(int capacityFrames) => _samples = new short[capacityFrames * 2];

    /// <summary>An empty clip that its decoder fills with <see cref="Append"/> and closes with <see cref="Finish"/>.</summary>
    public static PcmClip Growing(int capacityFrames = AudioMixer.SampleRate) => new(Math.Max(capacityFrames, 1));

    /// <summary>The samples; those of the first <see cref="FrameCount"/> frames are decoded. Read the count first.</summary>
    public short[] Samples => _samples;

    /// <summary>Frames decoded so far: all of them once the clip is complete.</summary>
    public int FrameCount => _frames;

    public bool IsComplete => _complete;

    /// <summary>Why decoding stopped short, when it did: the frames before the fault still sound.</summary>
    public string? Problem { get; private set; }

    /// <summary>Decoder's thread: adds frames after those already there.</summary>
    public void Append(ReadOnlySpan<short> stereo)
    {
        var frames = _frames;
        var needed = (frames * 2) + stereo.Length;
        var samples = _samples;
        if (needed > samples.Length)
        {
            // The mixer may be reading the old array: it only ever reads frames below the count it read first.
            var larger = new short[Math.Max(needed, samples.Length * 2)];
            samples.AsSpan(0, frames * 2).CopyTo(larger);
            _samples = samples = larger;
        }
        stereo.CopyTo(samples.AsSpan(frames * 2));
        _frames = frames + (stereo.Length / 2);
    }

    /// <summary>Decoder's thread: no more frames will come; <paramref name="problem"/> says why, when decoding failed.</summary>
    public void Finish(string? problem = null)
    {
        Problem = problem;
        _complete = true;
        _done.Set();
    }

    /// <summary>Waits until the decoder has finished with the clip.</summary>
    public void WaitComplete() => _done.Wait();
}
