using System.Buffers.Binary;

namespace Pelko.Content.Tests.Fonts;

/// <summary>Writes the smallest sfnt file a character map reader needs: a table directory with "maxp" and a "cmap"
/// holding the given subtables.</summary>
internal static class SyntheticFont
{
    public static byte[] Build(int glyphCount, params (ushort Platform, ushort Encoding, byte[] Subtable)[] subtables)
    {
        var cmap = new List<byte>();
        cmap.AddRange(U16(0));
        cmap.AddRange(U16(subtables.Length));
        int offset = 4 + 8 * subtables.Length;
        foreach (var (platform, encoding, table) in subtables)
        {
            cmap.AddRange(U16(platform));
            cmap.AddRange(U16(encoding));
            cmap.AddRange(U32((uint)offset));
            offset += table.Length;
        }
        foreach (var (_, _, table) in subtables) cmap.AddRange(table);
        byte[] maxp = [.. U32(0x00005000), .. U16(glyphCount)];

        var file = new List<byte>();
        file.AddRange(U32(0x00010000));
        file.AddRange(U16(2));
        file.AddRange(new byte[6]);
        int at = 12 + 2 * 16;
        foreach (var (tag, body) in new[] { ("cmap", cmap.ToArray()), ("maxp", maxp) })
        {
            file.AddRange(System.Text.Encoding.ASCII.GetBytes(tag));
            file.AddRange(U32(0));
            file.AddRange(U32((uint)at));
            file.AddRange(U32((uint)body.Length));
            at += body.Length;
        }
        file.AddRange(cmap);
        file.AddRange(maxp);
        return file.ToArray();
    }

    /// <summary>Format 4 from segments (start, end, delta, glyphs): with glyphs null the delta maps the range; with
    /// glyphs given they are read through the range offset. The closing 0xFFFF segment is added.</summary>
    public static byte[] Format4(params (ushort Start, ushort End, short Delta, ushort[]? Glyphs)[] segments)
    {
        var all = segments.Append(((ushort)0xFFFF, (ushort)0xFFFF, (short)1, null)).ToArray();
        int n = all.Length;
        var glyphArray = new List<ushort>();
        var rangeOffsets = new ushort[n];
        for (int i = 0; i < n; i++)
        {
            if (all[i].Item4 is not { } glyphs) continue;
            // The offset counts from this segment's own idRangeOffset entry to its first glyph in the array after the table.
            rangeOffsets[i] = (ushort)(2 * (n - i) + 2 * glyphArray.Count);
            glyphArray.AddRange(glyphs);
        }
        var body = new List<byte>();
        body.AddRange(U16(4));
        body.AddRange(U16(16 + 8 * n + 2 * glyphArray.Count));
        body.AddRange(U16(0));
        body.AddRange(U16(2 * n));
        body.AddRange(new byte[6]);
        foreach (var s in all) body.AddRange(U16(s.Item2));
        body.AddRange(U16(0));
        foreach (var s in all) body.AddRange(U16(s.Item1));
        foreach (var s in all) body.AddRange(U16((ushort)s.Item3));
        foreach (var r in rangeOffsets) body.AddRange(U16(r));
        foreach (var g in glyphArray) body.AddRange(U16(g));
        return body.ToArray();
    }

    public static byte[] Format12(params (uint First, uint Last, uint Glyph)[] groups)
    {
        var body = new List<byte>();
        body.AddRange(U16(12));
        body.AddRange(U16(0));
        body.AddRange(U32((uint)(16 + 12 * groups.Length)));
        body.AddRange(U32(0));
        body.AddRange(U32((uint)groups.Length));
        foreach (var (first, last, glyph) in groups)
        {
            body.AddRange(U32(first));
            body.AddRange(U32(last));
            body.AddRange(U32(glyph));
        }
        return body.ToArray();
    }

    private static byte[] U16(int value)
    {
        var b = new byte[2];
        BinaryPrimitives.WriteUInt16BigEndian(b, (ushort)value);
        return b;
    }

    private static byte[] U32(uint value)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(b, value);
        return b;
    }
}
