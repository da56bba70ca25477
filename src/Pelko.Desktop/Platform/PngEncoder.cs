/*
 * Builds the whole PNG in memory. Encode checks the pixel array, writes the signature, then hands
 * header, compressed rows and an empty end marker to WriteChunk, in the order the format demands.
 * WriteChunk frames each body with its length, type and checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using Pelko.Engine.Rendering;

namespace Pelko.Desktop.Platform;

/// <summary>Encodes a captured frame as a PNG file of 8-bit RGB pixels. Safe on any thread.</summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private const byte SubFilter = 1;

    public static byte[] Encode(CapturedImage image)
    {
        var stride = image.Width * 3;
        // A longer array passes and its surplus is ignored; a 2x2 picture needs 12 bytes.
        if (image.Width <= 0 || image.Height <= 0 || image.Rgb.Length < (long)stride * image.Height)
            throw new ArgumentException($"a {image.Width}x{image.Height} picture needs {(long)stride * image.Height} bytes of pixels", nameof(image));

        using var output = new MemoryStream();
        output.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.Height);
        header[8] = 8; // bits per channel
        header[9] = 2; // colour type: RGB
        WriteChunk(output, "IHDR", header);

        using var data = new MemoryStream();
        using (var z = new ZLibStream(data, CompressionLevel.Fastest, leaveOpen: true))
        {
            // Each byte less its left neighbour: screen pictures are mostly flat, so this packs them far smaller.
            var row = new byte[stride + 1];
            row[0] = SubFilter;
            for (var y = 0; y < image.Height; y++)
            {
                var source = image.Rgb.AsSpan(y * stride, stride);
                // The first pixel has no left neighbour, so it is stored unchanged.
                source[..3].CopyTo(row.AsSpan(1));
                // Differences wrap modulo 256: pixels 10,20,30 and 12,20,29 give the row
                // 1,10,20,30,2,0,255.
                for (var i = 3; i < stride; i++) row[i + 1] = (byte)(source[i] - source[i - 3]);
                z.Write(row);
            }
        }
        // Read only after the ZLibStream is disposed, since disposal writes the last compressed
        // bytes and the zlib checksum.
        WriteChunk(output, "IDAT", data.ToArray());
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, body.Length);
        output.Write(number);
        var typed = new byte[4 + body.Length];
        Encoding.ASCII.GetBytes(type, typed);
        body.CopyTo(typed.AsSpan(4));
        output.Write(typed);
        // The checksum covers type and body but not the length, hence the joined array.
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32.HashToUInt32(typed));
        output.Write(number);
    }
}
