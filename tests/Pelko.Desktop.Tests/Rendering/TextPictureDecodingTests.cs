using Pelko.Desktop.Rendering;
using Pelko.Engine.Core;
using Pelko.Reading;
using Pelko.Testing;
using Raylib_cs;

namespace Pelko.Desktop.Tests.Rendering;

/// <summary>
/// A downloaded text picture damaged a few hundred ways, read as the reading scene reads it and decoded as the
/// window decodes it: each is refused with a line, decodes to no picture (drawn as none, with a line) or decodes
/// to a picture of its size, and none ends the run.
/// </summary>
public sealed class TextPictureDecodingTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("Deutsch/1.png", 1)]
    [InlineData("Français/1.jpg", 2)]
    public void ADamagedTextPictureIsRefusedOrDecodedAndNeverAFault(string file, int seed)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var log = new Log();
        var path = _folder[Path.GetFileName(file)];
        var original = File.ReadAllBytes(Path.Combine(RepositoryContent.Folder, "bucket", file));
        foreach (var (number, bytes) in Mutations.Of(original, 300, seed))
        {
            File.WriteAllBytes(path, bytes);
            try
            {
                if (TextPicture.Load(path, log) is not { Encoded: { } encoded } picture) continue;
                var image = TextureCache.DecodeEncoded(encoded);
                if (image.Width == 0) continue;
                Assert.Equal((picture.Width, picture.Height), (image.Width, image.Height));
                Raylib.UnloadImage(image);
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                Assert.Fail($"copy {number} of {file} (seed {seed}): {e}");
            }
        }
    }
}
