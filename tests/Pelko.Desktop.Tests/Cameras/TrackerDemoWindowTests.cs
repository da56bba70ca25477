using Pelko.Desktop.Tests.Host;
using Pelko.Engine.Input;

namespace Pelko.Desktop.Tests.Cameras;

[Collection("Window")]
[Trait("Kind", "Window")]
public sealed class TrackerDemoWindowTests
{
    [Fact]
    public void TheStartSceneLeavesTheCameraAndTrackerAlone()
    {
        using var run = new WindowRun();
        var (exit, output) = run.Run(new WindowSteps().UntilLog("intro begins", 20).UntilLog("pages ready", 60).Wait(1));

        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        var log = File.ReadAllText(run.LogFile);
        Assert.DoesNotContain("tracker started", log);
        Assert.DoesNotContain("tracker: a-1", log);
    }

    [Fact]
    public void LookingAtAPageTracksItAndTheOverlayOutlinesThePrintedPage()
    {
        using var run = new WindowRun();
        var shot = Path.Combine(run.Folder, "b-1.png");
        var (exit, output) = run.Run(new WindowSteps()
            .UntilLog("tracker started", 60)
            .LookAtPage("b-1")
            // The tracker works on camera pictures apart from the frames: on a busy machine it takes seconds.
            .UntilStatus("b-1", "tracked", 30)
            .Press(Key.F3)
            .Wait(0.3)
            .Screenshot(shot)
            .LookAway()
            .UntilStatus("b-1", "no-pose", 30), "--scene", "TrackerDemo");

        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        var log = File.ReadAllText(run.LogFile);
        Assert.Contains("b-1 is Tracked", log);
        Assert.Contains("b-1 is NoPose", log);

        // From 0.4 m straight above, the 640x480 view covering 1280x720 shows the page's edges at x 435 and 845,
        // y 69 and 651 (twice the camera pixels, less the 60 rows cropped off the top).
        var (left, right, top, bottom) = (435, 845, 69, 651);
        Assert.True(OutlineShare(shot, left, top + 40, left, bottom - 40) > 0.9, "no outline along the page's left edge");
        Assert.True(OutlineShare(shot, right, top + 40, right, bottom - 40) > 0.9, "no outline along the page's right edge");
        Assert.True(OutlineShare(shot, left + 40, top, right - 40, top) > 0.9, "no outline along the page's top edge");
        Assert.True(OutlineShare(shot, left + 40, bottom, right - 40, bottom) > 0.9, "no outline along the page's bottom edge");
        // Well inside the page there is no outline.
        Assert.True(OutlineShare(shot, left + 60, top + 60, left + 60, bottom - 60) < 0.1, "the outline is not where the page edge is");
    }

    /// <summary>The share of points along a line (vertical or horizontal) with the tracked outline's green within 3 pixels across it.</summary>
    private static double OutlineShare(string png, int x0, int y0, int x1, int y1)
    {
        var shot = Screenshot.Read(png);
        bool IsOutline(int x, int y)
        {
            var c = shot.At(x, y);
            return c.G > 200 && c.R < 110 && c.B < 140;
        }
        var (points, hits) = (0, 0);
        // A line that is not vertical is read as horizontal at y0, and y1 is then ignored, so
        // slanted lines cannot be measured.
        var vertical = x0 == x1;
        for (var t = vertical ? y0 : x0; t <= (vertical ? y1 : x1); t += 4)
        {
            points++;
            var found = false;
            // The search runs across the line, not along it: for the left edge at x 435 it looks
            // at x 432 to 438 and stops at the first green pixel.
            for (var d = -3; d <= 3 && !found; d++)
                found = vertical ? IsOutline(x0 + d, t) : IsOutline(t, y0 + d);
            if (found) hits++;
        }
        return hits / (double)points;
    }
}
