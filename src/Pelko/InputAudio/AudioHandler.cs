using Pelko.Engine.Assets;
using Pelko.Engine.Audio;
using Pelko.Engine.Core;
using Pelko.Engine.Scenes;

namespace Pelko.InputAudio;

/// <summary>
/// The AR scene's shared audio channels, on the object named "BookController": the voice player beside it plays a
/// narration sequence clip after clip, the effect player plays overlapping one-shots, and the music player plays one
/// background track chosen by number. Each narration step is the timed call "PlayAudio", due when the clip before it
/// has sounded its full length; the music assigned in the scene starts by the timed call "PlayBGM" one second after
/// start. Main thread only.
/// </summary>
public sealed class AudioHandler : Component
{
    private AudioClip[] currentClips = [];
    private AudioPlayer? _audioSource;

    [SceneData]
    private AudioPlayer? audioEffect;

    [SceneData]
    private AudioPlayer? bgmPlayer;

    /// <summary>Indexed by music number itself; entries may be empty.</summary>
    [SceneData]
    private AudioClip?[] bgms = [];

    private int counter;

    /// <summary>Stops the narration and plays <paramref name="clips"/> back to back from the first.</summary>
    public void SetClips(AudioClip[] clips)
    {
        currentClips = clips;
        // A narration asked for before this component started still finds its player.
        _audioSource ??= GetComponent<AudioPlayer>();
        _audioSource?.Stop();
        // Cancels the pending narration step and, within the first second, the start of the scene's music.
        CancelAllScheduled();
        counter = 0;
        PlayAudio();
    }

    public void StopVoice()
    {
        _audioSource = _audioSource.Alive() ?? GetComponent<AudioPlayer>();
        _audioSource?.Stop();
        CancelAllScheduled();
    }

    /// <summary>The length of the current sequence's first clip, whatever has played since; 0 for an empty sequence.</summary>
    public float GetClip9Length() => currentClips.Length > 0 && currentClips[0] is { } first ? first.Length : 0;

    /// <summary>Plays an effect over whatever sounds; <paramref name="volume"/> stays the effect player's volume.</summary>
    public void PlayEffect(AudioClip clipInput, float volume)
    {
        if (audioEffect is null) return;
        audioEffect.Volume = volume;
        audioEffect.PlayOneShot(clipInput, 1);
    }

    /// <summary>Starts music number <paramref name="bgmNumber"/> from its beginning; an empty entry (or a number with no entry) leaves the music stopped.</summary>
    public void SetBGM(int bgmNumber, float volume)
    {
        Log.Info($"bgmNumber: {bgmNumber}");
        var entry = bgmNumber >= 0 && bgmNumber < bgms.Length ? bgms[bgmNumber] : null;
        if (bgmPlayer is null) return;
        bgmPlayer.Stop();
        if (entry is null) return;
        bgmPlayer.Clip = entry;
        bgmPlayer.Volume = volume;
        bgmPlayer.Play();
    }

    public void StopBGM()
    {
        if (bgmPlayer is { IsPlaying: true }) bgmPlayer.Stop();
    }

    protected override void OnStart()
    {
        _audioSource = GetComponent<AudioPlayer>();
        Schedule(PlayBGM, 1f);
    }

    private void PlayAudio()
    {
        // An empty entry in a sequence is passed over so the clips after it still play.
        while (counter < currentClips.Length && currentClips[counter] is null) counter++;
        if (counter >= currentClips.Length) return;
        var clip = currentClips[counter];
        _audioSource?.PlayOneShot(clip, 1);
        counter++;
        Schedule(PlayAudio, clip.Length);
    }

    private void PlayBGM()
    {
        if (bgmPlayer?.Clip is not null) bgmPlayer.Play();
    }
}
