using Pelko.Desk;
using Pelko.Desktop.Cameras;
using Pelko.Engine.Tracking;
using Pelko.Platform;

namespace Pelko.Desktop.Tests.Cameras;

/// <summary>Status sequences of printed pages on the virtual desk, as the scene's image targets hear them.</summary>
public sealed class TrackerStatusTests
{
    [Fact]
    public void StartReportsEveryTargetOnTheMainThreadThenAPageInViewIsFoundAndTracked()
    {
        using var rig = new DeskRig();
        var main = Environment.CurrentManagedThreadId;
        // The start re-reports every target: no pose, initializing.
        foreach (var page in DeskRig.Pages) Assert.Contains(rig.Heard, h => h.Target == page && h.Change.NewStatus == TrackingStatus.NoPose && h.Change.NewDetail == StatusDetail.Initializing);
        Assert.Equal([main], rig.StartedOnThread);
        Assert.True(rig.Platform.IsStarted);
        Assert.Equal(DeskRig.Pages, rig.Platform.TargetNames);

        var from = rig.Heard.Count;
        rig.LookAt("b-1");
        rig.Steps(6);

        var b1 = rig.StatusesOf("b-1", from);
        Assert.Equal(TrackingStatus.Detected, b1.First());
        Assert.Equal(TrackingStatus.Tracked, b1.Last());
        Assert.Equal(TrackingStatus.Tracked, rig.Target("b-1").Status);
        Assert.Equal(StatusDetail.Normal, rig.Target("b-1").StatusDetail);
        Assert.All(rig.Heard, h => Assert.Equal(main, h.Thread));
        // The other spread is not on the desk, so its pages are never found.
        Assert.All(rig.StatusesOf("a-1", from).Concat(rig.StatusesOf("a-2", from)), s => Assert.Equal(TrackingStatus.NoPose, s));
    }

    [Fact]
    public void NotificationsCarryThePreviousAndNewValues()
    {
        using var rig = new DeskRig();
        var from = rig.Heard.Count;
        rig.LookAt("b-1");
        rig.Steps(4);

        var changes = rig.Heard.Skip(from).Where(h => h.Target == "b-1").Select(h => h.Change).ToList();
        Assert.Equal(new TargetStatusChange(TrackingStatus.NoPose, TrackingStatus.Detected, StatusDetail.Initializing, StatusDetail.Normal), changes[0]);
        for (var i = 1; i < changes.Count; i++)
        {
            Assert.Equal(changes[i - 1].NewStatus, changes[i].PreviousStatus);
            Assert.Equal(changes[i - 1].NewDetail, changes[i].PreviousDetail);
        }
    }

    [Fact]
    public void APagePartlyOutOfViewIsLimitedAndTurningAwayLosesIt()
    {
        using var rig = new DeskRig();
        rig.LookAt("b-1");
        rig.Steps(4);
        Assert.Equal(TrackingStatus.Tracked, rig.Target("b-1").Status);

        // Slide right in small steps until a good part of the page has left the view on the left.
        var from = rig.Heard.Count;
        for (var i = 0; i < 30; i++)
        {
            rig.Camera.Slide(0.01f, 0);
            rig.Step();
        }
        Assert.Contains(rig.Heard.Skip(from), h => h.Target == "b-1" && h.Change.NewStatus == TrackingStatus.Limited && h.Change.NewDetail == StatusDetail.PartlyOutOfView);

        from = rig.Heard.Count;
        rig.Camera.LookAway();
        // Two seconds of frames on the frame clock: longer than the tracker carries an unseen page.
        rig.Steps(60);
        Assert.Equal(TrackingStatus.NoPose, rig.Target("b-1").Status);
        Assert.Equal(TrackingStatus.NoPose, rig.StatusesOf("b-1", from).Last());
    }

