/*
 * Loads a font file whole, finds its cmap table and chooses one Unicode subtable; Has then
 * searches it by its format. Positions are byte offsets into the file, and numbers are read
 * big-endian as TrueType stores them.
 */
using System.Buffers.Binary;

namespace Pelko.Tests.Startup;

/// <summary>Which characters a TrueType font has glyphs for, read from its character map (formats 4 and 12).</summary>
internal sealed class FontCoverage
{
    private readonly byte[] _font;
    private readonly int _map;
    private readonly int _format;

    public FontCoverage(string path)
    {
        _font = File.ReadAllBytes(path);
        var tables = U16(4);
        // Table records of 16 bytes start at byte 12, with the tag first and the table's offset 8
        // bytes in.
        var cmap = Enumerable.Range(0, tables).Select(i => 12 + 16 * i)
            .Where(r => System.Text.Encoding.ASCII.GetString(_font, r, 4) == "cmap")
            .Select(r => (int)U32(r + 8)).Single();
        var subtables = Enumerable.Range(0, U16(cmap + 2)).Select(i => cmap + 4 + 8 * i)
            .Select(r => (Platform: U16(r), Encoding: U16(r + 2), Offset: cmap + (int)U32(r + 4)))
            .ToList();
        var best = subtables.FirstOrDefault(s => s is { Platform: 3, Encoding: 10 });
        // With no full Unicode subtable, FirstOrDefault gives a zeroed tuple, so offset 0 means
        // none was found. The fallback covers only code points up to 0xFFFF.
        if (best.Offset == 0) best = subtables.First(s => s is { Platform: 3, Encoding: 1 });
        _map = best.Offset;
        _format = U16(_map);
    }

    public bool Has(int codepoint) => _format == 12 ? Has12(codepoint) : Has4(codepoint);

    private bool Has12(int c)
    {
        var groups = (int)U32(_map + 12);
        for (var i = 0; i < groups; i++)
        {
            var g = _map + 16 + 12 * i;
            if (c >= U32(g) && c <= U32(g + 4)) return true;
        }
        return false;
    }

    private bool Has4(int c)
    {
        if (c > 0xFFFF) return false;
        var segments = U16(_map + 6) / 2;
        var ends = _map + 14;
        // The extra 2 skips a padding word between the two arrays.
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var ranges = deltas + 2 * segments;
        for (var i = 0; i < segments; i++)
        {
            if (c > U16(ends + 2 * i) || c < U16(starts + 2 * i)) continue;
            var rangeOffset = U16(ranges + 2 * i);
            // With range offset 0 the delta is added modulo 65536: 65 + 65507 = 65572, which wraps
            // to glyph 36. Otherwise the offset counts from its own place in the ranges array.
            // Glyph 0 means the character is missing.
            var glyph = rangeOffset == 0
                ? (c + U16(deltas + 2 * i)) & 0xFFFF
                : U16(ranges + 2 * i + rangeOffset + 2 * (c - U16(starts + 2 * i)));
            return glyph != 0;
        }
        return false;
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_font.AsSpan(at));

    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_font.AsSpan(at));
}
