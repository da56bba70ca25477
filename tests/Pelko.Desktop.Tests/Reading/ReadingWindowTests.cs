using Pelko.Desktop.Tests.Host;

namespace Pelko.Desktop.Tests.Reading;

[Collection("Window")]
[Trait("Kind", "Window")]
public sealed class ReadingWindowTests
{
    [Fact]
    public void AReaderConfirmsTheWarningsReadsThreeSpreadsAndTouchesASpeakerOnTheVirtualDesk()
    {
        using var run = new WindowRun();
        var (exit, output) = run.Run(new WindowSteps()
            .UntilLog("tracker started", 60)
            .Click("Warning1OK")
            .Click("Warning2OK")
            // The tracker's word on each page comes apart from the frames: seconds on a busy machine.
            .LookAtPage("a-1", 0.35, 30)
            .UntilLog("a-1page detected", 30)
            .UntilLog("scene Detected True", 30)
            .LookAtPage("b-1", 0.35, 30)
            .UntilLog("bgmNumber: 2", 30)
            .LookAtPage("b-2", 0.35, 30)
            .UntilLog("b-2page detected", 30)
            .Wait(0.5)
            .Touch("Speaker 2 en")
            .LookAtPage("c-2", 0.35, 30)
            .UntilLog("bgmNumber: 3", 30)
            .LookAtPage("a-2", 0.35, 30)
            // The first spread's music a second time: its first line is from the start of the reading.
            .UntilLogCount("bgmNumber: 1", 2, 30)
            .LookAway()
            .UntilLog("page disabled", 30)
            .Wait(0.5), "--scene", "ARScene");

        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        var lines = File.ReadAllLines(run.LogFile);
        // "   12.345 INFO  text": the text after the time and the level.
        var log = lines.Select(l => l.TrimStart()).Select(l => l[(l.IndexOf(' ') + 7)..]).ToList();
        Assert.Contains("size multi: 1.8636146", log);
        Assert.Contains("auto focus set", log);
        int At(string line) => log.FindIndex(l => l == line);
        Assert.True(At("bgmNumber: 1") < At("bgmNumber: 2") && At("bgmNumber: 2") < At("bgmNumber: 3"), "the music did not follow the spreads in order");
        Assert.Contains("b-1page detected", log);
        Assert.Contains("c-2page detected", log);
        Assert.Contains("scene Detected False", log);
        Assert.DoesNotContain(lines, l => l.TrimStart().Split(' ', 3)[1] == "ERROR");
    }
}
