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

    [Theory]
    // A frame's time is told to the twentieth of a millisecond below it; past a second it counts as a second.
    [InlineData(16.74, 16.7)]
    [InlineData(25.049, 25.0)]
    [InlineData(0.01, 0.0)]
    [InlineData(2500, 1000)]
    public void TheRunTellsItsFramesToTheBinAndKeepsTheLongestExactly(double ms, double told)
    {
        var stats = new FrameStatistics();
        for (var i = 0; i < FrameStatistics.WarmUpFrames; i++) stats.Add(500);
        for (var i = 0; i < 100; i++) stats.Add(ms);

        var run = stats.Run;
        Assert.Equal(told, run.P99, 9);
        Assert.Equal(told, run.Median, 9);
        Assert.Equal(ms, run.Max);
        Assert.Equal(ms, run.Mean, 9);
    }

    [Fact]
    public void AWindowOpenForHoursHoldsNoMoreThanOneOpenForAMinute()
    {
        var stats = new FrameStatistics();
        for (var i = 0; i < 2 * FrameStatistics.RecentFrames; i++) stats.Add(i % 40);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Four hours at 60 frames a second.
        for (var i = 0; i < 4 * 3600 * 60; i++) stats.Add(i % 997 / 10.0);

        // A list of every frame would hold megabytes by now; the runtime's own few bytes (a method compiled anew as
        // the loop runs on) are not the statistics'.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1024);
        Assert.Equal(2 * FrameStatistics.RecentFrames - FrameStatistics.WarmUpFrames + 4 * 3600 * 60, stats.Run.Frames);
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
