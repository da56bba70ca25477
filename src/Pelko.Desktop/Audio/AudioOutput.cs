using Pelko.Engine.Audio;
using Pelko.Engine.Core;
using Raylib_cs;

namespace Pelko.Desktop.Audio;

/// <summary>
/// Plays what the audio players' voices say: one raylib stream per sounding voice, started, kept at the
/// player's volume and stopped with the voice. With no sound device it logs once and stays silent. A recorder, when
/// given, writes the same sound to a file whether or not a device is there.
/// </summary>
internal sealed class AudioOutput(Log log, AudioRecorder? recorder = null) : IDisposable
{
    private readonly Dictionary<long, Music> _streams = [];
    private readonly HashSet<string> _unplayable = [];
    private bool _ready;

    public void Open()
    {
        Raylib.InitAudioDevice();
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready) log.Info("no sound device: running silent");
    }

    public void Sync(World world)
    {
        recorder?.Capture(world);
        if (!_ready) return;
        var live = new HashSet<long>();
        foreach (var player in world.Active<AudioPlayer>())
            foreach (var voice in player.Voices)
            {
                live.Add(voice.Id);
                if (!_streams.TryGetValue(voice.Id, out var music))
                {
                    if (voice.Clip.FilePath is not { } path || _unplayable.Contains(path)) continue;
                    music = Raylib.LoadMusicStream(path);
                    if (music.FrameCount == 0)
                    {
                        _unplayable.Add(path);
                        log.Error($"sound {path} could not be played");
                        continue;
                    }
                    music.Looping = voice.Loop;
                    Raylib.PlayMusicStream(music);
                    var late = (float)(world.Time.SinceStart - voice.StartTime);
                    if (late > 0.05f && late < voice.Clip.Length) Raylib.SeekMusicStream(music, late);
                    _streams[voice.Id] = music;
                }
                Raylib.SetMusicVolume(music, Math.Clamp(player.volume * voice.VolumeScale, 0, 1));
                Raylib.UpdateMusicStream(music);
            }
        foreach (var id in _streams.Keys.Where(id => !live.Contains(id)).ToList())
        {
            Raylib.StopMusicStream(_streams[id]);
            Raylib.UnloadMusicStream(_streams[id]);
            _streams.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var music in _streams.Values) Raylib.UnloadMusicStream(music);
        _streams.Clear();
        if (_ready) Raylib.CloseAudioDevice();
        recorder?.Dispose();
    }
}
