/*
 * Checks that writing a photo swaps the whole file at its path, and that a failed write returns
 * false with a reason.
 */
using Pelko.Desktop.Platform;

namespace Pelko.Desktop.Tests.Platform;

public sealed class PngPhotoFilesTests : IDisposable
{
    private readonly string _cache = Directory.CreateTempSubdirectory("pelko-cache-").FullName;

    public void Dispose() => Directory.Delete(_cache, recursive: true);

    [Fact]
    public void A_new_photo_replaces_the_file_whole_while_a_reader_of_the_old_one_keeps_the_old_picture()
    {
        var path = Path.Combine(_cache, "Pelko.png");
        var files = new PngPhotoFiles();
        Assert.True(files.WritePng(PngEncoderTests.Pattern(20, 10), path, out _));
        var first = File.ReadAllBytes(path);

        // The reader is opened before the second write and read after it. It gets the old bytes
        // only if the new photo arrives as a new file under the same name; writing into the
        // existing file would change what it reads.
        using (var reader = File.OpenRead(path))
        {
            Assert.True(files.WritePng(PngEncoderTests.Pattern(40, 30), path, out _));
            var stillOld = new byte[first.Length];
            reader.ReadExactly(stillOld);
            Assert.Equal(first, stillOld);
        }

        var (w, h, _) = PngEncoderTests.Decode(File.ReadAllBytes(path));
        Assert.Equal((40, 30), (w, h));
        // No temporary file may remain beside the photo.
        Assert.Equal([path], Directory.GetFiles(_cache));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_the_reason()
    {
        // A regular file stands where the folder would have to be, so creating the folder fails.
        File.WriteAllText(Path.Combine(_cache, "blocked"), "");
        Assert.False(new PngPhotoFiles().WritePng(PngEncoderTests.Pattern(2, 2), Path.Combine(_cache, "blocked", "Pelko.png"), out var problem));
        Assert.NotEmpty(problem);
    }
}
