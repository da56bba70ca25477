using System.Buffers.Binary;

namespace Pelko.Content.Fonts;

/// <summary>
/// The character map of a TrueType or OpenType font: which Unicode code points have a glyph. Reads the "cmap"
/// table's Unicode subtables of format 4 (the Basic Multilingual Plane) and format 12 (all planes), preferring 12.
/// </summary>
public sealed class TrueTypeCmap
{
    private readonly byte[] _data;
    /// <summary>
    /// Counted from the start of the file, not from the cmap table.
    /// </summary>
    private readonly int _subtable;
    private readonly int _format;
    private readonly int _glyphCount;

    private TrueTypeCmap(byte[] data, int subtable, int format, int glyphCount)
    {
        _data = data;
        _subtable = subtable;
        _format = format;
        _glyphCount = glyphCount;
    }

    /// <summary>Reads the font file; throws <see cref="InvalidDataException"/> when it is not a font with a Unicode character map.</summary>
    public static TrueTypeCmap Load(string path) => Parse(File.ReadAllBytes(path));

    public static TrueTypeCmap Parse(byte[] data)
    {
        try
        {
            var version = U32(data, 0);
            if (version is not (0x00010000 or 0x74727565 or 0x4F54544F)) throw new InvalidDataException("not a TrueType or OpenType font");
            int tables = U16(data, 4), cmap = -1, maxp = -1;
            for (int i = 0; i < tables; i++)
            {
                int record = 12 + 16 * i;
                var tag = System.Text.Encoding.ASCII.GetString(data, record, 4);
                var offset = checked((int)U32(data, record + 8));
                if (tag == "cmap") cmap = offset;
                if (tag == "maxp") maxp = offset;
            }
            if (cmap < 0) throw new InvalidDataException("the font has no cmap table");
            int glyphCount = maxp >= 0 ? U16(data, maxp + 4) : int.MaxValue;
            int best = -1, bestFormat = 0;
            int subtables = U16(data, cmap + 2);
            for (int i = 0; i < subtables; i++)
            {
                int record = cmap + 4 + 8 * i;
                int platform = U16(data, record), encoding = U16(data, record + 2);
                bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
                if (!unicode) continue;
                int at = checked(cmap + (int)U32(data, record + 4));
                int format = U16(data, at);
                if (format == 12 && bestFormat != 12 || format == 4 && bestFormat == 0)
                {
                    best = at;
                    bestFormat = format;
                }
            }
            if (best < 0) throw new InvalidDataException("the font has no Unicode character map of format 4 or 12");
            long needed = bestFormat == 12 ? 16 + 12L * U32(data, best + 12) : 16 + 8L * (U16(data, best + 6) / 2);
            if (best + needed > data.Length) throw new InvalidDataException("the font's character map runs past the end of the file");
            // Only the subtable is kept (its declared length, within the file): a Hangul font is megabytes, its map a few kilobytes.
            long declared = bestFormat == 12 ? U32(data, best + 4) : U16(data, best + 2);
            var length = (int)Math.Min(data.Length - best, Math.Max(needed, declared));
            return new TrueTypeCmap(data.AsSpan(best, length).ToArray(), 0, bestFormat, glyphCount);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or OverflowException)
        {
            throw new InvalidDataException("the font's tables run past the end of the file");
        }
    }

    public bool Covers(int codePoint) => GlyphIndex(codePoint) != 0;

    /// <summary>The glyph of a code point; 0 (the missing-glyph box) when the font has none.</summary>
    public int GlyphIndex(int codePoint)
    {
        int glyph;
        // A glyph-array offset of format 4 can point anywhere; one outside the file maps to no glyph.
        try { glyph = _format == 12 ? Format12(codePoint) : Format4(codePoint); }
        catch (ArgumentOutOfRangeException) { glyph = 0; }
        // An index at or beyond the font's glyph count names no glyph, so it counts as missing.
        return glyph < _glyphCount ? glyph : 0;
    }

    private int Format4(int c)
    {
        if (c is < 0 or > 0xFFFF) return 0;
        int segCount = U16(_data, _subtable + 6) / 2;
        // The extra 2 skips a padding field between the end codes and the start codes.
        int ends = _subtable + 14, starts = ends + 2 * segCount + 2, deltas = starts + 2 * segCount, ranges = deltas + 2 * segCount;
        int lo = 0, hi = segCount - 1;
        // Finds the first segment whose end is not below the code point; this relies on the ends
        // being in ascending order.
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (U16(_data, ends + 2 * mid) < c) lo = mid + 1;
            else hi = mid;
        }
        // The search stops on the last segment even when that ends too early, so the end is tested
        // again.
        if (segCount == 0 || U16(_data, ends + 2 * lo) < c) return 0;
        int start = U16(_data, starts + 2 * lo);
        if (c < start) return 0;
        int delta = U16(_data, deltas + 2 * lo), rangeAt = ranges + 2 * lo, range = U16(_data, rangeAt);
        // The delta works modulo 65536, which lets it act as a negative number: 65 + 65507 =
        // 65572, masked to 36.
        if (range == 0) return (c + delta) & 0xFFFF;
        // The range is a byte offset from its own slot in the array, not from the start of the
        // subtable.
        int glyph = U16(_data, rangeAt + range + 2 * (c - start));
        // Zero means missing and must stay zero; adding the delta would make it a real glyph.
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    private int Format12(int c)
    {
        long groups = U32(_data, _subtable + 12);
        // With no groups the upper bound is -1, so the loop is skipped.
        long lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            long mid = (lo + hi) / 2;
            int at = checked(_subtable + 16 + (int)mid * 12);
            long first = U32(_data, at), last = U32(_data, at + 4);
            // Glyphs run on in step with the code points: in a group from 100 to 120 starting at
            // glyph 7, code point 105 gives 12. The cap keeps an oversized sum from wrapping, and
            // GlyphIndex then refuses it.
            if (c < first) hi = mid - 1;
            else if (c > last) lo = mid + 1;
            else return (int)Math.Min(int.MaxValue, U32(_data, at + 8) + (c - first));
        }
        return 0;
    }

    /// <summary>
    /// AsSpan throws when the bytes are not all inside the array; the catch blocks above depend on
    /// that.
    /// </summary>
    private static int U16(byte[] data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at, 2));

    private static uint U32(byte[] data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at, 4));
}
