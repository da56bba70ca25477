using Pelko.Engine.Assets;
using Pelko.Engine.Core;

namespace Pelko.Engine.Audio;

/// <summary>
/// A sound source: a current clip played from its start with <see cref="Play"/>, and one-shots that overlap it and
/// each other. The engine keeps the sounding voices by the clip lengths and the frame clock (so headless runs time
/// sound exactly); the host plays what the voices say. A player that is disabled or leaves the active hierarchy
/// falls silent.
/// </summary>
public sealed class AudioPlayer : Component
{
    private static long _nextVoice;
    private readonly List<AudioVoice> _voices = [];
    private AudioVoice? _main;

    public AudioClip? clip;
    public float volume = 1;
    public bool loop;
    public bool playOnStart;

    /// <summary>0 plays flat; 1 places the sound at the object (the host pans it).</summary>
    public float spatialBlend;

    public AudioClip? Clip { get => clip; set => clip = value; }

    public float Volume { get => volume; set => volume = Math.Clamp(value, 0, 1); }

    /// <summary>Whether the current clip (not a one-shot) is sounding.</summary>
    public bool IsPlaying => _main is not null && Sounding(_main);

    public IReadOnlyList<AudioVoice> Voices => _voices;

    public void Play()
    {
        if (_main is not null) _voices.Remove(_main);
        _main = null;
        if (clip is null || !IsActiveAndEnabled) return;
        _main = new AudioVoice(Interlocked.Increment(ref _nextVoice), clip, World.Time.SinceStart, 1, loop, oneShot: false);
        _voices.Add(_main);
    }

    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1)
    {
        if (!IsActiveAndEnabled) return;
        _voices.Add(new AudioVoice(Interlocked.Increment(ref _nextVoice), oneShot, World.Time.SinceStart, volumeScale, loop: false, oneShot: true));
    }

    /// <summary>Silences everything, one-shots included.</summary>
    public void Stop()
    {
        _voices.Clear();
        _main = null;
    }

    /// <summary>Seconds into the current clip, or 0 when it is not playing.</summary>
    public float Time
    {
        get
        {
            if (_main is null) return 0;
            var t = (float)(World.Time.SinceStart - _main.StartTime);
            return _main.Loop && _main.Clip.Length > 0 ? t % _main.Clip.Length : t;
        }
    }

    protected override void OnStart()
    {
        if (playOnStart) Play();
    }

    protected override void OnUpdate() => _voices.RemoveAll(v => !Sounding(v));

    protected override void OnDisable() => Stop();

    private bool Sounding(AudioVoice v) => v.Loop || World.Time.SinceStart - v.StartTime < v.Clip.Length;
}
