using Pelko.Engine.Audio;
using Pelko.Engine.Core;

namespace Pelko.Desktop.Audio;

/// <summary>
/// Writes what the app sounds to a WAV file as it runs: every voice of every active audio player, mixed at the
/// player's volume times the voice's own, from the moment the engine started it. Each frame notes the time since
/// the previous one with the voices that sounded through it, so the file follows the app's clock exactly and needs
/// no sound device. Clips are decoded on a worker when first heard, and the file is written a couple of seconds
/// behind the clock, so a long piece of music is decoded beside the frames rather than in one of them.
/// </summary>
internal sealed class AudioRecorder : IDisposable
{
    private const int Chunk = 4096;
    private const long LagFrames = 2 * AudioMixer.SampleRate;
    private readonly WavWriter _wav;
    private readonly Log _log;
    private readonly Dictionary<string, Task<PcmClip?>> _clips = [];
    private readonly HashSet<string> _unrecorded = [];
    private readonly Queue<(long To, List<HeardVoice> Voices)> _stretches = new();
    private readonly short[] _buffer = new short[Chunk * 2];
    private List<HeardVoice> _voices = [];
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

    /// <summary>After the frame's update, before drawing: notes the sound up to this frame's time, then takes the voices now sounding.</summary>
    public void Capture(World world)
    {
        var now = world.Time.SinceStart;
        if (_start is null)
        {
            _start = now;
            _log.Info($"recording sound to {Path}");
        }
        var to = FrameAt(now);
        _stretches.Enqueue((to, _voices));
        WriteUpTo(to - LagFrames);
        var voices = new List<HeardVoice>();
        foreach (var player in world.Active<AudioPlayer>())
            foreach (var voice in player.Voices)
                if (Samples(voice) is { } clip)
                    voices.Add(new HeardVoice(voice.Clip.FilePath!, clip, FrameAt(voice.StartTime), Math.Clamp(player.volume * voice.VolumeScale, 0, 1), voice.Loop));
        _voices = voices;
    }

    public void Dispose()
    {
        WriteUpTo(long.MaxValue);
        _wav.Dispose();
        if (_start is not null) _log.Info($"recorded {_wav.Frames / (double)AudioMixer.SampleRate:0.0} s of sound to {Path}");
    }

    private long FrameAt(double time) => (long)Math.Round((time - (_start ?? time)) * AudioMixer.SampleRate);

    /// <summary>Writes every noted stretch that ends by <paramref name="limit"/>, waiting for a clip still being decoded.</summary>
    private void WriteUpTo(long limit)
    {
        while (_stretches.TryPeek(out var stretch) && stretch.To <= limit)
        {
            _stretches.Dequeue();
            var voices = new List<MixVoice>(stretch.Voices.Count);
            foreach (var heard in stretch.Voices)
            {
                if (heard.Clip.Result is { } clip) voices.Add(new MixVoice(clip, heard.StartFrame, heard.Gain, heard.Loop));
                else if (_unrecorded.Add(heard.Path)) _log.Error($"sound {heard.Path} could not be recorded");
            }
            while (_wav.Frames < stretch.To)
            {
                var frames = (int)Math.Min(Chunk, stretch.To - _wav.Frames);
                var span = _buffer.AsSpan(0, frames * 2);
                AudioMixer.Mix(voices, _wav.Frames, span);
                _wav.Write(span);
            }
        }
    }

    private Task<PcmClip?>? Samples(AudioVoice voice)
    {
        if (voice.Clip.FilePath is not { } path) return null;
        if (!_clips.TryGetValue(path, out var clip))
        {
            clip = Task.Run(() => ClipDecoder.Decode(path));
            _clips[path] = clip;
        }
        return clip;
    }

    private readonly record struct HeardVoice(string Path, Task<PcmClip?> Clip, long StartFrame, float Gain, bool Loop);
}
