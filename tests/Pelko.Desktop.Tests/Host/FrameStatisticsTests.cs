/*
 * Feeds FrameStatistics made-up frame times, so the figures can be worked out by hand without a
 * clock or a window. Run gathers the frames after the warm-up, while Recent looks back over the
 * last RecentFrames.
 */
using System.Text.Json;
using Pelko.Desktop.Host;

namespace Pelko.Desktop.Tests.Host;

public sealed class FrameStatisticsTests
{
    [Fact]
    public void TheRunLeavesOutTheWarmUpAndTakesTheNearestRankPercentile()
    {
        var stats = new FrameStatistics();
        // If these 500 ms frames were counted, the maximum below would be 500 instead of 200.
        for (var i = 0; i < FrameStatistics.WarmUpFrames; i++) stats.Add(500);
        // 200 frames: 1 to 200 ms. The median lies between 100 and 101; the 99th percentile is frame 198.
        foreach (var ms in Enumerable.Range(1, 200).Reverse()) stats.Add(ms);

        var run = stats.Run;
        Assert.Equal(200, run.Frames);
        Assert.Equal(100.5, run.Median);
        Assert.Equal(198, run.P99);
        Assert.Equal(200, run.Max);
    }

    [Fact]
    public void TheRecentFiguresFollowTheLastFrames()
    {
        var stats = new FrameStatistics();
        for (var i = 0; i < FrameStatistics.RecentFrames; i++) stats.Add(40);
        for (var i = 0; i < FrameStatistics.RecentFrames; i++) stats.Add(5);

        Assert.Equal(5, stats.Recent.Median);
        Assert.Equal(5, stats.Recent.P99);
        Assert.Equal(FrameStatistics.RecentFrames, stats.Recent.Frames);
        // The 40 ms frames have dropped out of Recent, but Run still holds those after the
        // warm-up, enough to keep its 99th percentile at 40.
        Assert.Equal(40, stats.Run.P99);
    }

    [Fact]
    public void AnEmptyRunReportsNoFramesRatherThanFailing()
    {
        var file = Path.GetTempFileName();
        new FrameStatistics().WriteReport(file, "Empty");
        using var json = JsonDocument.Parse(File.ReadAllText(file));
        Assert.Equal(0, json.RootElement.GetProperty("frames").GetInt32());
        File.Delete(file);
    }
}
