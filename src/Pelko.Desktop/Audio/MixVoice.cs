namespace Pelko.Desktop.Audio;

/// <summary>One sound in the mix: its samples, the output frame at which it started, its gain and whether it loops.</summary>
internal readonly record struct MixVoice(PcmClip Clip, long StartFrame, float Gain, bool Loop);