    [Fact]
    public void StoppingAndStartingTheObjectTrackerReportsEveryTargetAgain()
    {
        using var rig = new DeskRig();
        var trackers = rig.Platform.TrackerManager!;
        Assert.NotNull(trackers.PositionalDeviceTracker);
        var objects = trackers.ObjectTracker!;
        rig.LookAt("b-1");
        rig.Steps(4);
        Assert.Equal(TrackingStatus.Tracked, rig.Target("b-1").Status);

        trackers.PositionalDeviceTracker!.Stop();
        objects.Stop();
        rig.RunUntil(() => rig.Target("b-1").Status == TrackingStatus.NoPose, "stopping did not take the pose away");
        Assert.False(objects.IsActive);
        Assert.False(rig.Tracker.Submit(new Vision.Frame(new byte[4], 1, 1, 4, Vision.FramePixelFormat.Rgba32, TimeSpan.Zero)));

        var from = rig.Heard.Count;
        var started = rig.StartedOnThread.Count;
        Assert.True(trackers.PositionalDeviceTracker.Start());
        Assert.True(objects.Start());
        rig.RunUntil(() => rig.StartedOnThread.Count > started, "the restart was not reported");
        foreach (var page in DeskRig.Pages)
            Assert.Contains(rig.Heard.Skip(from), h => h.Target == page && h.Change.NewStatus == TrackingStatus.NoPose && h.Change.NewDetail == StatusDetail.Initializing);

        rig.Steps(4);
        Assert.Equal(TrackingStatus.Tracked, rig.Target("b-1").Status);
    }

    [Fact]
    public void APageInViewWhenTheTrackerStartsIsFoundAfterTheStartIsHeard()
    {
        // The reading scene ignores found pages until it hears of the start; a page the first frame finds must follow it.
        using var rig = new DeskRig();
        var trackers = rig.Platform.TrackerManager!;
        rig.LookAt("b-1");
        trackers.ObjectTracker!.Stop();
        rig.RunUntil(() => !trackers.ObjectTracker.IsActive, "the tracker did not stop");
        var startedAt = -1;
        rig.Tracker.Started += () => startedAt = rig.Heard.Count;
        var from = rig.Heard.Count;

        Assert.True(trackers.ObjectTracker.Start());
        // The worker starts and reports on a frame before the main thread runs: one slow frame of the app.
        rig.Step();

        var found = rig.Heard.FindIndex(from, h => h.Target == "b-1" && h.Change.NewStatus != TrackingStatus.NoPose);
        Assert.True(found >= 0, "the first frame did not find b-1");
        Assert.InRange(startedAt, from, found);
    }

    [Fact]
    public void AConfiguredWidthThatDisagreesWithThePrintIsReportedAsWrongScale()
    {
        // The desk prints b-1 0.148 m wide; the tracker is told it is 3 m wide, so the page seems 8 m away.
        using var rig = new DeskRig(new Dictionary<string, double> { ["b-1"] = 3.0 });
        rig.LookAt("b-1");
        rig.Steps(4);

        Assert.Contains(rig.Heard, h => h.Target == "b-1" && h.Change.NewDetail == StatusDetail.WrongScale);
        Assert.DoesNotContain(rig.Heard, h => h.Target == "b-2" && h.Change.NewDetail == StatusDetail.WrongScale);
    }

    [Fact]
    public void ASceneTargetSetToAnotherWidthThanTheTrackersPageIsReportedOnceAndAnUnsetOneGetsTheDatabaseWidth()
    {
        using var rig = new DeskRig();
        rig.Target("b-1").widthMetres = 0.2f;
        rig.LookAt("b-1");
        rig.Steps(4);

        Assert.Single(rig.World.Log.Lines, l => l.Text.Contains("image target b-1 is set to 0.2 m wide"));
        Assert.Equal(0.148f, rig.Target("b-2").widthMetres, 3);
    }

    [Fact]
    public void TheSearchHintReachesTheAppAndIsSilentWhileAPageIsTracked()
    {
        using var rig = new DeskRig();
        rig.Desk.Conditions = new DeskConditions(Light: 0.25);
        rig.Camera.LookAway();
        rig.Steps(30);
        Assert.Equal(ArSearchHint.TooDark, rig.Platform.SearchHint);

        rig.Desk.Conditions = new DeskConditions();
        rig.LookAt("b-1");
        rig.Steps(6);
        Assert.Equal(TrackingStatus.Tracked, rig.Target("b-1").Status);
        Assert.Equal(ArSearchHint.None, rig.Platform.SearchHint);
    }
}
