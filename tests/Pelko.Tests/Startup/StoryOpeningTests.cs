/*
 * Cuts the AR scene's JSON short on disk, opens the story by the whale and the alarm's No button,
 * and checks that the start scene stays active with its menu and a notice. The same clicks are
 * then repeated on a repaired file and must reach the AR scene.
 */
using Pelko.Languages;
using Pelko.Startup;
using Pelko.Tests.Languages;

namespace Pelko.Tests.Startup;

/// <summary>The whale opens the story; a story that cannot be opened gives the reader the menu back.</summary>
[Collection(LanguageChoiceCollection.Name)]
public sealed class StoryOpeningTests
{
    [Fact]
    public void An_AR_scene_that_cannot_be_built_gives_the_menu_back_with_a_line_and_the_whale_tries_again()
    {
        using var scene = new StartScene().Load();
        var arScene = Path.Combine(scene.Folders.Root, "content", "scenes", "ARScene.json");
        // The text ends inside the object list, so the file exists but cannot be parsed.
        File.WriteAllText(arScene, """{ "objects": [ { "name": "Book""");
        scene.ChooseLanguage("English");

        scene.Click("/Canvas/MainMenu/Whale");
        scene.Click("/Canvas/DownloadAlarm/Card/NoButton");
        scene.Host.Run(0.5f);

        Assert.Equal("Start", scene.World.Scenes.ActiveScene);
        Assert.Contains(scene.LogLines, l => l.StartsWith("scene 'ARScene' not loaded:", StringComparison.Ordinal));
        Assert.False(scene.IsShown("/Canvas/Loading"));
        Assert.True(scene.IsShown("/Canvas/MainMenu"));
        Assert.Equal(StartMessages.Get(StartMessage.StoryNotOpened, LanguageCode.English), scene.Text("/Canvas/MainMenu/ShopNotice"));
        Assert.True(scene.IsShown("/Canvas/MainMenu/ShopNotice"));

        // The second try passes only if the scene file is read again, so a failed load must not be
        // kept.
        File.WriteAllText(arScene, """{ "objects": [ { "name": "BookController" } ] }""");
        scene.Click("/Canvas/MainMenu/Whale");
        scene.Click("/Canvas/DownloadAlarm/Card/NoButton");
        scene.Host.Run(0.5f);

        Assert.Equal("ARScene", scene.World.Scenes.ActiveScene);
    }
}
