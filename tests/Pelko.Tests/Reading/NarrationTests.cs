/*
 * Plays book pages in a generated AR scene and checks which voice clips are heard, when they start
 * and what is logged. A test builds an ArScene for one language, gets past the warnings, reports a
 * page as found and then advances time with Run or Listen. Built-in languages take their clips
 * from the scene's own lists, while LanguageCode.Other reads numbered .ogg files from a pack
 * folder under the data folder. Those files arrive some time after the page is found, so
 * WaitForLine and Loaded step the host in real time until something shows up.
 */
using Pelko.Languages;
using Pelko.Startup;
using Pelko.Testing;
using Pelko.Tests.Languages;

namespace Pelko.Tests.Reading;

/// <summary>
/// xUnit does not run the tests of one collection in parallel, so classes that share this one
/// cannot change the static language choice under each other.
/// </summary>
[Collection(LanguageChoiceCollection.Name)]
public sealed class NarrationTests
{
    /// <summary>
    /// Sign has no clips of its own here: it falls into the default arm below and is expected to
    /// play the Korean list from the ko folder.
    /// </summary>
    [Theory]
    [InlineData(LanguageCode.Korean, "ko")]
    [InlineData(LanguageCode.Sign, "ko")]
    [InlineData(LanguageCode.English, "en")]
    [InlineData(LanguageCode.Spanish, "es")]
    public void ASceneTellsItsClipsInOrderBackToBack(LanguageCode language, string folder)
    {
        using var scene = new ArScene(language).PastWarnings();
        // Counted so the last assertion can prove there is more than one clip; with a single clip
        // the order and timing checks would pass without testing anything.
        var clips = scene.Scene(3).speechKorean.Count;
        scene.Found("c-1");
        var heard = scene.Listen(60);
        var expected = language switch
        {
            LanguageCode.English => scene.Scene(3).speechEnglish,
            LanguageCode.Spanish => scene.Scene(3).speechSpanish,
            _ => scene.Scene(3).speechKorean,
        };
        Assert.Equal(expected.Select(c => c.Name), heard.Select(h => h.Clip));
        Assert.All(expected, c => Assert.Contains($"narration/{folder}/", c.FilePath!.Replace('\\', '/')));
        // Each clip must start where the one before it ended: a clip starting at 2.0 and lasting
        // 3.5 puts the next at 5.5, give or take 0.11 seconds for the stepping.
        for (var i = 1; i < heard.Count; i++)
            Assert.Equal(heard[i - 1].Start + expected[i - 1].Length, heard[i].Start, 0.11);
        Assert.True(clips > 1);
    }

    [Fact]
    public void ASceneBecomingCurrentAgainStartsItsNarrationAndTimelineFromTheBeginning()
    {
        using var scene = new ArScene().PastWarnings();
        scene.Found("a-1");
        scene.Run(3);
        scene.Found("b-1");
        Assert.All(scene.VoiceClips(), c => Assert.StartsWith("2_", c));
        scene.Run(0.5f);
        // Scene 2 is current by now, so losing a-1 and finding it again makes scene 1 current anew
        // instead of merely continuing it. Without a restart the timeline would already be well
        // past 0.1 after the three seconds run above.
        scene.Lost("a-1");
        var timeline = scene.Find("/Scene 1").GetComponent<Pelko.Engine.Animation.TimelinePlayer>()!;
        scene.Found("a-1");
        Assert.Equal(["1_1"], scene.VoiceClips());
        Assert.True(timeline.Time < 0.1f);
    }

    [Fact]
    public void ASpeakerReplaysTheCurrentScenesNarrationInItsLanguageFromTheFirstClip()
    {
        using var scene = new ArScene().PastWarnings();
        scene.Found("c-2");
        scene.Run(4);
        var speaker = scene.Find("/Scene 3/Target c-2/c-2/Speaker 3 en");
        // The handler is called directly with the speaker's own position, so no tap has to be
        // aimed through the camera.
        speaker.GetComponent<Base.ScriptAudioPlayer>()!.onTouchBegan(default, speaker.Transform.Position, 8888);
        var playing = Assert.Single(scene.Voice.Voices);
        Assert.Same(scene.Scene(3).speechEnglish[0], playing.Clip);
        Assert.Contains(scene.World.Roots, r => r.Name == "TouchEffect");
    }

    [Fact]
    public void ADownloadedVoiceIsLoadedFromTheLanguagesFolderAndTheClosingVoiceFollowsTheNinth()
    {
        using var scene = new ArScene(LanguageCode.Other, "Français").PastWarnings();
        var folder = Directory.CreateDirectory(Path.Combine(scene.Folders.DataFolder, LanguageCatalog.PackFolderOf("Français"))).FullName;
        // The files must be in place before a page is found, because finding it is what starts the
        // loading.
        foreach (var n in new[] { "4", "9", "10" })
            File.Copy(Path.Combine(RepositoryContent.Folder, "bucket", "Français", n + ".ogg"), Path.Combine(folder, n + ".ogg"));

        scene.Found("i-1");
        // Asking for two makes Loaded listen for 40 seconds, long enough to hear 10 follow 9.
        var heard = Loaded(scene, 2);
        Assert.Equal(["9", "10"], heard);
        Assert.Contains(scene.LogLines, l => l == "LOADING CLIP " + scene.Folders.DataFolder + "/" + LanguageCatalog.PackFolderOf("Français") + "/9.ogg");

        scene.Found("d-2");
        Assert.Equal(["4"], Loaded(scene, 1));
    }

