using Pelko.Languages;
using Pelko.Startup;
using Pelko.Tests.Languages;

namespace Pelko.Tests.Startup;

/// <summary>The start screen's language across starts, the menu's mark, and the language in use after a pack that did not come.</summary>
[Collection(LanguageChoiceCollection.Name)]
public sealed class RememberedLanguageTests
{
    private const string Failure = "/Canvas/DownloadUI/Card/Failure";

    private static StartScene French(StartScene? earlier = null)
    {
        var scene = new StartScene();
        if (earlier is not null)
            foreach (var (key, value) in earlier.Settings.Flushed)
                if (value is string text) scene.Settings.SetString(key, text);
        scene.FakeConfig.Remote["languages"] = """[["Français","jpg"]]""";
        scene.FakeStorage.AddPack("Français", "jpg");
        return scene;
    }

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
        next.Load();

        Assert.Equal(LanguageCode.Other, LanguageData.CurrentLanguageCode);
        Assert.Equal("Français", LanguageData.LanguageName);
        Assert.Equal("Français", next.Text("/Canvas/MainMenu/LanguageSelected"));
        Assert.Equal(["Français"], Marked(next));
        Assert.Empty(next.FakeStorage.Requests);
    }

    [Fact]
    public void A_cancelled_pack_gives_back_the_language_in_use_before_leaves_no_folder_and_is_not_remembered()
    {
        using var scene = French();
        scene.FakeStorage.Failing["Français/1.jpg"] = true;
        scene.Load();
        scene.ChooseLanguage("English");

        scene.ChooseLanguage("Français");
        scene.StepUntil(() => scene.IsShown(Failure), "the failure shows");
        Assert.False(Directory.Exists(scene.DataFile("packs")));
        scene.Click(Failure + "/CancelButton");
        scene.Host.Step();

        Assert.Equal(LanguageCode.English, LanguageData.CurrentLanguageCode);
        Assert.Null(LanguageData.LanguageName);
        Assert.Equal("", scene.Text("/Canvas/MainMenu/LanguageSelected"));
        Assert.Equal(["English"], Marked(scene));
        Assert.Equal("English", scene.Settings.Flushed[SettingsKeys.StartLanguage]);
        Assert.Empty(Directory.GetFileSystemEntries(scene.DataFolder));
    }
}
