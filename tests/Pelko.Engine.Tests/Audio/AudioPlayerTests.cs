/*
 * Exercises AudioPlayer through the list of voices it reports, using silent clips whose lengths
 * are round fractions of a second. The constructor puts a player in a headless world and steps one
 * frame, so a test normally begins with a player that is past its first frame. Tests then start
 * clips or one-shots, advance the world clock with Step and compare what still sounds. No real
 * time passes, so the timings are exact.
 */
using Pelko.Engine.Assets;
using Pelko.Engine.Audio;
using Pelko.Engine.Time;

namespace Pelko.Engine.Tests.Audio;

public sealed class AudioPlayerTests
{
    private static readonly AudioClip Short = AudioClip.Silent("short", 0.5f);
    private static readonly AudioClip Long = AudioClip.Silent("long", 1f);
    private static readonly AudioClip Music = AudioClip.Silent("music", 2f);

    private readonly Headless _h = new();
    private readonly AudioPlayer _player;

    public AudioPlayerTests()
    {
        _player = _h.World.CreateObject("speaker").AddComponent<AudioPlayer>();
        _h.Step(0.25f);
    }

    /// <summary>
    /// Lists clip names in the order the voices were started, so a test can check order and
    /// duplicates together.
    /// </summary>
    private string[] Sounding() => _player.Voices.Select(v => v.Clip.Name).ToArray();

    [Fact]
    public void OneShotsOverlapEachOtherAndTheCurrentClipAndEndByTheirLength()
    {
        _player.Clip = Music;
        _player.Play();
        _player.PlayOneShot(Short);
        _player.PlayOneShot(Long, 0.5f);
        _player.PlayOneShot(Short);
        Assert.Equal(["music", "short", "long", "short"], Sounding());
        Assert.Equal(0.5f, _player.Voices[2].VolumeScale);
        // At 0.5 s both "short" voices have reached their length and go, while "long" lasts until
        // 1 s and "music" until 2 s.
        _h.Step(0.5f);
        Assert.Equal(["music", "long"], Sounding());
        _h.Step(0.5f);
        Assert.Equal(["music"], Sounding());
        Assert.True(_player.IsPlaying);
    }

    [Fact]
    public void IsPlayingHoldsForTheClipsLengthAndPlayRestartsIt()
    {
        _player.Clip = Long;
        _player.Play();
        _h.Step(0.75f);
        Assert.True(_player.IsPlaying);
        Assert.Equal(0.75f, _player.Time, 4);
        // Restarting at 0.75 s sets the clip back to zero. Without that it would end at 1 s,
        // inside the next step; instead it ends 1 s after this call, at 0.75 + 0.25.
        _player.Play();
        _h.Step(0.75f);
        Assert.True(_player.IsPlaying);
        Assert.Single(_player.Voices);
        _h.Step(0.25f);
        Assert.False(_player.IsPlaying);
    }

    [Fact]
    public void APlayingOneShotIsNotTheCurrentClip()
    {
        _player.PlayOneShot(Long);
        Assert.False(_player.IsPlaying);
        Assert.Single(_player.Voices);
    }

    [Fact]
    public void ALoopingClipKeepsPlayingAndItsTimeWraps()
    {
        _player.Clip = Short;
        _player.loop = true;
        _player.Play();
        _h.Step(0.5f);
        _h.Step(0.25f);
        Assert.True(_player.IsPlaying);
        // After 0.75 s in total, a 0.5 s loop is 0.25 s into its second pass.
        Assert.Equal(0.25f, _player.Time, 4);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("disable")]
    [InlineData("deactivate")]
    public void StopDisablingAndDeactivationSilenceEverything(string how)
    {
        _player.Clip = Music;
        _player.Play();
        _player.PlayOneShot(Short);
        switch (how)
        {
            case "stop": _player.Stop(); break;
            case "disable": _player.Enabled = false; break;
            case "deactivate": _player.SceneObject.SetActive(false); break;
        }
        Assert.Empty(_player.Voices);
        Assert.False(_player.IsPlaying);
        Assert.Equal(0, _player.Time);
    }

    [Fact]
    public void AnInactivePlayerMakesNoSound()
    {
        _player.SceneObject.SetActive(false);
        _player.Clip = Music;
        _player.Play();
        _player.PlayOneShot(Short);
        Assert.Empty(_player.Voices);
    }

    [Fact]
    public void PlayOnStartPlaysTheClipInTheFirstFrame()
    {
        var obj = _h.World.CreateObject("auto");
        // The object is inactive while the fields are set, so the player first comes to life with
        // its clip and flag in place.
        obj.SetActive(false);
        var player = obj.AddComponent<AudioPlayer>();
        player.clip = Long;
        player.playOnStart = true;
        obj.SetActive(true);
        Assert.False(player.IsPlaying);
        _h.Step(0.25f);
        Assert.True(player.IsPlaying);
    }
}
