using System.Globalization;
using Pelko.Desktop.Audio;
using Pelko.Desktop.Tests.Host;
using Pelko.Testing;
using Xunit.Abstractions;

namespace Pelko.Desktop.Tests.Audio;

/// <summary>
/// A reader chooses a language on the title screen, opens the AR scene, confirms both warnings and looks at page
/// f-1 on the virtual desk; the recorded sound holds scene 6's narration in that language, clip after clip.
/// </summary>
[Collection("Window")]
[Trait("Kind", "Window")]
public sealed class NarrationRecordingWindowTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("FlagKorean", "ko", "en")]
    [InlineData("FlagEnglish", "en", "es")]
    [InlineData("FlagSpanish", "es", "ko")]
    public void TheRecordingHoldsTheScenesNarrationInTheChosenLanguageInOrder(string flag, string language, string other)
    {
        using var run = new WindowRun();
        var wav = Path.Combine(run.Folder, "reading.wav");
        var (exit, log) = run.Run(new WindowSteps()
            .Wait(4)
            .Click(flag)
            // The title opens the AR scene once it has been shown for three seconds.
            .Wait(3.5)
            .Click("TouchArea")
            .UntilLog("scene loaded: ARScene", 30)
            .Wait(1)
            .Click("Warning1OK")
            .Wait(0.3)
            .Click("Warning2OK")
            .Wait(0.3)
            // The tracker takes the pages' features first: long on a busy machine.
            .LookAtPage("f-1")
            .UntilLog("bgmNumber: 6", 60)
            .LogFrames(13), "--scene", "Title", "--record-audio", wav);
        Assert.True(exit == 0, $"exit code {exit}\n{log}");

        var heard = ClipDecoder.Decode(wav)!;
        var clips = Enumerable.Range(1, 2).Select(i => Path.Combine(RepositoryContent.Folder, "audio", "narration", language, $"6_{i}.ogg")).ToArray();
        var first = RecordedSound.Find(heard, clips[0]);
        var second = RecordedSound.Find(heard, clips[1]);
        var firstLength = ClipDecoder.Decode(clips[0])!.FrameCount / (double)AudioMixer.SampleRate;

        // App time of the recording's start, and of every frame while the narration plays.
        var lines = File.ReadAllLines(run.LogFile);
        var recordedFrom = Stamp(lines.First(l => l.Contains("recording sound to ", StringComparison.Ordinal)));
        var frames = lines.Where(l => l.EndsWith("script: frame", StringComparison.Ordinal)).Select(Stamp).ToArray();
        var (firstAt, secondAt) = (first.At / (double)RecordedSound.Rate, second.At / (double)RecordedSound.Rate);
        // The first frame at or after the first clip's end, however long a busy machine made the frames.
        var due = frames.FirstOrDefault(t => t >= recordedFrom + firstAt + firstLength + 0.05, double.NaN) - recordedFrom;

        output.WriteLine($"{language}: first clip at {firstAt:F3} s ({first.Score:F2}), second at {secondAt:F3} s ({second.Score:F2}), first lasts {firstLength:F3} s, the frame after its end at {due:F3} s, longest frame {frames.Zip(frames.Skip(1), (a, b) => b - a).DefaultIfEmpty().Max():F3} s");
        Assert.True(first.Score > 0.8, $"the first clip is not in the recording (likeness {first.Score:F2})");
        Assert.True(second.Score > 0.8, $"the second clip is not in the recording (likeness {second.Score:F2})");
        // Back to back: the second starts when the first has sounded its length, at the first frame after.
        Assert.False(double.IsNaN(due), "the run ended before the first clip did");
        Assert.InRange(secondAt, firstAt + firstLength - 0.15, due + 0.05);
        var wrong = RecordedSound.Find(heard, Path.Combine(RepositoryContent.Folder, "audio", "narration", other, "6_1.ogg"));
        output.WriteLine($"{other}'s first clip: likeness {wrong.Score:F2}");
        Assert.True(wrong.Score < 0.4, $"narration in {other} is in the recording too (likeness {wrong.Score:F2})");
    }

    /// <summary>The app time a log line is stamped with.</summary>
    private static double Stamp(string line) =>
        double.Parse(line.AsSpan(0, line.IndexOf(" INFO", StringComparison.Ordinal)), CultureInfo.InvariantCulture);
}
