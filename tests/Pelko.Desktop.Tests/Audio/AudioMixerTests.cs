using Pelko.Desktop.Audio;

namespace Pelko.Desktop.Tests.Audio;

/// <summary>The mix on sample buffers: voices summed, the music lowered under a voice, the sum limited.</summary>
public sealed class AudioMixerTests
{
    private const int Rate = AudioMixer.SampleRate;

    /// <summary>
    /// Samples alternate left and right, so two shorts make one frame.
    /// </summary>
    private static PcmClip Clip(params short[] stereo) => new(stereo);

    private static PcmClip Tone(short value, int frames) => new(Enumerable.Repeat(value, frames * 2).ToArray());

    private static (int[] Front, int[] Music, bool[] Voiced) Sum(IReadOnlyList<MixVoice> voices, long fromFrame, int frames)
    {
        var (front, music, voiced) = (new int[frames * 2], new int[frames * 2], new bool[frames]);
        AudioMixer.Sum(voices, fromFrame, front, music, voiced);
        return (front, music, voiced);
    }

    [Fact]
    public void VoicesAddAtTheirGainsFromTheirOwnStartsUntilTheirClipsEnd()
    {
        var voice = Clip(1000, -1000, 2000, -2000, 3000, -3000);
        var effect = Clip(400, 400, 400, 400);

        var (front, _, voiced) = Sum([new MixVoice(voice, StartFrame: 1, Gain: 1, Loop: false), new MixVoice(effect, StartFrame: 3, Gain: 0.5f, Loop: false)], fromFrame: 0, 8);

        Assert.Equal([0, 0, 1000, -1000, 2000, -2000, 3200, -2800, 200, 200, 0, 0, 0, 0, 0, 0], front);
        Assert.Equal([false, true, true, true, true, false, false, false], voiced);
    }

    [Fact]
    public void ALoopIsMusicThatContinuesWhereItIsAndComesRound()
    {
        var tone = Clip(10, 20, 30, 40, 50, 60);

        var (front, music, voiced) = Sum([new MixVoice(tone, StartFrame: -2, Gain: 1, Loop: true)], fromFrame: 100, 4);

        // Frame 100 is 102 frames into a 3-frame loop: its frame 0.
        Assert.Equal([10, 20, 30, 40, 50, 60, 10, 20], music);
        Assert.All(front, s => Assert.Equal(0, s));
        Assert.DoesNotContain(true, voiced);
    }

    [Fact]
    public void AClipStillBeingDecodedSoundsAsFarAsItIsDecoded()
    {
        var clip = PcmClip.Growing();
        clip.Append([500, 500, 600, 600]);

        var (front, _, voiced) = Sum([new MixVoice(clip, 0, 1, false)], 0, 4);

        Assert.Equal([500, 500, 600, 600, 0, 0, 0, 0], front);
        Assert.DoesNotContain(false, voiced);
    }

    [Fact]
    public void TheMusicGoesDownUnderAVoiceSmoothlyAndComesBackAfterIt()
    {
        var ducking = new MusicDucking();
        var attack = (int)(MusicDucking.AttackSeconds * Rate);
        var hold = (int)(MusicDucking.HoldSeconds * Rate);
        var release = (int)(MusicDucking.ReleaseSeconds * Rate);
        var gains = new List<float>();
        // A voice for one second, then a long quiet.
        for (var i = 0; i < Rate + hold + release + Rate; i++) gains.Add(ducking.Next(i < Rate));

        // No step larger than a straight ramp over the attack takes.
        var steepest = gains.Zip(gains.Skip(1), (a, b) => Math.Abs(b - a)).Max();
        Assert.True(steepest <= (1 - MusicDucking.Level) / attack * 1.01, $"a step of {steepest}");
        Assert.Equal(1, gains[0], 2);
        Assert.Equal(MusicDucking.Level, gains[attack + 10], 3);
        Assert.Equal(MusicDucking.Level, gains[Rate + hold - 10], 3);
        Assert.InRange(gains[Rate + hold + (release / 2)], MusicDucking.Level + 0.1f, 0.9f);
        Assert.Equal(1, gains[Rate + hold + release + 10], 3);
    }

    [Fact]
    public void TheLimiterKeepsEveryPeakUnderTheCeilingAndLeavesQuietSoundAsItWas()
    {
        var limiter = new Limiter();
        var frames = 2 * Rate;
        var sum = new int[frames * 2];
        // A quiet tone with a burst of three times full scale in the middle, and a single loud sample later.
        for (var i = 0; i < frames; i++) sum[i * 2] = sum[(i * 2) + 1] = (int)(8000 * Math.Sin(i * 0.05));
        for (var i = 10_000; i < 12_000; i++) sum[i * 2] = sum[(i * 2) + 1] = 3 * 32768 * (i % 2 == 0 ? 1 : -1);
        sum[30_000 * 2] = 200_000;
        var limited = new short[frames * 2];

        limiter.Process(sum.AsSpan(0, 4096 * 2), limited.AsSpan(0, 4096 * 2));
        limiter.Process(sum.AsSpan(4096 * 2), limited.AsSpan(4096 * 2));

        Assert.All(limited, s => Assert.InRange(s, -Limiter.Ceiling, Limiter.Ceiling));
        // The output is the input a look-ahead later: untouched far from the peaks.
        const int late = Limiter.LookAheadFrames;
        for (var i = 1000; i < 9000; i++) Assert.Equal(sum[i * 2], limited[(i + late) * 2]);
        // Just after the burst the gain is still coming back; well after the last peak the tone is whole again.
        var after = Enumerable.Range(12_100, 200).Max(i => Math.Abs((int)limited[(i + late) * 2]));
        Assert.InRange(after, 1000, 6000);
        var end = Enumerable.Range(frames - 2000, 1000).Max(i => Math.Abs(limited[(i + late) * 2] - sum[i * 2]));
        Assert.InRange(end, 0, 10);
    }

    [Fact]
    public void TheMixLowersTheMusicUnderTheStoryAndNeverReachesFullScale()
    {
        var mixer = new AudioMixer();
        var music = Tone(20_000, 4 * Rate);
        var story = Tone(30_000, Rate);
        MixVoice[] voices = [new(music, 0, 1, true), new(story, Rate, 1, false)];
        var mixed = new short[4 * Rate * 2];

        for (var at = 0; at < 4 * Rate; at += 1000)
        {
            var frames = Math.Min(1000, (4 * Rate) - at);
            mixer.Mix(voices, at, mixed.AsSpan(at * 2, frames * 2));
        }

        const int late = Limiter.LookAheadFrames;
        Assert.All(mixed, s => Assert.InRange(s, -Limiter.Ceiling, Limiter.Ceiling));
        // Music alone: under the ceiling, as it is.
        Assert.InRange(mixed[((Rate / 2) + late) * 2], 19_999, 20_001);
        // Under the story: the story with the music at its lowered level (36 000 together), limited to the ceiling.
        Assert.InRange(mixed[((3 * Rate / 2) + late) * 2], Limiter.Ceiling - 1, Limiter.Ceiling);
        // Back to the music alone, as loud as before.
        Assert.InRange(mixed[((7 * Rate / 2) + late) * 2], 19_999, 20_001);
    }
}
