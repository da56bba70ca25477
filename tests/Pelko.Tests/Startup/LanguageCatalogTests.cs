/*
 * Feeds list values straight to LanguageCatalog.Read and compares the entries and the number of
 * problem lines it gives. Read also changes the catalog, which the second test shows through Names
 * and Find, so each case starts from a new one. The last test damages a good list byte by byte and
 * asks only that Read does not throw.
 */
using Pelko.Startup;

namespace Pelko.Tests.Startup;

/// <summary>The catalog on its own, no world: what each value of the publisher's list gives.</summary>
public sealed class LanguageCatalogTests
{
    /// <summary>
    /// Columns: the value, the entries as name:extension, and the number of problems. An exact
    /// repeat is no problem but takes the first extension, so Français with jpg then png gives jpg
    /// twice. A name that differs only in case, width or composition counts as a copy and is a
    /// problem, also against a built-in name: "English" passes, full-width "ＥＮＧＬＩＳＨ" does not. A
    /// value that is not a list gives one problem in all.
    /// </summary>
    [Theory]
    [InlineData("[]", "", 0)]
    [InlineData("""[["Français","jpg"],["Deutsch","png","x"]]""", "Français:jpg,Deutsch:png", 0)]
    [InlineData("""[["Français","jpg"],["Français","png"]]""", "Français:jpg,Français:jpg", 0)]
    [InlineData("""[["English","png"]]""", "English:png", 0)]
    [InlineData("""[["../up","png"],["Deutsch","png"]]""", "Deutsch:png", 1)]
    [InlineData("""[["Français","jpg"],["Solo"],["Deutsch","png"],"Italiano",[1,2]]""", "Français:jpg,Deutsch:png", 3)]
    [InlineData("[[\"Deutsch\",\"png\"],[\"Ｄｅｕｔｓｃｈ\",\"jpg\"],[\"deutsch\",\"jpg\"],[\"DEUTSCH\",\"jpg\"]]", "Deutsch:png", 3)]
    [InlineData("[[\"Franc\u0327ais\",\"jpg\"],[\"Fran\u00E7ais\",\"png\"]]", "Franc\u0327ais:jpg", 1)]
    [InlineData("[[\"ＥＮＧＬＩＳＨ\",\"png\"],[\"ESPAÑOL\",\"png\"],[\"Italiano\",\"png\"]]", "Italiano:png", 2)]
    [InlineData("[[\"Deut\u200Dsch\",\"png\"],[\"Deutsch\",\"png\"]]", "Deutsch:png", 1)]
    [InlineData("not json", "", 1)]
    [InlineData("""{"a":1}""", "", 1)]
    [InlineData("""[["\ud800x","png"],["Deutsch","png"]]""", "Deutsch:png", 1)]
    public void A_value_gives_its_checked_entries_and_a_line_per_problem(string value, string entries, int problems)
    {
        var reading = new LanguageCatalog().Read(value);

        Assert.Equal(entries, string.Join(",", reading.Entries.Select(e => $"{e.Name}:{e.PictureExtension}")));
        Assert.Equal(problems, reading.Problems.Count);
    }

    [Fact]
    public void The_built_in_names_come_first_and_a_remote_name_is_listed_once_with_its_first_extension()
    {
        var catalog = new LanguageCatalog();
        catalog.Read("""[["English","png"],["Français","jpg"],["Français","png"]]""");

        Assert.Equal(["한국어", "English", "español", "수어", "Français"], catalog.Names);
        // The third value is the pack's folder, "packs/" and the name.
        Assert.Equal(new RemoteLanguage("Français", "jpg", "packs/Français"), catalog.Find("Français"));
        Assert.Equal("png", catalog.Find("English")!.PictureExtension);
        // A built-in name has an entry only when the list names it, as it does English here.
        Assert.Null(catalog.Find("한국어"));
    }

    /// <summary>The shipped list, as the document holds it, damaged a few hundred ways: entries or problem lines, never a fault.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_damaged_value_gives_entries_or_problems_and_never_a_fault(int seed)
    {
        var shipped = System.Text.Encoding.UTF8.GetBytes("""[["Français","jpg"],["Deutsch","png"]]""");
        foreach (var (number, bytes) in Mutations.Of(shipped, 300, seed))
        {
            // Decoding replaces invalid bytes with U+FFFD instead of throwing, so a fault can come
            // only from Read.
            var value = System.Text.Encoding.UTF8.GetString(bytes);
            try
            {
                new LanguageCatalog().Read(value);
            }
            catch (Exception e)
            {
                Assert.Fail($"copy {number} of the list (seed {seed}) {value}: {e}");
            }
        }
    }
}
