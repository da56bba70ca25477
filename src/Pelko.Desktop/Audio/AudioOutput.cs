using Pelko.Engine.Audio;
using Pelko.Engine.Core;
using Raylib_cs;

namespace Pelko.Desktop.Audio;

/// <summary>
/// Plays what the audio players' voices say: one raylib stream per sounding voice, started, kept at the
/// player's volume and stopped with the voice. The streams are decoded on a thread of their own ("sound"), since a
/// refill of an Ogg stream can take longer than a frame on a busy machine; every raylib sound call goes through one
/// lock, and in a frame where nothing starts, stops or changes volume the main thread does not take it. With no
/// sound device it logs once and stays silent. A recorder, when given, writes the same sound to a file whether or
/// not a device is there.
/// </summary>
internal sealed class AudioOutput(Log log, AudioRecorder? recorder = null) : IDisposable
{
    private const int PumpMilliseconds = 10;
    private readonly Dictionary<long, Playing> _streams = [];
    private readonly HashSet<string> _unplayable = [];
    private readonly Lock _gate = new();
    private readonly HashSet<long> _live = [];
    private Thread? _pump;
    private volatile bool _closing;
    private bool _ready;

    public void Open()
    {
        Raylib.InitAudioDevice();
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready)
        {
            log.Info("no sound device: running silent");
            return;
        }
        _pump = new Thread(Pump) { IsBackground = true, Name = "sound" };
        _pump.Start();
    }

    /// <summary>Main thread, once a frame after the world's update: starts, stops and sets the volume of the streams.</summary>
    public void Sync(World world)
    {
        recorder?.Capture(world);
        if (!_ready) return;
        _live.Clear();
        foreach (var player in world.Active<AudioPlayer>())
            foreach (var voice in player.Voices)
            {
                _live.Add(voice.Id);
                var volume = Math.Clamp(player.volume * voice.VolumeScale, 0, 1);
                if (_streams.TryGetValue(voice.Id, out var known))
                {
                    if (known.Volume == volume) continue;
                    lock (_gate) Raylib.SetMusicVolume(known.Music, volume);
                    known.Volume = volume;
                    continue;
                }
                if (voice.Clip.FilePath is not { } path || _unplayable.Contains(path)) continue;
                lock (_gate) Start(world, voice, path, volume);
            }
        List<long>? ended = null;
        foreach (var id in _streams.Keys)
            if (!_live.Contains(id)) (ended ??= []).Add(id);
        if (ended is null) return;
        lock (_gate)
            foreach (var id in ended)
            {
                Raylib.StopMusicStream(_streams[id].Music);
                Raylib.UnloadMusicStream(_streams[id].Music);
                _streams.Remove(id);
            }
    }

    public void Dispose()
    {
        _closing = true;
        _pump?.Join();
        foreach (var stream in _streams.Values) Raylib.UnloadMusicStream(stream.Music);
        _streams.Clear();
        if (_ready) Raylib.CloseAudioDevice();
        recorder?.Dispose();
    }

    /// <summary>Under the lock: opens the voice's stream where the engine says it is by now.</summary>
    private void Start(World world, AudioVoice voice, string path, float volume)
    {
        var music = Raylib.LoadMusicStream(path);
        if (music.FrameCount == 0)
        {
            _unplayable.Add(path);
            log.Error($"sound {path} could not be played");
            return;
        }
        music.Looping = voice.Loop;
        Raylib.SetMusicVolume(music, volume);
        Raylib.PlayMusicStream(music);
        var late = (float)(world.Time.SinceStart - voice.StartTime);
        if (late > 0.05f && late < voice.Clip.Length) Raylib.SeekMusicStream(music, late);
        _streams[voice.Id] = new Playing(music, volume);
    }

    /// <summary>The sound thread: keeps every stream's buffers filled until the output closes.</summary>
    private void Pump()
    {
        while (!_closing)
        {
            lock (_gate)
                foreach (var stream in _streams.Values) Raylib.UpdateMusicStream(stream.Music);
            Thread.Sleep(PumpMilliseconds);
        }
    }

    private sealed class Playing(Music music, float volume)
    {
        public Music Music { get; } = music;

        public float Volume { get; set; } = volume;
    }
}
