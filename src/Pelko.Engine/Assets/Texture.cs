using System.Buffers.Binary;

namespace Pelko.Engine.Assets;

/// <summary>
/// A picture: a PNG or JPEG file, encoded bytes decoded at run time, or raw RGBA pixels the host refreshes
/// (video frames, the camera feed). <see cref="Version"/> changes whenever the picture does, so the host knows
/// to upload it again.
/// </summary>
public sealed class Texture : Asset
{
    private byte[]? _encoded;
    private byte[]? _rgba;

    public int Width { get; private set; }

    public int Height { get; private set; }

    public int Version { get; private set; }

    public byte[]? Encoded => _encoded;

    public byte[]? Rgba => _rgba;

    public static Texture FromFile(string path)
    {
        var texture = new Texture { FilePath = path, Name = System.IO.Path.GetFileNameWithoutExtension(path) };
        using var stream = File.OpenRead(path);
        var header = new byte[Math.Min(64 * 1024, (int)Math.Min(int.MaxValue, stream.Length))];
        stream.ReadExactly(header);
        if (!TryReadSize(header, out var w, out var h)) throw new InvalidDataException($"{path} is not a PNG or JPEG picture");
        texture.Width = w;
        texture.Height = h;
        return texture;
    }

    /// <summary>Takes PNG or JPEG bytes; false (and the texture unchanged) when they are neither.</summary>
    public bool LoadImage(byte[] encoded)
    {
        if (!TryReadSize(encoded, out var w, out var h)) return false;
        _encoded = encoded;
        _rgba = null;
        Width = w;
        Height = h;
        Version++;
        return true;
    }

    /// <summary>Replaces the picture with raw RGBA pixels, rows top to bottom.</summary>
    public void SetPixels(int width, int height, byte[] rgba)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException("not enough pixel data", nameof(rgba));
        _rgba = rgba;
        _encoded = null;
        Width = width;
        Height = height;
        Version++;
    }

    /// <summary>Reads the pixel size from a PNG or baseline/progressive JPEG header.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        if (data.Length >= 24 && data[0] == 0x89 && data[1] == (byte)'P' && data[2] == (byte)'N' && data[3] == (byte)'G')
        {
            width = BinaryPrimitives.ReadInt32BigEndian(data[16..]);
            height = BinaryPrimitives.ReadInt32BigEndian(data[20..]);
            return width > 0 && height > 0;
        }
        if (data.Length < 4 || data[0] != 0xFF || data[1] != 0xD8) return false;
        var i = 2;
        while (i + 9 < data.Length)
        {
            if (data[i] != 0xFF) { i++; continue; }
            var marker = data[i + 1];
            if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7) or 0xFF) { i++; continue; }
            var length = BinaryPrimitives.ReadUInt16BigEndian(data[(i + 2)..]);
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                height = BinaryPrimitives.ReadUInt16BigEndian(data[(i + 5)..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(data[(i + 7)..]);
                return width > 0 && height > 0;
            }
            i += 2 + length;
        }
        return false;
    }
}
