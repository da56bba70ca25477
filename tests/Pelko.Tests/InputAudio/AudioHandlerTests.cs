/*
 * Checks an AudioHandler's narration, music and effects by driving an AudioScene, which moves
 * simulated time on in frames of 0.1 s, so no test waits for real sound. A test makes clips of
 * chosen lengths, calls the handler, runs frames, and then looks at the voices sounding now or at
 * the starts the scene has noted. An assert straight after a call, with no frame between, shows
 * that the call acts at once. The scene's constructor has already run one frame, so start times
 * are measured from a t0 taken before the first call.
 */
namespace Pelko.Tests.InputAudio;

public sealed class AudioHandlerTests
{
    [Fact]
    public void ANarrationSequencePlaysClipAfterClipWithNoGap()
    {
        using var scene = new AudioScene();
        var t0 = scene.Now;
        scene.Handler.SetClips([scene.Clip("a", 2.0f), scene.Clip("b", 3.5f), scene.Clip("c", 1.0f)]);

        // The clips last 2.0 + 3.5 + 1.0 = 6.5 s, so after 7 s the sequence is over and nothing
        // may remain scheduled.
        scene.Run(7);

        var started = scene.Started(scene.Voice).Select(v => (v.Clip, Math.Round(v.Start - t0, 3))).ToList();
        Assert.Equal([("a", 0.0), ("b", 2.0), ("c", 5.5)], started);
        Assert.False(scene.Handler.IsAnyScheduled);
    }

    [Fact]
    public void NewClipsStopTheSoundingOneAndStartFromTheirFirst()
    {
        using var scene = new AudioScene();
        scene.Handler.SetClips([scene.Clip("old1", 2.0f), scene.Clip("old2", 2.0f)]);
        scene.Run(1);

        scene.Handler.SetClips([scene.Clip("new1", 1.5f), scene.Clip("new2", 1.0f)]);
        // No frame has run since SetClips, so old1 must be cut and new1 started within the call
        // itself.
        Assert.Equal(["new1"], scene.Voice.Voices.Select(v => v.Clip.Name));
        scene.Run(4);

        // Had old2 stayed pending it would have started 2 s after old1, well within these 5 s, and
        // would show up here.
        Assert.Equal(["old1", "new1", "new2"], scene.Started(scene.Voice).Select(v => v.Clip));
    }

    [Fact]
    public void AnEmptyEntryInASequenceIsPassedOver()
    {
        using var scene = new AudioScene();
        var t0 = scene.Now;
        // The null takes no time: c starts at 1.0, just where a ends.
        scene.Handler.SetClips([scene.Clip("a", 1.0f), null!, scene.Clip("c", 1.0f)]);
        scene.Run(3);

        Assert.Equal([("a", 0.0), ("c", 1.0)], scene.Started(scene.Voice).Select(v => (v.Clip, Math.Round(v.Start - t0, 3))));
    }

    [Fact]
    public void StopVoiceSilencesTheNarrationAndItsPendingSteps()
    {
        using var scene = new AudioScene();
        scene.Handler.SetClips([scene.Clip("a", 1.0f), scene.Clip("b", 1.0f)]);
        scene.Run(0.5f);

        scene.Handler.StopVoice();
        Assert.Empty(scene.Voice.Voices);
        // Clip b was due 0.5 s after the stop, so three more seconds would reveal a step that had
        // not been cancelled.
        scene.Run(3);
        Assert.Equal(["a"], scene.Started(scene.Voice).Select(v => v.Clip));

        // A second stop, with nothing sounding, must also leave nothing scheduled.
        scene.Handler.StopVoice();
        Assert.False(scene.Handler.IsAnyScheduled);
    }

    [Fact]
    public void TheScenesOwnMusicStartsOneSecondAfterStartUnlessTheVoiceIsTouchedFirst()
    {
        using (var scene = new AudioScene())
        {
            // The two runs bracket the one-second delay: silent after 0.9 s, playing after 1.1 s.
            scene.Run(0.9f);
            Assert.False(scene.Music.IsPlaying);
            scene.Run(0.2f);
            Assert.True(scene.Music.IsPlaying);
            Assert.Equal("start", scene.Music.Clip!.Name);
        }
        // Either voice call, made before the second is up, cancels the scene's own music for good,
        // while music asked for by number still plays.
        foreach (var touch in new Action<AudioScene>[] { s => s.Handler.SetClips([s.Clip("a", 0.5f)]), s => s.Handler.StopVoice() })
        {
            using var scene = new AudioScene(3);
            touch(scene);
            scene.Run(2);
            Assert.False(scene.Music.IsPlaying);
            scene.Handler.SetBGM(3, 0.15f);
            Assert.True(scene.Music.IsPlaying);
        }
    }

