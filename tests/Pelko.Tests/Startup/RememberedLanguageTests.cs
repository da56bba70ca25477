/*
 * Checks which language the start screen uses after a restart, and which one it returns to when a
 * pack download is cancelled. A restart is played by two StartScene objects: the second gets the
 * first one's flushed settings through French, and the tests that need the pack on disk copy or
 * move it across by hand before calling Load. The language in use is static state, which the
 * StartScene constructor resets, so what the second scene shows has to come from settings and
 * files. Marked reads the menu's mark.
 */
using Pelko.Book;
using Pelko.Languages;
using Pelko.Startup;
using Pelko.Tests.Languages;

namespace Pelko.Tests.Startup;

/// <summary>The start screen's language across starts, the menu's mark, and the language in use after a pack that did not come.</summary>
[Collection(LanguageChoiceCollection.Name)]
public sealed class RememberedLanguageTests
{
    private const string Failure = "/Canvas/DownloadUI/Card/Failure";

    /// <summary>
    /// Returns a scene that is not loaded yet, so the caller can still change storage, settings or
    /// files before Load reads them. The remote list offers Français, and the fake storage holds
    /// its pack.
    /// </summary>
    private static StartScene French(StartScene? earlier = null)
    {
        var scene = new StartScene();
        // Copies flushed settings alone, so a choice that was set but not flushed is lost, as it
        // would be at a real restart. Values that are not strings are skipped.
        if (earlier is not null)
            foreach (var (key, value) in earlier.Settings.Flushed)
                if (value is string text) scene.Settings.SetString(key, text);
        scene.FakeConfig.Remote["languages"] = """[["Français","jpg"]]""";
        scene.FakeStorage.AddPack("Français", "jpg");
        return scene;
    }

    /// <summary>
    /// Includes inactive objects because the language menu may be closed when the mark is read. The
    /// result is an array so that a second marked panel, or none, fails the comparison.
    /// </summary>
    private static string[] Marked(StartScene scene) =>
        scene.Find("/Canvas/LanguageMenu/Card/Scroll/Content").GetComponentsInChildren<LanguagePanel>(includeInactive: true)
            .Where(p => p.IsMarked).Select(p => p.languageText!.Text).ToArray();

    [Fact]
    public void A_built_in_choice_is_used_and_marked_at_the_next_start()
    {
        using (var first = French().Load())
        {
            Assert.Equal(["한국어"], Marked(first));
            first.ChooseLanguage("español");
            Assert.Equal(["español"], Marked(first));
            // Puts the static language back, so that Spanish below can only have come from the
            // stored setting.
            LanguageData.CurrentLanguageCode = LanguageCode.Korean;

            using var next = French(first).Load();
            Assert.Equal(LanguageCode.Spanish, LanguageData.CurrentLanguageCode);
            Assert.Equal("Toque para empezar!", next.Text("/Canvas/MainMenu/TouchArk"));
            Assert.Equal(["español"], Marked(next));
        }
    }

    [Fact]
    public void A_remote_choice_is_remembered_once_its_pack_is_in_and_used_at_the_next_start_without_a_download()
    {
        using var first = French().Load();
        first.ChooseLanguage("Français");
        // The wait matters: the choice is remembered when the pack is in, and French(first) copies
        // what has been flushed by then.
        first.StepUntil(() => !first.Intro.IsRunActive, "the pack is in");
        LanguageData.CurrentLanguageCode = LanguageCode.Korean;
        LanguageData.LanguageName = null;

        using var next = French(first);
        // The same data folder: the pack is already there.
        foreach (var file in Directory.GetFiles(first.DataFile("packs/Français")))
        {
            Directory.CreateDirectory(next.DataFile("packs/Français"));
            File.Copy(file, next.DataFile("packs/Français/" + Path.GetFileName(file)));
        }
        // Load comes after the copying, because the start looks for the remembered language's pack
        // on disk.
        next.Load();

        // A remote language has no code of its own: the code is Other, and LanguageName tells
        // which language it is.
        Assert.Equal(LanguageCode.Other, LanguageData.CurrentLanguageCode);
        Assert.Equal("Français", LanguageData.LanguageName);
        Assert.Equal("Français", next.Text("/Canvas/MainMenu/LanguageSelected"));
        Assert.Equal(["Français"], Marked(next));
        Assert.Empty(next.FakeStorage.Requests);
    }

