using Pelko.Engine.Assets;
using Pelko.Engine.Audio;
using Pelko.Engine.Time;
using Pelko.InputAudio;

namespace Pelko.Tests.InputAudio;

/// <summary>
/// A scene with the audio channels, loaded through the real scene loader from a temporary content folder: the
/// "BookController" object with its voice player and <see cref="AudioHandler"/>, an effect player and a music player
/// whose own clip is "start". Clips are WAV files of the lengths the test asks for.
/// </summary>
internal sealed class AudioScene : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pelko-audio-" + Guid.NewGuid().ToString("N"));
    private readonly List<(long Id, AudioPlayer Player, string Clip, double Start)> _seen = [];

    /// <param name="music">Music numbers 0 to 10 that have a track; the others are empty entries.</param>
    public AudioScene(params int[] music)
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "audio"));
        WriteClip("start", 30);
        var bgms = Enumerable.Range(0, 11).Select(n => music.Contains(n) ? $"\"{WriteClip($"music{n}", 60)}\"" : "null");
        File.WriteAllText(Path.Combine(_root, "scenes", "build.json"), """{ "scenes": ["Audio"] }""");
        File.WriteAllText(Path.Combine(_root, "scenes", "Audio.json"), $$"""
            { "objects": [
              { "name": "BookController", "components": [
                { "type": "AudioPlayer" },
                { "type": "AudioHandler", "fields": { "audioEffect": "/Effects", "bgmPlayer": "/Music", "bgms": [{{string.Join(", ", bgms)}}] } } ] },
              { "name": "Effects", "components": [ { "type": "AudioPlayer" } ] },
              { "name": "Music", "components": [ { "type": "AudioPlayer", "fields": { "clip": "audio/start.wav", "loop": true, "volume": 0.5 } } ] }
            ] }
            """);
        var content = new ContentStore(_root);
        content.Types.Add(typeof(AudioHandler).Assembly);
        Headless = new Headless(content);
        Headless.World.Scenes.LoadNow("Audio");
        var book = Headless.World.FindActive("BookController")!;
        Handler = book.GetComponent<AudioHandler>()!;
        Voice = book.GetComponent<AudioPlayer>()!;
        Effects = Headless.World.FindActive("Effects")!.GetComponent<AudioPlayer>()!;
        Music = Headless.World.FindActive("Music")!.GetComponent<AudioPlayer>()!;
        Step();
    }

    public Headless Headless { get; }

    public AudioHandler Handler { get; }

    public AudioPlayer Voice { get; }

    public AudioPlayer Effects { get; }

    public AudioPlayer Music { get; }

    public double Now => Headless.World.Time.SinceStart;

    /// <summary>A clip of <paramref name="seconds"/> loaded from a WAV file of that length.</summary>
    public AudioClip Clip(string name, float seconds) => Headless.World.Content.Load<AudioClip>(WriteClip(name, seconds));

    /// <summary>Every voice the player started since the scene began, clip name and start time, in order.</summary>
    public List<(string Clip, double Start)> Started(AudioPlayer player) =>
        [.. _seen.Where(v => v.Player == player).Select(v => (v.Clip, Math.Round(v.Start, 3)))];

    /// <summary>Runs frames of 0.1 s for <paramref name="seconds"/>, noting each voice as it starts.</summary>
    public void Run(float seconds)
    {
        var frames = (int)MathF.Round(seconds / 0.1f);
        for (var i = 0; i < frames; i++) Step();
    }

    /// <summary>Notes the voices started by calls made between frames.</summary>
    public void Note()
    {
        foreach (var player in new[] { Voice, Effects, Music })
            foreach (var voice in player.Voices)
                if (!_seen.Exists(v => v.Id == voice.Id)) _seen.Add((voice.Id, player, voice.Clip.Name, voice.StartTime));
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    private void Step()
    {
        Note();
        Headless.Step(0.1f);
        Note();
    }

    private string WriteClip(string name, float seconds)
    {
        AudioFiles.WriteWav(Path.Combine(_root, "audio", name + ".wav"), seconds);
        return $"audio/{name}.wav";
    }
}
