using Pelko.Engine.Assets;

namespace Pelko.Engine.Audio;

/// <summary>One sound a player is making: its clip, when it started, and how loud relative to the player.</summary>
public sealed class AudioVoice(long id, AudioClip clip, double startTime, float volumeScale, bool loop, bool oneShot)
{
    public long Id { get; } = id;
    public AudioClip Clip { get; } = clip;
    public double StartTime { get; } = startTime;
    public float VolumeScale { get; } = volumeScale;
    public bool Loop { get; } = loop;
    public bool OneShot { get; } = oneShot;
}
