namespace Pelko.Desktop.Audio;

/// <summary>A sound file being decoded from its start: interleaved samples in [-1, 1] at the file's own rate.</summary>
internal interface ISoundSource : IDisposable
{
    int SampleRate { get; }

    int Channels { get; }

    /// <summary>Fills <paramref name="interleaved"/> with whole frames; the number of samples given, 0 at the end.</summary>
    int Read(Span<float> interleaved);
}
