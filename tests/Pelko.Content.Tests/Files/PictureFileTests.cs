/*
 * Checks PictureFile.Read on pictures from the content folder, whole and damaged. Whole ones must
 * give the expected format and the size the engine's own reader finds; damaged ones must give null
 * and an exact message. The damage is done in memory, so the files stay as they are.
 */
using Pelko.Content.Files;

namespace Pelko.Content.Tests.Files;

public sealed class PictureFileTests
{
    private static byte[] Real(string relative) => File.ReadAllBytes(Path.Combine(RepositoryContent.Folder, relative));

    /// <summary>
    /// A width of 0 means that no fixed size is expected, and the size is compared with the
    /// engine's alone.
    /// </summary>
    [Theory]
    [InlineData("print/pages/a-1.jpg", PictureFormat.Jpeg, 1240, 1760)]
    [InlineData("bucket/Deutsch/1.png", PictureFormat.Png, 0, 0)]
    [InlineData("art/ui/panel.png", PictureFormat.Png, 0, 0)]
    public void Whole_pictures_give_their_format_and_the_same_size_the_engine_reads(string file, PictureFormat format, int width, int height)
    {
        var data = Real(file);
        var info = PictureFile.Read(data, out var problem);
        Assert.Null(problem);
        Assert.NotNull(info);
        Assert.Equal(format, info.Format);
        Assert.True(Engine.Assets.Texture.TryReadSize(data, out var w, out var h));
        Assert.Equal((w, h), (info.Width, info.Height));
        if (width > 0) Assert.Equal((width, height), (info.Width, info.Height));
    }

    /// <summary>
    /// The first string picks a case of the switch in the test below, so the two must be spelled
    /// alike: an unmatched name falls through to the plain text case.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "png cut in its data", "PNG ends inside a chunk" },
        { "png cut after a chunk", "PNG ends before its IEND chunk" },
        { "png header byte changed", "PNG chunk IHDR has a wrong checksum" },
        { "jpeg cut in its scan", "JPEG has no end marker (cut short?)" },
        { "jpeg cut in its headers", "JPEG ends inside a segment" },
        { "text", "not a PNG or JPEG picture" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_pictures_say_what_is_wrong(string damage, string expected)
    {
        var png = Real("art/ui/panel.png");
        var jpeg = Real("print/pages/a-1.jpg");
        // The 33 bytes are the 8-byte signature plus IHDR's 4 for length, 4 for type, 13 of data
        // and 4 of checksum. Byte 20 lies in IHDR's data, which starts at 16, so changing it
        // breaks the checksum.
        byte[] data = damage switch
        {
            "png cut in its data" => png[..(png.Length / 2)],
            "png cut after a chunk" => png[..33], // signature and the whole header chunk
            "png header byte changed" => Changed(png, 20),
            "jpeg cut in its scan" => jpeg[..(jpeg.Length / 2)],
            "jpeg cut in its headers" => jpeg[..30],
            _ => "just some text"u8.ToArray(),
        };
        Assert.Null(PictureFile.Read(data, out var problem));
        Assert.Equal(expected, problem);
    }

    private static byte[] Changed(byte[] data, int at)
    {
        var copy = data.ToArray();
        // Flipping one bit always gives a different byte, whatever was there.
        copy[at] ^= 0x01;
        return copy;
    }
}
