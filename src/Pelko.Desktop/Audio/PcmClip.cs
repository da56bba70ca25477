namespace Pelko.Desktop.Audio;

/// <summary>A sound decoded for mixing: 16-bit stereo frames at <see cref="AudioMixer.SampleRate"/>, left and right interleaved.</summary>
internal sealed class PcmClip(short[] samples)
{
    public short[] Samples { get; } = samples.Length % 2 == 0 ? samples : throw new ArgumentException("stereo samples come in pairs", nameof(samples));

    public int FrameCount => Samples.Length / 2;
}
