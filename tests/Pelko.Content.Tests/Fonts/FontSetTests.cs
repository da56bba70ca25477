using Pelko.Book;
using Pelko.Content.Fonts;

namespace Pelko.Content.Tests.Fonts;

/// <summary>The packaged fonts: which one draws a text, and which letters none of them has.</summary>
public sealed class FontSetTests
{
    private static readonly FontSet Packaged = FontSet.Load(Path.Combine(RepositoryContent.Folder, ContentLayout.FontFile));

    [Fact]
    public void The_main_font_comes_first_and_the_others_beside_it_follow_by_name()
    {
        Assert.Equal(["NanumGothicBold.ttf", "DejaVuSans-Bold.ttf"], Packaged.Paths.Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("한국어", "NanumGothicBold.ttf", "")]
    [InlineData("Français", "NanumGothicBold.ttf", "")]
    [InlineData("Русский", "NanumGothicBold.ttf", "")]
    [InlineData("Tiếng Việt", "DejaVuSans-Bold.ttf", "")]
    [InlineData("Ελληνικά", "DejaVuSans-Bold.ttf", "")]
    // Hangul beside a letter only the other font has: the font with fewer gaps draws it all.
    [InlineData("한국어 Tiếng", "NanumGothicBold.ttf", "")]
    [InlineData("ภาษาไทย", "NanumGothicBold.ttf", "U+0E17,U+0E20,U+0E22,U+0E29,U+0E32,U+0E44")]
    public void A_text_is_drawn_whole_in_the_first_font_with_all_its_letters(string text, string font, string uncovered)
    {
        Assert.Equal(font, Path.GetFileName(Packaged.Paths[Packaged.FontFor(text)]));
        Assert.Equal(uncovered, string.Join(",", Packaged.Uncovered(text).Select(c => $"U+{c:X4}")));
    }

    [Fact]
    public void Letters_written_with_combining_accents_count_as_their_composed_letters()
    {
        // "ế" as e, a combining circumflex and a combining acute: no font needs the marks on their own.
        Assert.Empty(Packaged.Uncovered("Tie\u0302\u0301ng Vie\u0323\u0302t"));
    }
}
