/*
 * Checks that TrackedContent switches the children of its object on and off with the pose of the
 * ImageTarget beside it. Each test builds a page with child markers and steps once to start the
 * component. The children are then checked against the target's status, or against its absence.
 */
using Pelko.Engine.Time;
using Pelko.Engine.Tracking;
using Pelko.Tracking;

namespace Pelko.Tests.Tracking;

public sealed class TrackedContentTests
{
    [Theory]
    [InlineData(TrackingStatus.NoPose, false)]
    [InlineData(TrackingStatus.Limited, true)]
    [InlineData(TrackingStatus.Detected, true)]
    [InlineData(TrackingStatus.Tracked, true)]
    [InlineData(TrackingStatus.ExtendedTracked, true)]
    public void ChildrenShowWhileTheTargetHasAPose(TrackingStatus status, bool shown)
    {
        var headless = new Headless();
        var page = headless.World.CreateObject("Page b-1");
        var target = page.AddComponent<ImageTarget>();
        var marker = headless.World.CreateObject("Marker", page.Transform);
        var second = headless.World.CreateObject("Second marker", page.Transform);
        page.AddComponent<TrackedContent>();
        // The first step alone must hide the children, before a status has been set.
        headless.Step();
        Assert.False(marker.ActiveSelf);

        target.SetStatus(status, StatusDetail.Normal);
        // No step comes between setting the status and this check, so the children must change
        // during SetStatus itself.
        Assert.Equal(shown, marker.ActiveSelf);
        Assert.Equal(shown, second.ActiveSelf);

        target.SetStatus(TrackingStatus.NoPose, StatusDetail.Normal);
        Assert.False(marker.ActiveSelf);
    }

    [Fact]
    public void WithoutAnImageTargetItSaysSoAndLeavesTheChildrenAlone()
    {
        var headless = new Headless();
        var page = headless.World.CreateObject("Page");
        var marker = headless.World.CreateObject("Marker", page.Transform);
        page.AddComponent<TrackedContent>();
        headless.Step();

        Assert.True(marker.ActiveSelf);
        Assert.Contains(headless.World.Log.Lines, l => l.Text.Contains("has no ImageTarget"));
    }
}
