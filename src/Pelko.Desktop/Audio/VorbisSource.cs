using NVorbis;

namespace Pelko.Desktop.Audio;

/// <summary>An Ogg Vorbis file decoded by a managed decoder, so a damaged file can only make it throw.</summary>
internal sealed class VorbisSource(Stream file) : ISoundSource
{
    private readonly VorbisReader _reader = new(file, closeOnDispose: true);

    public int SampleRate => _reader.SampleRate;

    public int Channels => _reader.Channels;

    public int Read(Span<float> interleaved) => _reader.ReadSamples(interleaved[..(interleaved.Length - (interleaved.Length % Channels))]);

    public void Dispose() => _reader.Dispose();
}
