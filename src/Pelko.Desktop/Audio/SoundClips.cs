using Pelko.Engine.Core;

namespace Pelko.Desktop.Audio;

/// <summary>
/// The decoded sounds that the speakers and the recording share, by file: each decoded on a worker when first
/// heard, and mixed while it decodes, so a long piece of music never holds up a frame. A file that cannot be
/// decoded is said once in the log and stays silent (what came before a fault in it still sounds). A clip not heard
/// for <see cref="KeepSeconds"/> is let go, and decoded again if it comes back. Main thread only.
/// </summary>
internal sealed class SoundClips(Log log)
{
    public const double KeepSeconds = 10;

    private readonly Dictionary<string, (PcmClip Clip, double Heard)> _clips = [];
    private double _lastSweep;

    /// <summary>The clip of the file at <paramref name="path"/>, heard at app time <paramref name="now"/>.</summary>
    public PcmClip Get(string path, double now)
    {
        if (now - _lastSweep > 1) Sweep(now);
        if (!_clips.TryGetValue(path, out var known))
        {
            var clip = PcmClip.Growing();
            Task.Run(() =>
            {
                if (ClipDecoder.Fill(path, clip) is { } problem) log.Error($"sound {path} could not be decoded ({problem}): it stays silent");
            });
            known = (clip, now);
        }
        _clips[path] = (known.Clip, now);
        return known.Clip;
    }

    private void Sweep(double now)
    {
        _lastSweep = now;
        List<string>? unheard = null;
        foreach (var (path, (clip, heard)) in _clips)
            // A refused file stays known, so it is neither decoded nor reported again.
            if (now - heard > KeepSeconds && clip is { IsComplete: true, Problem: null }) (unheard ??= []).Add(path);
        foreach (var path in unheard ?? []) _clips.Remove(path);
    }
}
