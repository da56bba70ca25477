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
        var (exit, output) = run.Run("""
            expect-log "tracker started" 60
            click Warning1OK
            click Warning2OK
            # the tracker's word on each page comes apart from the frames: seconds on a busy machine
            look-at-page a-1 0.35 30
            expect-log "a-1page detected" 30
            expect-log "scene Detected True" 30
            look-at-page b-1 0.35 30
            expect-log "bgmNumber: 2" 30
            look-at-page b-2 0.35 30
            expect-log "b-2page detected" 30
            wait 0.5
            touch "Speaker 2 en"
            look-at-page c-2 0.35 30
            expect-log "bgmNumber: 3" 30
            look-at-page a-2 0.35 30
            # the first spread's music a second time: its first line is from the start of the reading
            expect-log-count "bgmNumber: 1" 2 30
            look-away
            expect-log "page disabled" 30
            wait 0.5
            quit
            """, "--scene", "ARScene");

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
