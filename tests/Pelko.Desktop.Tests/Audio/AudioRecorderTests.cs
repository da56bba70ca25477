/*
 * Plays constant tones through audio players in a headless world, captures each frame with
 * AudioRecorder and reads samples back from the finished WAV file. Because the tones are constant,
 * a sample's value shows which voices sound at that moment and at what gain. Tone writes the input
 * files and ReadLeft and At pick values out of the recording, all inside a temporary folder that
 * Dispose removes.
 */
using System.Buffers.Binary;
using Pelko.Desktop.Audio;
using Pelko.Engine.Assets;
using Pelko.Engine.Audio;
using Pelko.Engine.Time;

namespace Pelko.Desktop.Tests.Audio;

/// <summary>The recorder on a manual clock: players' voices in the file at their times and volumes.</summary>
public sealed class AudioRecorderTests : IDisposable
{
    private const int Rate = AudioMixer.SampleRate;
    private readonly string _folder = Directory.CreateTempSubdirectory("pelko-record-").FullName;

    [Fact]
    public void TheFileHoldsEachVoiceFromItsStartAtItsPlayersVolume()
    {
        var headless = new Headless(new ContentStore(_folder));
        var world = headless.World;
        var voice = world.CreateObject("Voice").AddComponent<AudioPlayer>();
        var music = world.CreateObject("Music").AddComponent<AudioPlayer>();
        music.clip = world.Content.Load<AudioClip>(Tone("music.wav", 8000, seconds: 0.25f));
        // The clip lasts 0.25 s, so it has to loop to sound until it is stopped. At this volume
        // its samples come out as 8000 * 0.25 = 2000.
        music.loop = true;
        music.Volume = 0.25f;
        var story = world.Content.Load<AudioClip>(Tone("story.wav", 10000, seconds: 0.5f));
        var wav = Path.Combine(_folder, "out.wav");
        var recorder = AudioRecorder.Open(wav, world.Log, out var problem)!;
        Assert.Null(problem);

        // Frames of 0.1 s: music from 0.1 s, the story from 0.3 s to 0.8 s, music stopped at 2.2 s, end at 2.4 s.
        for (var frame = 1; frame <= 24; frame++)
        {
            // The clock moves first and the capture comes last, so a player started in frame 1
            // starts at 0.1 s and is already there for that frame's capture.
            headless.Step(0.1f);
            if (frame == 1) music.Play();
            if (frame == 3) voice.PlayOneShot(story, 0.5f);
            if (frame == 22) music.Stop();
            recorder.Capture(world);
        }
        // Must come before the read: ReadLeft expects header sizes that match the finished file.
        recorder.Dispose();

        var left = ReadLeft(wav);
        // The recording begins at the first capture, at 0.1 s on the clock, so it lasts 2.4 - 0.1
        // = 2.3 s. Times below are file times, 0.1 s less than clock times: the story runs from
        // 0.2 s to 0.7 s and the music stops at 2.1 s.
        Assert.Equal(2.3, left.Length / (double)Rate, 3);
        Assert.Equal(2000, At(left, 0.05));
        // Under the story the music is lowered, once it has had the time to go down, until a while after the story.
        var lowered = (short)(5000 + (int)(2000 * MusicDucking.Level));
        // The story adds 10000 * 0.5 = 5000 to the lowered music. The 0.01 s margins here and
        // below keep the samples off the edges of the attack, hold and release ramps.
        Assert.Equal(lowered, At(left, 0.2 + MusicDucking.AttackSeconds + 0.01));
        Assert.Equal(lowered, At(left, 0.65));
        // The story is over but the hold still runs, so the lowered music is heard by itself.
        Assert.Equal(lowered - 5000, At(left, 0.7 + MusicDucking.HoldSeconds - 0.01));
        // This moment has to fall before the music stops at 2.1 s, which limits how long hold and
        // release may be for this test.
        Assert.Equal(2000, At(left, 0.7 + MusicDucking.HoldSeconds + MusicDucking.ReleaseSeconds + 0.01));
        Assert.Equal(0, At(left, 2.2));
        Assert.Contains(world.Log.Lines, l => l.Text.StartsWith("recorded 2.3 s of sound to ", StringComparison.Ordinal));
    }

    [Fact]
    public void AFileThatCannotBeWrittenIsSaidSo()
    {
        var headless = new Headless();
        // The parent folders do not exist, so the file cannot be created; Open answers with null
        // and a problem instead of throwing.
        Assert.Null(AudioRecorder.Open(Path.Combine(_folder, "no", "such", "folder", "x.wav"), headless.World.Log, out var problem));
        Assert.StartsWith("cannot write ", problem);
    }

    public void Dispose()
    {
        // A file still held open can make the delete throw; the folder is then left behind rather
        // than failing the test.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Truncates to a whole frame: 0.05 s at 44,100 frames a second is index 2205.
    /// </summary>
    private static short At(short[] left, double seconds) => left[(int)(seconds * Rate)];

    /// <summary>A constant tone in a 44.1 kHz 16-bit stereo file, so decoding keeps the value as it is.</summary>
    private string Tone(string name, short value, float seconds)
    {
        var frames = (int)(seconds * Rate);
        // A 44-byte header, then 4 bytes a frame, two channels of 2 bytes: 0.25 s is 11,025
        // frames, or 44,144 bytes in all.
        var bytes = new byte[44 + frames * 4];
        "RIFF"u8.CopyTo(bytes);
        // The RIFF size leaves out its own 8-byte tag and size field, hence 36 rather than 44.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 36 + frames * 4);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), 2);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), Rate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), Rate * 4);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), 4);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), frames * 4);
        // Both channels get the same value, which is why reading back the left one is enough.
        for (var i = 0; i < frames * 2; i++) BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(44 + i * 2), value);
        var path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>The left channel of a recorded file, checking the header describes what follows.</summary>
    private static short[] ReadLeft(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(Rate, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        var data = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40));
        // Holds only if the samples start at byte 44 and run to the end of the file, as the loop
        // below assumes.
        Assert.Equal(bytes.Length - 44, data);
        var left = new short[data / 4];
        // Steps 4 bytes a frame and reads the first 2, passing over the right channel.
        for (var i = 0; i < left.Length; i++) left[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + i * 4));
        return left;
    }
}