    [Theory]
    [InlineData(1, 0.15f, "music1")]
    [InlineData(4, 0.15f, "music4")]
    [InlineData(10, 1.0f, "music10")]
    public void MusicIsChosenByItsNumberItselfAtTheVolumeGiven(int number, float volume, string clip)
    {
        // Only these four entries have a track. A number that was shifted by one would find an
        // empty entry or another clip's name.
        using var scene = new AudioScene(0, 1, 4, 10);
        scene.Handler.SetBGM(number, volume);

        Assert.True(scene.Music.IsPlaying);
        Assert.Equal(clip, scene.Music.Clip!.Name);
        Assert.Equal(volume, scene.Music.Volume);
        Assert.Contains(scene.Headless.World.Log.Lines, l => l.Text == $"bgmNumber: {number}");
    }

    [Fact]
    public void TheSameNumberAgainRestartsTheMusicFromItsBeginning()
    {
        using var scene = new AudioScene(2);
        scene.Run(1);
        scene.Handler.SetBGM(2, 0.15f);
        scene.Run(2);
        // The music must be well past its beginning first, or the zero below would prove nothing.
        Assert.True(scene.Music.Time > 1.5f);

        scene.Handler.SetBGM(2, 0.15f);
        Assert.Equal(0, scene.Music.Time);
        Assert.True(scene.Music.IsPlaying);
    }

    /// <summary>
    /// Of the scene's eleven entries, 0 to 10, number 5 is null; 11 lies just past the end and -1
    /// before the start.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(11)]
    [InlineData(-1)]
    public void AnEmptyOrMissingEntryWritesItsLineAndStopsTheMusic(int number)
    {
        using var scene = new AudioScene(2);
        scene.Handler.SetBGM(2, 0.15f);

        scene.Handler.SetBGM(number, 0.15f);

        Assert.False(scene.Music.IsPlaying);
        Assert.Empty(scene.Music.Voices);
        // The number is logged even when there is no track, and as the last line, so no error
        // follows it.
        Assert.Equal($"bgmNumber: {number}", scene.Headless.World.Log.Lines.Last().Text);
    }

    [Fact]
    public void StopBGMStopsWhatPlaysAndIsHarmlessWhenNothingDoes()
    {
        using var scene = new AudioScene(2);
        scene.Handler.StopBGM();
        scene.Handler.SetBGM(2, 0.15f);
        scene.Handler.StopBGM();
        Assert.False(scene.Music.IsPlaying);
    }

    [Fact]
    public void EffectsOverlapTheNarrationAndEachOtherAndTheLastVolumeStays()
    {
        using var scene = new AudioScene();
        scene.Handler.SetClips([scene.Clip("story", 3.0f)]);
        scene.Handler.PlayEffect(scene.Clip("ripple", 1.0f), 0.8f);
        scene.Handler.PlayEffect(scene.Clip("camera", 1.0f), 0.3f);

        Assert.Equal(["ripple", "camera"], scene.Effects.Voices.Select(v => v.Clip.Name));
        // The volume belongs to the player, not to a single effect, so the second call's 0.3
        // replaces 0.8 while ripple still sounds.
        Assert.Equal(0.3f, scene.Effects.Volume);
        Assert.Single(scene.Voice.Voices);

        scene.Handler.SetClips([scene.Clip("next", 1.0f)]);
        Assert.Equal(2, scene.Effects.Voices.Count);
    }

    [Fact]
    public void TheFirstClipsLengthIsKeptAfterTheSequenceEnds()
    {
        using var scene = new AudioScene();
        // Before any narration the length is 0, not a failure.
        Assert.Equal(0, scene.Handler.GetClip9Length());
        scene.Handler.SetClips([scene.Clip("nine", 2.5f), scene.Clip("ten", 1.0f)]);
        scene.Run(5);
        Assert.Equal(2.5f, scene.Handler.GetClip9Length(), 3);
    }

    [Fact]
    public void ANarrationAskedForBeforeTheHandlerStartsStillPlays()
    {
        using var scene = new AudioScene();
        var late = scene.Headless.World.CreateObject("Late");
        late.AddComponent<Engine.Audio.AudioPlayer>();
        var handler = late.AddComponent<Pelko.InputAudio.AudioHandler>();

        // No frame runs between adding the handler and this call, so SetClips has to work without
        // relying on anything the handler prepares when it starts.
        handler.SetClips([scene.Clip("early", 1.0f)]);

        Assert.Equal(["early"], late.GetComponent<Engine.Audio.AudioPlayer>()!.Voices.Select(v => v.Clip.Name));
    }
}