    /// <summary>
    /// Builds the manifest from the objects now in the fake storage, so call it after changing a
    /// file. The old manifest is left out, and the key prefix is cut: "Français/4.jpg" becomes
    /// "4.jpg" with its length and SHA-256.
    /// </summary>
    private static void PublishManifest(StartScene scene, long version)
    {
        var files = scene.FakeStorage.Objects.Where(o => o.Key.StartsWith("Français/", StringComparison.Ordinal) && !o.Key.EndsWith("manifest.json", StringComparison.Ordinal))
            .ToDictionary(o => o.Key["Français/".Length..], o => new PackManifestEntry(o.Value.Length, Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(o.Value))));
        scene.FakeStorage.Objects["Français/manifest.json"] = new PackManifest(version, files).ToJson();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_version_published_since_is_fetched_at_the_next_start_and_the_pack_in_place_serves_if_it_is_cancelled(bool cancel)
    {
        using var first = French();
        PublishManifest(first, 1);
        first.Load();
        first.ChooseLanguage("Français");
        first.StepUntil(() => !first.Intro.IsRunActive, "the pack is in");
        LanguageData.CurrentLanguageCode = LanguageCode.Korean;
        LanguageData.LanguageName = null;

        using var next = French(first);
        // Directory.Move needs the destination's parent to exist. The move takes the saved version
        // 1 manifest along with the pack.
        Directory.CreateDirectory(next.DataFile("packs"));
        Directory.Move(first.DataFile("packs/Français"), next.DataFile("packs/Français"));
        // One file changes, from four bytes to six, so an update that compares manifests has a
        // single file to fetch.
        next.FakeStorage.Objects["Français/4.jpg"] = [4, 4, 4, 4, 4, 4];
        PublishManifest(next, 2);
        // The gate is never completed in this test, so the download stays open until Cancel ends
        // it.
        if (cancel) next.FakeStorage.Gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        next.Load();

        Assert.Equal("Français", LanguageData.LanguageName);
        next.StepUntil(() => next.FakeStorage.Requests.Count == 1, "the changed picture is asked for");
        if (cancel)
        {
            next.StepUntil(() => next.IsShown("/Canvas/DownloadUI/Card/CancelButton"), "Cancel shows");
            next.Click("/Canvas/DownloadUI/Card/CancelButton");
        }
        next.StepUntil(() => !next.Intro.IsRunActive, "the update has ended");

        // The update fetches the changed file and not the other files of the pack.
        Assert.Equal(["Français/4.jpg"], next.FakeStorage.Requests);
        Assert.Equal(LanguageCode.Other, LanguageData.CurrentLanguageCode);
        Assert.Equal("Français", LanguageData.LanguageName);
        // File and manifest must change together. After a cancel the old picture [4, 1, 2, 3]
        // stays with version 1; after a finished update the six new bytes stand with version 2.
        Assert.Equal(cancel ? [4, 1, 2, 3] : [4, 4, 4, 4, 4, 4], File.ReadAllBytes(next.DataFile("packs/Français/4.jpg")));
        Assert.Equal(cancel ? 1 : 2, PackManifest.Parse(File.ReadAllBytes(next.DataFile("packs/Français/manifest.json"))).Version);
    }

    [Fact]
    public void A_cancelled_pack_gives_back_the_language_in_use_before_leaves_no_folder_and_is_not_remembered()
    {
        using var scene = French();
        scene.FakeStorage.Failing["Français/1.jpg"] = true;
        scene.Load();
        // English is chosen first so that going back to the previous language can be told apart
        // from falling back to the Korean default.
        scene.ChooseLanguage("English");

        scene.ChooseLanguage("Français");
        scene.StepUntil(() => scene.IsShown(Failure), "the failure shows");
        Assert.False(Directory.Exists(scene.DataFile("packs")));
        scene.Click(Failure + "/CancelButton");
        // One frame lets the cancelled run finish before the state is read.
        scene.Host.Step();

        Assert.Equal(LanguageCode.English, LanguageData.CurrentLanguageCode);
        Assert.Null(LanguageData.LanguageName);
        Assert.Equal("", scene.Text("/Canvas/MainMenu/LanguageSelected"));
        Assert.Equal(["English"], Marked(scene));
        // The stored choice is still English, so the next start would not ask for the pack that
        // never came.
        Assert.Equal("English", scene.Settings.Flushed[SettingsKeys.StartLanguage]);
        Assert.Empty(Directory.GetFileSystemEntries(scene.DataFolder));
    }
}
