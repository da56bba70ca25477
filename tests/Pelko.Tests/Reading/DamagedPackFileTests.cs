/*
 * Puts a text file under the name of spread 5's French voice or picture, shows page e-1 and
 * follows what happens to the file. It must be renamed with .bad added, the log must name it, and
 * the caption must carry the localized message although captions are off. The message must later
 * go away by itself.
 */
using Pelko.Languages;
using Pelko.Reading;
using Pelko.Startup;
using Pelko.Tests.Languages;

namespace Pelko.Tests.Reading;

/// <summary>
/// A downloaded voice or text picture that is damaged on the disk is set aside, so choosing the language again
/// downloads it anew, and the caption bar says so, captions on or off.
/// </summary>
[Collection(LanguageChoiceCollection.Name)]
public sealed class DamagedPackFileTests
{
    [Theory]
    [InlineData("5.ogg")]
    [InlineData("5.jpg")]
    public void A_damaged_pack_file_is_set_aside_and_the_reader_is_told_how_to_get_it_anew(string file)
    {
        using var scene = new ArScene(LanguageCode.Other, "Français").PastWarnings();
        IntroController.LanguagesReceived = new() { ["Français"] = "jpg" };
        var folder = Directory.CreateDirectory(Path.Combine(scene.Folders.DataFolder, LanguageCatalog.PackFolderOf("Français"))).FullName;
        File.WriteAllText(Path.Combine(folder, file), "a page of the web, not a voice or a picture");
        var captions = scene.Find("/Captions").GetComponent<Captions>()!;
        Assert.False(captions.IsOn);

        scene.Found("e-1");
        // The loop waits on the wall clock while game time moves 0.01 s a pass; if the rename does
        // not come within 10 s, it ends and the assertions fail instead of hanging.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!File.Exists(Path.Combine(folder, file + ".bad")) && DateTime.UtcNow < deadline)
        {
            scene.Host.Step(0.01f);
            Thread.Sleep(1);
        }
        scene.Host.Step(0.01f);

        Assert.False(File.Exists(Path.Combine(folder, file)));
        Assert.True(File.Exists(Path.Combine(folder, file + ".bad")));
        Assert.Contains($"pack file {Path.Combine(folder, file)} set aside as {file}.bad: choosing the language again downloads it anew", scene.LogLines);
        Assert.Equal(string.Format(StartMessages.Get(StartMessage.PackFileSetAside, LanguageCode.Other), "Français"), captions.Shown);
        Assert.Contains("Choose Français again on the start screen", captions.Shown);

        // Captions are off, so once the message has gone within these 11 s nothing is left to
        // show.
        scene.Run(11);
        Assert.Null(captions.Shown);
    }
}
