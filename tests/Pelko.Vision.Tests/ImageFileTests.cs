/*
 * Tests how picture files are read and refused, using whole and damaged files that MakeFiles
 * writes into a temporary folder. Each test calls MakeFiles first and then reads a file by name,
 * or passes files to the publisher tools. Most damaged files are derived from a rendered page,
 * while the oversized PNG is assembled chunk by chunk so that its header is well formed and only
 * its claimed size is at fault.
 */
using System.Buffers.Binary;
using OpenCvSharp;
using Pelko.Desk.Synthetic;
using Pelko.Vision.Publishing;

namespace Pelko.Vision.Tests;

public sealed class ImageFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so no two cases share a folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("pelko-image-").FullName;

    /// <summary>
    /// File names with a part of the message each must cause. "missing.png" is the one that
    /// MakeFiles leaves out on purpose.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "missing.png", "does not exist" },
        { "folder.png", "is a folder" },
        { "empty.png", "is empty" },
        { "text.jpg", "could not be read" },
        { "cut.jpg", "is cut short (its JPEG end marker is missing)" },
        { "cut.png", "is cut short (its PNG end chunk is missing)" },
        { "huge.png", "could not be read: its picture is larger than can be read" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void AFileThatIsNoWholePictureIsRefusedWithItsReason(string name, string reason)
    {
        MakeFiles();

        var e = Assert.Throws<InvalidDataException>(() => ImageFile.Read(Path.Combine(_folder, name), ImreadModes.Color, "Page image 'x'"));

        // The label passed by the caller must open the message, so a reader learns which picture
        // is meant.
        Assert.StartsWith("Page image 'x' ", e.Message, StringComparison.Ordinal);
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("whole.jpg")]
    [InlineData("whole.png")]
    [InlineData("padded.jpg")]
    public void AWholePictureIsRead(string name)
    {
        MakeFiles();

        using var image = ImageFile.Read(Path.Combine(_folder, name), ImreadModes.Grayscale, "Page image 'x'");

        Assert.Equal((SyntheticPage.Width, SyntheticPage.Height), (image.Cols, image.Rows));
    }

    [Fact]
    public void ThePublisherToolsGoOnPastPicturesTheyCannotRead()
    {
        MakeFiles();
        var pages = Directory.CreateDirectory(Path.Combine(_folder, "pages")).FullName;
        File.Copy(Path.Combine(_folder, "whole.png"), Path.Combine(pages, "a.png"));
        File.Copy(Path.Combine(_folder, "huge.png"), Path.Combine(pages, "b.png"));
        File.Copy(Path.Combine(_folder, "cut.jpg"), Path.Combine(pages, "c.jpg"));
        var (output, errors) = (new StringWriter(), new StringWriter());

        // Rating runs first and both tools write to the same two writers, so the output has to
        // begin with the line for page a.
        var rated = TargetRateTool.Run(pages, output, errors);
        // The unreadable picture is listed before the whole one, so a "found":true in the output
        // shows that the tool carried on after the failure.
        var detected = TargetDetectTool.Run(pages, [Path.Combine(_folder, "huge.png"), Path.Combine(_folder, "whole.jpg")], output, errors);

        Assert.Equal((1, 1), (rated, detected));
        Assert.StartsWith("a ", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("\"found\":true", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("b.png' could not be read: its picture is larger", errors.ToString(), StringComparison.Ordinal);
        Assert.Contains("c.jpg' is cut short", errors.ToString(), StringComparison.Ordinal);
    }

    /// <summary>Whole pictures, and files damaged the ways a download or a copy damages them.</summary>
    private void MakeFiles()
    {
        using var page = SyntheticPage.Create(3);
        Cv2.ImWrite(Path.Combine(_folder, "whole.png"), page);
        Cv2.ImWrite(Path.Combine(_folder, "whole.jpg"), page);
        var jpeg = File.ReadAllBytes(Path.Combine(_folder, "whole.jpg"));
        var png = File.ReadAllBytes(Path.Combine(_folder, "whole.png"));
        // Zeros after the JPEG end marker: the picture is complete, so a check that looks only at
        // the last two bytes would wrongly refuse it.
        File.WriteAllBytes(Path.Combine(_folder, "padded.jpg"), [.. jpeg, 0, 0, 0, 0]);
        // The first half keeps the file's signature and loses its end, so only a look at the end
        // reveals the damage.
        File.WriteAllBytes(Path.Combine(_folder, "cut.jpg"), jpeg[..(jpeg.Length / 2)]);
        File.WriteAllBytes(Path.Combine(_folder, "cut.png"), png[..(png.Length / 2)]);
        File.WriteAllBytes(Path.Combine(_folder, "empty.png"), []);
        File.WriteAllText(Path.Combine(_folder, "text.jpg"), "<html>not found</html>");
        // A folder under a picture's name, to be told apart from a missing file.
        Directory.CreateDirectory(Path.Combine(_folder, "folder.png"));
        File.WriteAllBytes(Path.Combine(_folder, "huge.png"), HugePng());
    }

    /// <summary>A small PNG whose header claims 100,000 × 100,000 pixels.</summary>
    private static byte[] HugePng()
    {
        // The 13 bytes of a PNG header: width, height, bit depth 8, colour type 2 for RGB, and
        // three further fields left at zero. At three bytes a pixel the claimed size would need 30
        // billion bytes.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, 100_000);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), 100_000);
        header[8] = 8;
        header[9] = 2;
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", [0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01]);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Writes a chunk as length, type, data and CRC, with numbers in big-endian order. The length
    /// counts the data alone while the CRC covers type and data: IHDR announces 13 bytes but has
    /// its CRC taken over 17.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typed);
        // The four-byte buffer is reused for the CRC, which works because the length has already
        // been written out.
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typed));
        png.Write(word);
    }

    /// <summary>The CRC-32 a PNG chunk ends with (the decoder refuses a header whose CRC is wrong).</summary>
    private static uint Crc(byte[] bytes)
    {
        // Starts with all bits set and is inverted at the end, as the PNG standard requires;
        // leaving out either step gives a different checksum.
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                // Works through the byte from its lowest bit: each shift drops one bit, and the
                // polynomial is mixed in when that bit was 1.
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }
        return ~crc;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
