/*
 * Checks that hearing a scene's narration to its end marks it cleared, stores that in
 * playerInfo.dat and moves on the pages suggested to the reader. Tests sum the clip lengths to
 * know when a narration ends. To check stored progress they copy the file's bytes into another
 * scene's data folder and load it there.
 */
using Pelko.Tests.Languages;
using Pelko.Tests.Startup;

namespace Pelko.Tests.Reading;

[Collection(LanguageChoiceCollection.Name)]
public sealed class ProgressTests
{
    [Fact]
    public void ANarrationHeardToItsEndClearsTheSceneAndTheSearchingCardNamesTheNextPages()
    {
        using var scene = new ArScene().PastWarnings();
        Assert.Equal("다음은 1-2쪽을 펼쳐 보세요!", scene.Text("/Canvas/Searching/Card/NextPages"));
        scene.Found("b-1");
        var length = scene.Scene(2).speechKorean.Sum(c => c.Length);
        // Stops half a second before the narration ends, when nothing may be cleared yet; the next
        // run passes the end by half a second.
        scene.Run(length - 0.5f);
        Assert.DoesNotContain("scene 2 cleared", scene.LogLines);
        scene.Run(1);
        Assert.Contains("scene 2 cleared", scene.LogLines);
        Assert.True(File.Exists(Path.Combine(scene.Folders.DataFolder, "playerInfo.dat")));

        scene.Click("/Canvas/ReTrackButton");
        // Each scene covers two pages: scene 2 is pages 3 and 4, so 5-6 comes next, where a new
        // reader was sent to 1-2.
        Assert.Equal("다음은 5-6쪽을 펼쳐 보세요!", scene.Text("/Canvas/Searching/Card/NextPages"));
    }

    [Fact]
    public void ANarrationCutShortByAnotherSceneClearsNothing()
    {
        using var scene = new ArScene().PastWarnings();
        scene.Found("b-1");
        scene.Run(2);
        scene.Found("j-1");
        // A full minute lets the interrupted narration's end time pass, so a timer left running
        // for scene 2 would show up as a cleared line.
        scene.Run(60);
        Assert.DoesNotContain(scene.LogLines, l => l.EndsWith(" cleared"));
        Assert.False(File.Exists(Path.Combine(scene.Folders.DataFolder, "playerInfo.dat")));
    }

    [Fact]
    public void TheNextPagesComeFromTheStoredProgressInTheReadersLanguage()
    {
        using var first = new ArScene(Pelko.Languages.LanguageCode.English).PastWarnings();
        first.Found("e-2");
        first.Run(first.Scene(5).speechEnglish.Sum(c => c.Length) + 0.5f);
        var stored = File.ReadAllBytes(Path.Combine(first.Folders.DataFolder, "playerInfo.dat"));

        using var again = new ArScene(Pelko.Languages.LanguageCode.Spanish);
        File.WriteAllBytes(Path.Combine(again.Folders.DataFolder, "playerInfo.dat"), stored);
        // This scene already exists when the file is written, so the progress has to be loaded
        // explicitly, and before PastWarnings brings up the card that shows it.
        again.Find("/DataController").GetComponent<Pelko.Languages.DataController>()!.Load();
        again.PastWarnings();
        Assert.Equal("¡Ahora abre las páginas 11 y 12!", again.Text("/Canvas/Searching/Card/NextPages"));
    }

    [Fact]
    public void TheStartScreenSaysWhereTheReaderLeftOffInTheChosenLanguageAndNothingToANewReader()
    {
        byte[] stored;
        // The bytes are kept in memory because the reading scene is disposed before the start
        // screens are built.
        using (var reading = new ArScene().PastWarnings())
        {
            reading.Found("c-1");
            reading.Run(reading.Scene(3).speechKorean.Sum(c => c.Length) + 0.5f);
            stored = File.ReadAllBytes(Path.Combine(reading.Folders.DataFolder, "playerInfo.dat"));
        }

        using var fresh = new StartScene().Load();
        Assert.Equal("", fresh.Text("/Canvas/MainMenu/ContinueAt"));

        using var start = new StartScene();
        // The file must be there before Load, which is when the start screen reads it; the scene
        // without one shows an empty text.
        File.WriteAllBytes(Path.Combine(start.DataFolder, "playerInfo.dat"), stored);
        start.Load();
        Assert.Equal("7-8쪽부터 이어서 읽어요!", start.Text("/Canvas/MainMenu/ContinueAt"));
        start.Intro.SetLanguage("English");
        // The label is read only after a step, giving the screen a frame to take up the new
        // language.
        start.Host.Step();
        Assert.Equal("Continue at pages 7 and 8", start.Text("/Canvas/MainMenu/ContinueAt"));
        start.Intro.SetLanguage("español");
        start.Host.Step();
        Assert.Equal("Sigue en las páginas 7 y 8", start.Text("/Canvas/MainMenu/ContinueAt"));
    }
}