    [Fact]
    public void AMissingDownloadedVoiceLeavesTheSceneSilentWithOneLine()
    {
        using var scene = new ArScene(LanguageCode.Other, "Français").PastWarnings();
        scene.Found("e-1");
        scene.Run(1);
        // Joined with a forward slash and not Path.Combine, since it is compared with the logged
        // text character by character.
        var path = scene.Folders.DataFolder + "/" + LanguageCatalog.PackFolderOf("Français") + "/5.ogg";
        Assert.Contains("LOADING CLIP " + path, scene.LogLines);
        Assert.Contains("DIDN'T EXIST: " + path, scene.LogLines);
        Assert.Empty(scene.Voice.Voices);
        Assert.True(scene.Music.IsPlaying);
    }

    /// <summary>
    /// Scene e needs only voice 5, so breaking it leaves nothing to play; scene i needs 9 and 10,
    /// so with 10 broken 9 must still be heard.
    /// </summary>
    [Theory]
    [InlineData("e-1", "5", new string[0])]
    [InlineData("i-1", "10", new[] { "9" })]
    public void ADownloadedVoiceThatIsNoOggVorbisIsAnErrorLineAndTheRestStillPlays(string page, string broken, string[] played)
    {
        using var scene = new ArScene(LanguageCode.Other, "Français").PastWarnings();
        var folder = Directory.CreateDirectory(Path.Combine(scene.Folders.DataFolder, LanguageCatalog.PackFolderOf("Français"))).FullName;
        foreach (var n in played)
            File.Copy(Path.Combine(RepositoryContent.Folder, "bucket", "Français", n + ".ogg"), Path.Combine(folder, n + ".ogg"));
        File.WriteAllText(Path.Combine(folder, broken + ".ogg"), "a page of the web, not a voice");

        scene.Found(page);
        // With no voice expected, Loaded would wait out its whole deadline, so this case waits for
        // the error line instead.
        var heard = played.Length == 0 ? WaitForLine(scene, " not played: ") : Loaded(scene, 1);

        Assert.Equal(played, heard);
        Assert.Single(scene.World.Log.Lines, l => l.Level == Pelko.Engine.Core.LogLevel.Error && l.Text.StartsWith($"voice {folder}/{broken}.ogg not played: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// A name that climbs out of the pack folder and a missing name both stop before any LOADING
    /// CLIP line, each with its own message.
    /// </summary>
    [Theory]
    [InlineData("../Français", "voice of '../Français' not loaded")]
    [InlineData(null, "voice not loaded: no remote-listed language is chosen")]
    public void ARemoteLanguageThatIsNoFolderLoadsNothingWithOneLine(string? name, string line)
    {
        using var scene = new ArScene(LanguageCode.Other, name).PastWarnings();
        scene.Found("e-1");
        scene.Run(1);
        Assert.DoesNotContain(scene.LogLines, l => l.StartsWith("LOADING CLIP"));
        Assert.Single(scene.LogLines, l => l.StartsWith(line));
        Assert.Empty(scene.Voice.Voices);
    }

    [Fact]
    public void TheFirstSceneShowsItsNameInTheReadersScript()
    {
        // A new scene is built and disposed for each language. Sign readers get the Korean name,
        // and exactly one of the two name objects is active each time.
        foreach (var (language, korean) in new[] { (LanguageCode.Korean, true), (LanguageCode.Sign, true), (LanguageCode.English, false), (LanguageCode.Other, false) })
        {
            using var scene = new ArScene(language, language == LanguageCode.Other ? "Français" : null);
            scene.Found("a-1");
            Assert.Equal(korean, scene.Find("/Scene 1/Target a-1/a-1/name ko").ActiveSelf);
            Assert.Equal(!korean, scene.Find("/Scene 1/Target a-1/a-1/name other").ActiveSelf);
        }
    }

    /// <summary>Steps until a line holding <paramref name="text"/> is logged, then gives the voices heard (none expected).</summary>
    private static string[] WaitForLine(ArScene scene, string text)
    {
        // The deadline is wall-clock time because loading does not follow the scene's stepped
        // time. When it passes, the loop just ends and the caller's assertion reports the failure.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!scene.LogLines.Any(l => l.Contains(text, StringComparison.Ordinal)) && DateTime.UtcNow < deadline)
        {
            scene.Host.Step(0.01f);
            Thread.Sleep(1);
        }
        return scene.VoiceClips();
    }

    /// <summary>Steps until the routine has handed its clips over, then gives their names.</summary>
    private static string[] Loaded(ArScene scene, int count)
    {
        // Waits for the first voice only, whatever the count; the short sleep gives the loading
        // work time to finish between steps.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (scene.VoiceClips().Length < 1 && DateTime.UtcNow < deadline)
        {
            scene.Host.Step(0.01f);
            Thread.Sleep(1);
        }
        var clips = new List<string>();
        // The count only picks how long to listen: 0.1 seconds catches the clip now playing, 40
        // seconds also catches those that follow.
        foreach (var (clip, _) in scene.Listen(count == 1 ? 0.1f : 40))
            clips.Add(clip);
        return [.. clips];
    }
}
