/*
 * Feeds the remote language list a bad entry ahead of a good one and follows both through the
 * start scene to the downloaded pack. The bad entry must leave one error and no trace in the grid,
 * the received languages or the folders, while Deutsch still downloads. A second test calls the
 * two name checks directly, where null means accepted.
 */
using Pelko.Book;
using Pelko.Engine.Core;
using Pelko.Startup;
using Pelko.Tests.Languages;

namespace Pelko.Tests.Startup;

[Collection(LanguageChoiceCollection.Name)]
public sealed class UnsafeLanguageNameTests
{
    /// <summary>
    /// The digits-only name has 33 characters and is refused; the accepted list below has one of
    /// 32, so the two fix the length limit.
    /// </summary>
    [Theory]
    [InlineData("", "png")]
    [InlineData("   ", "png")]
    [InlineData("../outside", "png")]
    [InlineData("..", "png")]
    [InlineData(".", "png")]
    [InlineData("a/b", "png")]
    [InlineData("a\\b", "png")]
    [InlineData("/tmp/evil", "png")]
    [InlineData("Fran\u0000çais", "png")]
    [InlineData("Fran\nçais", "png")]
    [InlineData("\u202Ehcstued", "png")]
    [InlineData("Deutsch\u2066", "png")]
    [InlineData("Deut\u200Bsch", "png")]
    [InlineData("Fran\u00ADçais", "png")]
    [InlineData("\uFEFFDeutsch", "png")]
    [InlineData("Deutsch\u2028", "png")]
    [InlineData("remote-config.json", "png")]
    [InlineData("Remote-Config.JSON", "png")]
    [InlineData("a.mp4", "png")]
    [InlineData("7.MP4", "png")]
    [InlineData("b.mp4", "png")]
    [InlineData("playerInfo.dat", "png")]
    [InlineData("packs", "png")]
    [InlineData("settings.json.bad", "png")]
    [InlineData("123456789012345678901234567890123", "png")]
    [InlineData("Deutsch2", "")]
    [InlineData("Deutsch2", "p.ng")]
    [InlineData("Deutsch2", "../x")]
    [InlineData("Deutsch2", "png/")]
    [InlineData("Deutsch2", "pn g")]
    [InlineData("Deutsch2", "jpé")]
    public void An_unsafe_entry_is_skipped_with_an_error_and_the_others_still_work(string name, string extension)
    {
        using var scene = new StartScene();
        // Serialized, not pasted into a string, so that backslashes, line breaks and null
        // characters reach the parser as valid JSON and the name itself is what gets refused.
        var entries = System.Text.Json.JsonSerializer.Serialize(new[] { new[] { name, extension }, ["Deutsch", "png"] });
        // The remote value and the pack must be in place before Load runs the scene.
        scene.FakeConfig.Remote["languages"] = entries;
        scene.FakeStorage.AddPack("Deutsch", "png");
        scene.Load();

        Assert.Contains(scene.World.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("languages value: entry 0 skipped: ", StringComparison.Ordinal));
        Assert.Equal("한국어,English,español|수어,Deutsch,-", scene.Grid());
        Assert.Equal(["Deutsch"], IntroController.LanguagesReceived!.Keys);

        scene.ChooseLanguage("Deutsch");
        scene.StepUntil(() => !scene.Intro.IsRunActive, "the pack is in");
        Assert.True(scene.Intro.allFilesDownloaded);
        // Listing the whole root catches a folder made beside the data folder, as "../outside"
        // could cause; the next two lists do the same for the levels below.
        Assert.Equal(["cache", "content", "data"], Directory.GetFileSystemEntries(scene.Folders.Root).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(["packs"], Directory.GetFileSystemEntries(scene.DataFolder).Select(Path.GetFileName));
        Assert.Equal(["Deutsch"], Directory.GetFileSystemEntries(scene.DataFile("packs")).Select(Path.GetFileName));
    }

    /// <summary>
    /// A dot inside or in front, spaces, accents and capital extensions are allowed, so the check
    /// must not be narrowed to plain ASCII.
    /// </summary>
    [Theory]
    [InlineData("Français", "jpg")]
    [InlineData("Tiếng Việt", "png")]
    [InlineData("한국어 2", "JPG")]
    [InlineData("a.b", "webp2")]
    [InlineData(".hidden", "png")]
    [InlineData("12345678901234567890123456789012", "png")]
    public void Ordinary_names_and_extensions_are_accepted(string name, string extension)
    {
        Assert.Null(LanguagePackNames.FolderNameProblem(name));
        Assert.Null(LanguagePackNames.ExtensionProblem(extension));
    }
}
