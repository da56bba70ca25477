/*
 * Checks AudioMixer.Mix, which sums voices into a buffer for a window of time starting at
 * fromFrame. The expected samples are worked out by hand from small clips.
 */
using Pelko.Desktop.Audio;

namespace Pelko.Desktop.Tests.Audio;

public sealed class AudioMixerTests
{
    /// <summary>
    /// Samples alternate left and right, so two shorts make one frame.
    /// </summary>
    private static PcmClip Clip(params short[] stereo) => new(stereo);

    [Fact]
    public void VoicesAddAtTheirGainsFromTheirOwnStartsUntilTheirClipsEnd()
    {
        var voice = Clip(1000, -1000, 2000, -2000, 3000, -3000);
        var effect = Clip(400, 400, 400, 400);
        var into = new short[8 * 2];

        // The voice fills frames 1 to 3 and the effect frames 3 and 4. They meet in frame 3: 3000
        // + 400 * 0.5 = 3200 on the left and -3000 + 200 = -2800 on the right.
        AudioMixer.Mix([new MixVoice(voice, StartFrame: 1, Gain: 1, Loop: false), new MixVoice(effect, StartFrame: 3, Gain: 0.5f, Loop: false)], fromFrame: 0, into);

        short[] expected = [0, 0, 1000, -1000, 2000, -2000, 3200, -2800, 200, 200, 0, 0, 0, 0, 0, 0];
        Assert.Equal(expected, into);
    }

    [Fact]
    public void ALaterWindowContinuesWhereTheVoiceIsAndALoopComesRound()
    {
        var tone = Clip(10, 20, 30, 40, 50, 60);
        var into = new short[4 * 2];

        AudioMixer.Mix([new MixVoice(tone, StartFrame: -2, Gain: 1, Loop: true)], fromFrame: 100, into);

        // Frame 100 is 102 frames into a 3-frame loop: its frame 0.
        Assert.Equal(new short[] { 10, 20, 30, 40, 50, 60, 10, 20 }, into);
    }

    [Fact]
    public void TheSumIsLimitedToFullScaleAndSilentVoicesAddNothing()
    {
        var loud = Clip(30000, -30000);
        var into = new short[2];

        // The two loud voices sum to 60000 and -60000, beyond what a short holds, so the result
        // must stop at the limits instead of wrapping round.
        AudioMixer.Mix([new MixVoice(loud, 0, 1, false), new MixVoice(loud, 0, 1, false), new MixVoice(loud, 0, 0, false)], 0, into);

        Assert.Equal(new short[] { short.MaxValue, short.MinValue }, into);
    }
}
