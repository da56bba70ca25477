/*
 * Checks TrueTypeCmap, which turns code points into glyph numbers, on the packaged font and on
 * small fonts that SyntheticFont builds in memory. The built fonts give each test known glyph
 * numbers, so it can check the mapping exactly; 0 stands for no glyph.
 */
using Pelko.Content.Fonts;

namespace Pelko.Content.Tests.Fonts;

public sealed class TrueTypeCmapTests
{
    /// <summary>
    /// Loaded once and shared by the theory's cases, which only query it.
    /// </summary>
    private static readonly TrueTypeCmap Packaged = TrueTypeCmap.Load(Path.Combine(RepositoryContent.Folder, "fonts", "NanumGothicBold.ttf"));

    [Theory]
    [InlineData('A', true)]
    [InlineData('~', true)]
    [InlineData('\u00E7', true)] // ç
    [InlineData('\u00DF', true)] // ß
    [InlineData('\u00A1', true)] // ¡
    [InlineData('\uAC00', true)] // 가, first Hangul syllable
    [InlineData('\uD7A3', true)] // 힣, last Hangul syllable
    [InlineData('\u0E01', false)] // Thai
    [InlineData('\u0905', false)] // Devanagari
    [InlineData(0x1F600, false)] // beyond the Basic Multilingual Plane
    public void The_packaged_font_covers_Hangul_and_Latin_only(int codePoint, bool covered) =>
        Assert.Equal(covered, Packaged.Covers(codePoint));

    [Fact]
    public void Format_4_maps_by_delta_and_through_the_glyph_array()
    {
        var font = TrueTypeCmap.Parse(SyntheticFont.Build(100, (3, 1, SyntheticFont.Format4(
            (0x41, 0x43, -0x40, null), // A..C -> 1..3
            (0x61, 0x63, 0, [7, 0, 9]))))); // a -> 7, b missing, c -> 9
        // D and the backquote (0x60) lie just outside the two segments, so both give 0, as does b,
        // whose entry in the glyph array is 0.
        Assert.Equal([1, 2, 3, 7, 0, 9, 0, 0], new[] { 'A', 'B', 'C', 'a', 'b', 'c', 'D', '`' }.Select(c => font.GlyphIndex(c)));
    }

    [Fact]
    public void Format_12_reaches_past_the_basic_plane_and_wins_over_format_4()
    {
        // Both subtables map 0x41, to 1 in format 4 and to 10 in format 12, so the result shows
        // which one was used.
        var font = TrueTypeCmap.Parse(SyntheticFont.Build(100,
            (3, 1, SyntheticFont.Format4((0x41, 0x41, -0x40, null))),
            (3, 10, SyntheticFont.Format12((0x41, 0x42, 10), (0x1F600, 0x1F601, 20)))));
        Assert.Equal([10, 11, 20, 21, 0, 0], new[] { 0x41, 0x42, 0x1F600, 0x1F601, 0x1F602, 0x40 }.Select(font.GlyphIndex));
    }

    [Fact]
    public void A_glyph_past_the_fonts_glyph_count_is_no_glyph()
    {
        // With 5 glyphs the valid numbers are 0 to 4. The group maps 0x41 to 1, so D gets 4, the
        // last valid one, and E gets 5.
        var font = TrueTypeCmap.Parse(SyntheticFont.Build(5, (0, 4, SyntheticFont.Format12((0x41, 0x4A, 1)))));
        Assert.True(font.Covers('D'));
        Assert.False(font.Covers('E'));
    }

    [Fact]
    public void What_is_not_a_font_with_a_unicode_map_is_refused()
    {
        var symbolOnly = SyntheticFont.Build(10, (3, 0, SyntheticFont.Format4((0x41, 0x41, -0x40, null))));
        // The last 20 bytes are the whole 6-byte maxp and the final 14 of the cmap, so the table
        // directory points past the end.
        var cut = SyntheticFont.Build(10, (3, 1, SyntheticFont.Format12((0x41, 0x42, 1))))[..^20];
        foreach (var data in new[] { symbolOnly, cut, "not a font at all"u8.ToArray(), new byte[3] })
            Assert.Throws<InvalidDataException>(() => TrueTypeCmap.Parse(data));
    }
}
