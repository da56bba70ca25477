using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pelko.Engine.Audio;
using Pelko.Engine.Core;
using Raylib_cs;

namespace Pelko.Desktop.Audio;

/// <summary>
/// Plays what the audio players' voices say through one raylib stream that carries the app's own mix
/// (<see cref="AudioMixer"/>): the sound device's thread asks for frames and gets the voices mixed from their
/// decoded clips, so raylib never parses a sound file. Sounds are decoded in managed code on workers
/// (<see cref="SoundClips"/>), shared with the recorder when there is one. The main thread only tells the mix which
/// voices sound, from where and how loud. With no sound device it logs once and stays silent; the recorder, when
/// given, writes the same sound to a file whether or not a device is there.
/// </summary>
internal sealed class AudioOutput : IDisposable
{
    private const double MaxAheadSeconds = 0.2;

    // The device's thread calls a static function: it finds the one open output here.
    private static AudioOutput? _open;

    private readonly Log _log;
    private readonly AudioRecorder? _recorder;
    private readonly SoundClips _clips;
    private readonly AudioMixer _mixer = new();
    private readonly Dictionary<long, MixVoice> _voices = [];
    private readonly HashSet<long> _live = [];
    private readonly Stopwatch _clock = new();
    private volatile MixVoice[] _mix = [];
    private long _played;
    private int _faulted;
    private AudioStream _stream;
    private bool _ready;

    public AudioOutput(Log log, AudioRecorder? recorder = null)
    {
        _log = log;
        _recorder = recorder;
        _clips = recorder?.Clips ?? new SoundClips(log);
    }

    public unsafe void Open()
    {
        AlsaMessages.Silence();
        // Raylib's own warning for a missing device would say twice what the line below says once.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready)
        {
            _log.Info("no sound device: running silent");
            return;
        }
        _stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 16, 2);
        _open = this;
        _clock.Start();
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.PlayAudioStream(_stream);
    }

    /// <summary>Main thread, once a frame after the world's update: tells the mix which voices sound and how loud.</summary>
    public void Sync(World world)
    {
        _recorder?.Capture(world);
        if (!_ready) return;
        var changed = false;
        var now = world.Time.SinceStart;
        _live.Clear();
        foreach (var player in world.Active<AudioPlayer>())
            foreach (var voice in player.Voices)
            {
                if (voice.Clip.FilePath is not { } path) continue;
                _live.Add(voice.Id);
                var gain = Math.Clamp(player.volume * voice.VolumeScale, 0, 1);
                if (_voices.TryGetValue(voice.Id, out var known))
                {
                    _clips.Get(path, now);
                    if (known.Gain == gain) continue;
                    _voices[voice.Id] = known with { Gain = gain };
                }
                else
                {
                    // A voice that began frames ago (a scene's first frame can be long) sounds from where it is by now.
                    var late = now - voice.StartTime;
                    var start = Volatile.Read(ref _played) - (late > 0.05 ? (long)Math.Round(late * AudioMixer.SampleRate) : 0);
                    _voices[voice.Id] = new MixVoice(_clips.Get(path, now), start, gain, voice.Loop);
                }
                changed = true;
            }
        foreach (var id in _voices.Keys)
            if (!_live.Contains(id)) changed |= _voices.Remove(id);
        if (changed) _mix = [.. _voices.Values];
    }

    public void Dispose()
    {
        if (_ready)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            _open = null;
            Raylib.CloseAudioDevice();
        }
        _recorder?.Dispose();
    }

    /// <summary>The sound device's thread: the next frames of the mix, in the stream's format (16-bit stereo).</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void Fill(void* buffer, uint frames)
    {
        var into = new Span<short>(buffer, (int)frames * 2);
        if (_open is not { } output)
        {
            into.Clear();
            return;
        }
        output.Render(into);
    }

    private void Render(Span<short> into)
    {
        try
        {
            _mixer.Mix(_mix, _played, into);
        }
        catch (Exception e)
        {
            // Nothing may leave a native callback: a fault in the mix is said once, and that moment is silent.
            into.Clear();
            if (Interlocked.Exchange(ref _faulted, 1) == 0) _log.Error($"sound: the mix failed: {e.Message}");
        }
        Volatile.Write(ref _played, _played + (into.Length / 2));
        // A device that takes frames faster than they sound (ALSA's null device in headless runs) is held to the
        // clock, so the mix does not spin a core; a real device never runs this far ahead.
        var ahead = (_played / (double)AudioMixer.SampleRate) - _clock.Elapsed.TotalSeconds;
        if (ahead > MaxAheadSeconds) Thread.Sleep(TimeSpan.FromSeconds(ahead - (MaxAheadSeconds / 2)));
    }
}
