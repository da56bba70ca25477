/*
 * Touches ScriptAudioPlayer triggers in an ArScene and checks which narration clip then sounds,
 * and from which language's folder. A trigger supplies only the language; the scene to replay
 * comes from the page found last. The triggers reach the book through the static
 * ScriptAudioPlayer.BookController, which is shared by the whole process, so the class joins a
 * collection whose tests do not run beside one another.
 */
using System.Numerics;
using Base;
using Pelko.Engine.Core;
using Pelko.InputAudio;
using Pelko.Languages;
using Pelko.Tests.Languages;
using Pelko.Tests.Reading;

namespace Pelko.Tests.InputAudio;

/// <summary>The narration trigger in the generated AR scene: it replays the current scene in its own language.</summary>
[Collection(LanguageChoiceCollection.Name)]
public sealed class ScriptAudioPlayerTests
{
    [Fact]
    public void TouchingATriggerRestartsTheCurrentScenesNarrationInItsOwnLanguage()
    {
        using var scene = new ArScene(LanguageCode.Korean).PastWarnings();
        var english = Trigger(scene, "Speaker en", LanguageCode.English);
        var spanish = Trigger(scene, "Speaker es", LanguageCode.Spanish);
        scene.Found("c-1");
        scene.Run(2);
        // The Korean narration must be sounding first, so that the change to English below can
        // only come from the touch.
        Assert.Equal("ko", Language(scene));

        english.onTouchBegan(Vector2.Zero, new Vector3(0.01f, 0, 0), 8888);
        Assert.Equal([scene.Scene(3).speechEnglish[0].Name], scene.VoiceClips());
        Assert.Equal("en", Language(scene));
        Assert.Contains(scene.World.Roots, r => r.Name == "TouchEffect" && !r.IsDestroyed);

        scene.Run(1);
        // The touch id is 1 here and 8888 above; both start the replay.
        spanish.onTouchBegan(Vector2.Zero, Vector3.Zero, 1);
        Assert.Equal([scene.Scene(3).speechSpanish[0].Name], scene.VoiceClips());
        Assert.Equal("es", Language(scene));

        // Only the first frame of a touch acts.
        Touchable touched = english;
        // Spanish is sounding and these calls go to the English trigger, so if one of them acted,
        // the language would turn to "en".
        touched.onTouchMoved(Vector2.Zero, Vector3.Zero, 1);
        touched.onTouchStationary(Vector2.Zero, Vector3.Zero, 1);
        touched.onTouchEnded(Vector2.Zero, Vector3.Zero, 1);
        touched.onTouchCancel(Vector2.Zero, Vector3.Zero, 1);
        Assert.Equal("es", Language(scene));
        Assert.True(english.IsSameLanguage(LanguageCode.English));
        Assert.False(english.IsSameLanguage(LanguageCode.Korean));
    }

    [Fact]
    public void TheNarrationReplayedIsThatOfTheSceneShownNotTheTriggersOwn()
    {
        using var scene = new ArScene(LanguageCode.English).PastWarnings();
        var trigger = Trigger(scene, "Speaker", LanguageCode.English, parent: scene.Page("a-1"));
        trigger.onTouchBegan(Vector2.Zero, Vector3.Zero, 8888);
        // No page has been found yet, so there is no scene to narrate and the touch stays silent.
        Assert.Empty(scene.VoiceClips());

        scene.Found("d-2");
        scene.Run(1);
        // The trigger hangs under page a-1, yet scene 4, shown by d-2, is the one that plays.
        trigger.PlayVoices();
        Assert.Equal([scene.Scene(4).speechEnglish[0].Name], scene.VoiceClips());
    }

    [Fact]
    public void ATriggerFindsTheBookControllerOfTheSceneEnteredAgain()
    {
        // The first scene is disposed before the second is built, which leaves the static field
        // pointing at a book that is gone; the next touch must find the new one.
        using (var first = new ArScene().PastWarnings())
        {
            Trigger(first, "Speaker", LanguageCode.Korean).onTouchBegan(Vector2.Zero, Vector3.Zero, 8888);
            Assert.Same(first.Book, ScriptAudioPlayer.BookController);
        }
        using var second = new ArScene().PastWarnings();
        second.Found("b-1");
        Trigger(second, "Speaker", LanguageCode.Korean).onTouchBegan(Vector2.Zero, Vector3.Zero, 8888);
        Assert.Same(second.Book, ScriptAudioPlayer.BookController);
        Assert.Equal([second.Scene(2).speechKorean[0].Name], second.VoiceClips());
    }

    private static ScriptAudioPlayer Trigger(ArScene scene, string name, LanguageCode language, SceneObject? parent = null)
    {
        // With no parent the trigger becomes a root object.
        var trigger = scene.World.CreateObject(name, parent?.Transform).AddComponent<ScriptAudioPlayer>();
        trigger.languageCode = language;
        return trigger;
    }

    /// <summary>The narration folder of the clip the voice player sounds now.</summary>
    private static string Language(ArScene scene) =>
        Path.GetFileName(Path.GetDirectoryName(scene.Voice.Voices.Single().Clip.FilePath!))!;
}
