using Pelko.Engine.Audio;
using Pelko.Engine.Core;

namespace Pelko.Desktop.Audio;

/// <summary>
/// Writes what the app sounds to a WAV file as it runs: every voice of every active audio player, mixed at the
/// player's volume times the voice's own, from the moment the engine started it. Each frame writes the time since
/// the previous one with the voices that sounded through it, so the file follows the app's clock exactly and needs
/// no sound device. Clips are decoded once, when first heard.
/// </summary>
internal sealed class AudioRecorder : IDisposable
{
    private const int Chunk = 4096;
    private readonly WavWriter _wav;
    private readonly Log _log;
    private readonly Dictionary<string, PcmClip?> _clips = [];
    private readonly short[] _buffer = new short[Chunk * 2];
    private List<MixVoice> _voices = [];
    private double? _start;

    private AudioRecorder(string path, WavWriter wav, Log log)
    {
        Path = path;
        _wav = wav;
        _log = log;
    }

    public string Path { get; }

    /// <summary>Opens the file for writing, or says why it cannot be.</summary>
    public static AudioRecorder? Open(string path, Log log, out string? problem)
    {
        problem = null;
        try
        {
            var full = System.IO.Path.GetFullPath(path);
            return new AudioRecorder(full, new WavWriter(full, AudioMixer.SampleRate), log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"cannot write {path}: {e.Message}";
            return null;
        }
    }

    /// <summary>After the frame's update, before drawing: writes the sound up to this frame's time, then takes the voices now sounding.</summary>
    public void Capture(World world)
    {
        var now = world.Time.SinceStart;
        if (_start is null)
        {
            _start = now;
            _log.Info($"recording sound to {Path}");
        }
        WriteUpTo(FrameAt(now));
        var voices = new List<MixVoice>();
        foreach (var player in world.Active<AudioPlayer>())
            foreach (var voice in player.Voices)
                if (Samples(voice) is { } clip)
                    voices.Add(new MixVoice(clip, FrameAt(voice.StartTime), Math.Clamp(player.volume * voice.VolumeScale, 0, 1), voice.Loop));
        _voices = voices;
    }

    public void Dispose()
    {
        _wav.Dispose();
        if (_start is not null) _log.Info($"recorded {_wav.Frames / (double)AudioMixer.SampleRate:0.0} s of sound to {Path}");
    }

    private long FrameAt(double time) => (long)Math.Round((time - (_start ?? time)) * AudioMixer.SampleRate);

    private void WriteUpTo(long frame)
    {
        while (_wav.Frames < frame)
        {
            var frames = (int)Math.Min(Chunk, frame - _wav.Frames);
            var span = _buffer.AsSpan(0, frames * 2);
            AudioMixer.Mix(_voices, _wav.Frames, span);
            _wav.Write(span);
        }
    }

    private PcmClip? Samples(AudioVoice voice)
    {
        if (voice.Clip.FilePath is not { } path) return null;
        if (!_clips.TryGetValue(path, out var clip))
        {
            clip = ClipDecoder.Decode(path);
            if (clip is null) _log.Error($"sound {path} could not be recorded");
            _clips[path] = clip;
        }
        return clip;
    }
}
