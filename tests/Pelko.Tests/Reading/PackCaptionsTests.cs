/*
 * Checks the captions shown while a downloaded French voice plays: its sentences in turn, a brief
 * notice when the pack has no text, and an error line when the text is not UTF-8. French prepares
 * a scene with voice 4 and perhaps its text, finding page d-1 starts the voice, and Speaking waits
 * until it is heard. Captions are switched on with the caption button, and Shown reads what is on
 * display, null meaning nothing.
 */
using Pelko.Engine.Core;
using Pelko.Languages;
using Pelko.Reading;
using Pelko.Startup;
using Pelko.Testing;
using Pelko.Tests.Languages;

namespace Pelko.Tests.Reading;

/// <summary>Captions of a language from the publisher's list, in the generated AR scene with the sample French pack.</summary>
[Collection(LanguageChoiceCollection.Name)]
public sealed class PackCaptionsTests
{
    /// <summary>
    /// Passing null leaves out 4.txt, so the pack has a voice but no captions. The caller must
    /// dispose the returned scene and may still change the folder until a page is found.
    /// </summary>
    private static (ArScene Scene, string Folder) French(string? text)
    {
        var scene = new ArScene(LanguageCode.Other, "Français").PastWarnings();
        var folder = Directory.CreateDirectory(Path.Combine(scene.Folders.DataFolder, LanguageCatalog.PackFolderOf("Français"))).FullName;
        File.Copy(Path.Combine(RepositoryContent.Folder, "bucket", "Français", "4.ogg"), Path.Combine(folder, "4.ogg"));
        if (text is not null) File.WriteAllText(Path.Combine(folder, "4.txt"), text);
        return (scene, folder);
    }

    /// <summary>Steps until the downloaded voice, decoded on a worker, has started.</summary>
    private static void Speaking(ArScene scene)
    {
        // Real time is needed for the worker to decode; stepping alone could use up scene time
        // before the voice is ready. After ten seconds the assertion below fails.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (scene.VoiceClips().Length < 1 && DateTime.UtcNow < deadline)
        {
            scene.Host.Step(0.01f);
            Thread.Sleep(1);
        }
        Assert.NotEmpty(scene.VoiceClips());
    }

    private static string? Shown(ArScene scene) => scene.Find("/Captions").GetComponent<Captions>()!.Shown;

    [Fact]
    public void A_pack_that_carries_a_voices_text_shows_its_sentences_in_turn_as_the_voice_speaks()
    {
        var (scene, _) = French("Pelko part en mer.\n\nLa tempête se lève, et le bateau danse sur les vagues.\n");
        // A deconstructed variable cannot itself be declared with using, so this second name is
        // what disposes the scene.
        using var _scene = scene;
        scene.Click("/Captions/CaptionButton");
        scene.Found("d-1");
        Speaking(scene);
        scene.Run(0.2f);
        Assert.Equal("Pelko part en mer.", Shown(scene));
        var length = scene.Voice.Voices.Single().Clip.Length;
        // Together with the 0.2 seconds above this lands a little past 60 percent of the voice,
        // within the second sentence. The next run brings the total to about 110 percent, after
        // the voice has ended, when no caption may remain.
        scene.Run(length * 0.6f);
        Assert.Equal("La tempête se lève, et le bateau danse sur les vagues.", Shown(scene));
        scene.Run(length * 0.5f);
        Assert.Null(Shown(scene));
    }

    [Fact]
    public void A_pack_without_text_says_briefly_that_the_language_has_no_captions()
    {
        var (scene, _) = French(null);
        using var _scene = scene;
        scene.Found("d-1");
        scene.Run(0.5f);
        // Captions are turned on after the scene was found, so the notice must answer the click
        // itself; 3.1 seconds later it has to be gone.
        scene.Click("/Captions/CaptionButton");
        Assert.Equal("No captions in Français yet", Shown(scene));
        scene.Run(3.1f);
        Assert.Null(Shown(scene));
        Assert.Contains("captions: Français has no captions in its pack", scene.LogLines);
    }

    [Fact]
    public void A_text_file_that_is_not_utf8_is_refused_with_one_line_and_the_voice_plays_on()
    {
        var (scene, folder) = French(null);
        using var _scene = scene;
        // Written as raw bytes because WriteAllText would produce valid UTF-8; the byte 0xFF
        // cannot occur in UTF-8 at all.
        File.WriteAllBytes(Path.Combine(folder, "4.txt"), [0x50, 0xE9, 0xFF, 0x0A]);
        scene.Click("/Captions/CaptionButton");
        scene.Found("d-1");
        Speaking(scene);
        scene.Run(0.5f);
        Assert.Null(Shown(scene));
        Assert.Single(scene.World.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("4.txt refused: not UTF-8 text", StringComparison.Ordinal));
        Assert.NotEmpty(scene.Voice.Voices);
    }
}
