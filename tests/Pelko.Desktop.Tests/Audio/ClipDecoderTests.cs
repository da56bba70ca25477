using Pelko.Desktop.Audio;
using Pelko.Engine.Assets;
using Pelko.Testing;

namespace Pelko.Desktop.Tests.Audio;

/// <summary>Sound files decoded in managed code: the book's own, and damaged ones that may only be refused.</summary>
public sealed class ClipDecoderTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    [Theory]
    [InlineData("audio/sfx/whale_call_1.ogg")]
    [InlineData("audio/narration/es/2_1.ogg")]
    [InlineData("audio/music/bgm3.ogg")]
    public void TheBooksSoundsDecodeToTheLengthTheirHeadersGive(string relative)
    {
        var path = Path.Combine(RepositoryContent.Folder, relative);

        var clip = ClipDecoder.Decode(path, out var problem);

        Assert.Null(problem);
        Assert.NotNull(clip);
        Assert.True(clip.IsComplete);
        Assert.Equal(AudioClip.FromFile(path).Length * AudioMixer.SampleRate, clip.FrameCount, 2.0);
        Assert.Contains(clip.Samples.Take(clip.FrameCount * 2), s => Math.Abs((int)s) > 3000);
    }

    /// <summary>
    /// A few hundred seeded mutations of a real effect (bytes changed in the headers, where the native decoder used
    /// to crash, and anywhere; pieces cut out, repeated or cut short): each is sound or a refusal with a reason, for
    /// the decoder and for the engine's reading of the length alike.
    /// </summary>
    [Fact]
    public void ADamagedOggFileComesBackAsSoundOrARefusalNeverAFault()
    {
        var original = File.ReadAllBytes(Path.Combine(RepositoryContent.Folder, "audio", "sfx", "whale_call_1.ogg"));
        var path = _folder["damaged.ogg"];
        var (decoded, refused) = (0, 0);
        for (var seed = 0; seed < 300; seed++)
        {
            File.WriteAllBytes(path, Mutate(original, new Random(seed)));

            var clip = ClipDecoder.Decode(path, out var problem);
            try
            {
                Assert.InRange(AudioClip.FromFile(path).Length, float.Epsilon, AudioClip.MaxLength);
            }
            catch (InvalidDataException e)
            {
                Assert.Contains(path, e.Message);
            }

            if (clip is null)
            {
                Assert.False(string.IsNullOrWhiteSpace(problem), $"seed {seed}: refused without a reason");
                refused++;
            }
            else
            {
                Assert.Null(problem);
                Assert.InRange(clip.FrameCount, 1, ClipDecoder.MaxFrames);
                decoded++;
            }
        }
        // Both ways out are taken, so the mutations reach the decoder's faults and not only the first bytes.
        Assert.True(decoded > 10 && refused > 10, $"{decoded} decoded, {refused} refused");
    }

    [Theory]
    [InlineData(new byte[0], "neither Ogg Vorbis nor WAV")]
    [InlineData(new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S' }, null)]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 1, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' }, "no sound data")]
    public void AFileThatIsHardlyASoundIsRefusedWithAReason(byte[] bytes, string? reason)
    {
        var path = _folder["short.ogg"];
        File.WriteAllBytes(path, bytes);

        Assert.Null(ClipDecoder.Decode(path, out var problem));
        Assert.False(string.IsNullOrWhiteSpace(problem));
        if (reason is not null) Assert.Equal(reason, problem);
    }

    [Fact]
    public void AWavFileWhoseChunkSizeGoesBackIsRefusedByTheEngineRatherThanReadForEver()
    {
        var path = _folder["back.wav"];
        // RIFF, WAVE, then a chunk whose size, read as signed, is -8: the reader used to stay on it for good.
        File.WriteAllBytes(path, [.. "RIFF\0\0\0\0WAVEjunk"u8, 0xF8, 0xFF, 0xFF, 0xFF, .. new byte[16]]);

        Assert.Throws<InvalidDataException>(() => AudioClip.FromFile(path));
        Assert.Null(ClipDecoder.Decode(path, out var problem));
        Assert.Equal("no sound data", problem);
    }

    public void Dispose() => _folder.Dispose();

    private static byte[] Mutate(byte[] original, Random random)
    {
        var bytes = original.ToList();
        var headers = Math.Min(4000, bytes.Count);
        switch (random.Next(4))
        {
            case 0:
                for (var n = random.Next(1, 20); n > 0; n--) bytes[random.Next(headers)] = (byte)random.Next(256);
                break;
            case 1:
                for (var n = random.Next(1, 40); n > 0; n--) bytes[random.Next(bytes.Count)] = (byte)random.Next(256);
                break;
            case 2:
                var from = random.Next(bytes.Count);
                var count = random.Next(1, Math.Min(2000, bytes.Count - from) + 1);
                if (random.Next(2) == 0) bytes.RemoveRange(from, count);
                else bytes.InsertRange(random.Next(bytes.Count), bytes.GetRange(from, count));
                break;
            default:
                var keep = random.Next(bytes.Count);
                bytes.RemoveRange(keep, bytes.Count - keep);
                break;
        }
        return [.. bytes];
    }
}
