namespace Pelko.Desktop.Audio;

/// <summary>
/// The music's gain under a voice, frame by frame, as an audiobook player lowers its music: down to
/// <see cref="Level"/> over <see cref="AttackSeconds"/> once a voice sounds, held there
/// <see cref="HoldSeconds"/> past its end (so the music does not swell between sentences), then back up over
/// <see cref="ReleaseSeconds"/>. Ramps are straight lines in gain, so the music never jumps.
/// </summary>
internal sealed class MusicDucking
{
    public const float Level = 0.3f;
    public const double AttackSeconds = 0.15;
    public const double HoldSeconds = 0.4;
    public const double ReleaseSeconds = 0.8;

    private const float AttackStep = (float)((1 - Level) / (AttackSeconds * AudioMixer.SampleRate));
    private const float ReleaseStep = (float)((1 - Level) / (ReleaseSeconds * AudioMixer.SampleRate));
    private const int HoldFrames = (int)(HoldSeconds * AudioMixer.SampleRate);

    private int _hold;

    /// <summary>The gain the music has now, 1 when nothing has lowered it.</summary>
    public float Gain { get; private set; } = 1;

    /// <summary>Moves one frame on, a voice sounding in it or not, and gives the music's gain for that frame.</summary>
    public float Next(bool voice)
    {
        if (voice) _hold = HoldFrames;
        if (_hold > 0)
        {
            _hold--;
            Gain = Math.Max(Level, Gain - AttackStep);
        }
        else Gain = Math.Min(1, Gain + ReleaseStep);
        return Gain;
    }
}
