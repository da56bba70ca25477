/*
 * Checks the PNG encoder by reading its output back and comparing every byte of the pixels.
 * Pattern makes the input picture and Decode unpacks the PNG by hand, without the encoder's help.
 * Both are public because the photo file tests use them as well.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Pelko.Content.Files;
using Pelko.Desktop.Platform;
using Pelko.Engine.Rendering;

namespace Pelko.Desktop.Tests.Platform;

public sealed class PngEncoderTests
{
    /// <summary>A picture whose every byte differs from its neighbours, so a filtering fault shows.</summary>
    public static CapturedImage Pattern(int width, int height)
    {
        var rgb = new byte[width * height * 3];
        // Neighbours differ by 37 or 38 modulo 256: byte 6 is 222 and byte 7 is 260, which wraps
        // to 4. The i / 7 term keeps the pattern from repeating every 256 bytes.
        for (var i = 0; i < rgb.Length; i++) rgb[i] = (byte)(i * 37 + i / 7);
        return new CapturedImage(width, height, rgb);
    }

    /// <summary>The pixels of an 8-bit RGB PNG with Sub or no filtering, read back with nothing but the format's rules.</summary>
    public static (int Width, int Height, byte[] Rgb) Decode(byte[] png)
    {
        var info = PictureFile.Read(png, out var problem);
        Assert.True(info is not null, problem);
        // Eight signature bytes, a length and a type precede the header data, so width is at 16
        // and height at 20. Depth 8 and colour type 2, plain RGB, follow at 24 and 25.
        int width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
        Assert.Equal((8, 2), (png[24], png[25]));
        using var data = new MemoryStream();
        for (var i = 8; i < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(i));
            if (System.Text.Encoding.ASCII.GetString(png, i + 4, 4) == "IDAT") data.Write(png, i + 8, length);
            // A chunk is length, type, data and checksum, so 12 bytes surround the data. The IDAT
            // pieces together form one zlib stream.
            i += 12 + length;
        }
        data.Position = 0;
        using var z = new ZLibStream(data, CompressionMode.Decompress);
        var stride = width * 3;
        var rgb = new byte[stride * height];
        var row = new byte[stride + 1];
        for (var y = 0; y < height; y++)
        {
            // The first byte of a row names its filter. With Sub, 1, the byte three places back is
            // added, except in the first pixel.
            z.ReadExactly(row);
            for (var x = 0; x < stride; x++)
                rgb[y * stride + x] = (byte)(row[x + 1] + (row[0] == 1 && x >= 3 ? rgb[y * stride + x - 3] : 0));
        }
        return (width, height, rgb);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(1280, 720)]
    public void The_pixels_come_back_as_they_went_in(int width, int height)
    {
        var image = Pattern(width, height);
        var (w, h, rgb) = Decode(PngEncoder.Encode(image));
        Assert.Equal((width, height), (w, h));
        Assert.Equal(image.Rgb, rgb);
    }

    /// <summary>
    /// The array has 47 bytes where 4 by 4 pixels need 48.
    /// </summary>
    [Fact]
    public void Too_few_pixels_for_the_size_are_refused() =>
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(new CapturedImage(4, 4, new byte[4 * 4 * 3 - 1])));
}
