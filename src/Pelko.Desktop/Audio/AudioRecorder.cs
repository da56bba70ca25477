using Pelko.Engine.Audio;
using Pelko.Engine.Core;

namespace Pelko.Desktop.Audio;

/// <summary>
/// Writes what the app sounds to a WAV file as it runs: the same mix as the speakers get (every voice of every
/// active audio player at the player's volume times the voice's own, from the moment the engine started it, the
/// music lowered under voices and the sum limited). Each frame notes the time since the previous one with the voices
/// that sounded through it, so the file follows the app's clock exactly and needs no sound device. Clips are decoded
/// on a worker when first heard, and the file is written a couple of seconds behind the clock, so a long piece of
/// music is decoded beside the frames rather than in one of them.
/// </summary>
internal sealed class AudioRecorder : IDisposable
{
    private const int Chunk = 4096;
    private const long LagFrames = 2 * AudioMixer.SampleRate;
    private readonly WavWriter _wav;
    private readonly Log _log;
    private readonly AudioMixer _mixer = new();
    private readonly Queue<(long To, List<MixVoice> Voices)> _stretches = new();
    private readonly short[] _buffer = new short[Chunk * 2];
    private List<MixVoice> _voices = [];
    private long _mixed;
    private double? _start;

    private AudioRecorder(string path, WavWriter wav, Log log)
    {
        Path = path;
        _wav = wav;
        _log = log;
        Clips = new SoundClips(log);
    }

    public string Path { get; }

    /// <summary>The decoded sounds, shared with the speakers' output so each file is decoded once.</summary>
    public SoundClips Clips { get; }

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
        var voices = new List<MixVoice>();
        foreach (var player in world.Active<AudioPlayer>())
            foreach (var voice in player.Voices)
                if (voice.Clip.FilePath is { } path)
                    voices.Add(new MixVoice(Clips.Get(path, now), FrameAt(voice.StartTime), Math.Clamp(player.volume * voice.VolumeScale, 0, 1), voice.Loop));
        _voices = voices;
    }

    public void Dispose()
    {
        WriteUpTo(long.MaxValue);
        // The limiter holds its look-ahead back: let it out, so the file ends where the clock did.
        var tail = _buffer.AsSpan(0, Limiter.LookAheadFrames * 2);
        _mixer.Flush(tail);
        _wav.Write(tail[((Limiter.LookAheadFrames - (int)Math.Min(Limiter.LookAheadFrames, _mixed)) * 2)..]);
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
            foreach (var voice in stretch.Voices) voice.Clip.WaitComplete();
            while (_mixed < stretch.To)
            {
                var frames = (int)Math.Min(Chunk, stretch.To - _mixed);
                var span = _buffer.AsSpan(0, frames * 2);
                _mixer.Mix(stretch.Voices, _mixed, span);
                // The limiter's first frames out are from before the recording began.
                var skip = (int)Math.Clamp(Limiter.LookAheadFrames - _mixed, 0, frames);
                _wav.Write(span[(skip * 2)..]);
                _mixed += frames;
            }
        }
    }
}
