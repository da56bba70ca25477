/*
 * Checks that the tracker lets go of pages once the book is turned, even when the camera moves at
 * the same time. Each test opens spread 1, starts a turn on the rig's clock and steps long enough
 * for the turn to end and the tracker to settle. Old pages must end without a pose, while a new
 * page may be Tracked or Limited, as either means it was found.
 */
using Pelko.Engine.Tracking;

namespace Pelko.Desktop.Tests.Cameras;

public sealed class SpreadTurnTests
{
    [Fact]
    public void TurningTheSpreadLosesTheTurnedPagesAndFindsTheNewOnesInTheirPlace()
    {
        using var rig = new DeskRig();
        var a1 = rig.Desk.PagePlacement("a-1")!.Value.Centre;
        var a2 = rig.Desk.PagePlacement("a-2")!.Value.Centre;
        rig.Desk.Open(1);
        // From 0.55 straight above the middle, the 60 degree lens sees about 0.64 across (2 * 0.55
        // * tan 30), enough for both pages.
        rig.Camera.LookAtPoint((a1 + a2) / 2, 0.55f, 0);
        rig.Steps(15);
        Assert.Equal(TrackingStatus.Tracked, rig.Target("a-1").Status);
        Assert.Equal(TrackingStatus.Tracked, rig.Target("a-2").Status);

        rig.Desk.TurnTo(2, TimeSpan.FromSeconds(rig.World.Time.SinceStart));
        rig.Steps(45);

        // The turned pages now lie under the new ones: no pose may stay on that paper.
        Assert.Equal(TrackingStatus.NoPose, rig.Target("a-1").Status);
        Assert.Equal(TrackingStatus.NoPose, rig.Target("a-2").Status);
        Assert.Contains(rig.Target("b-1").Status, new[] { TrackingStatus.Tracked, TrackingStatus.Limited });
        Assert.Contains(rig.Target("b-2").Status, new[] { TrackingStatus.Tracked, TrackingStatus.Limited });
    }

    /// <summary>
    /// The camera jumps to a tilted view of b-1 between two frames, just as the turn starts, so the
    /// old page's place in the picture changes through both motions at once.
    /// </summary>
    [Fact]
    public void APageFollowedThroughATurnWhileTheCameraMovesDoesNotStayOnTheNewPage()
    {
        using var rig = new DeskRig();
        rig.Desk.Open(1);
        rig.Steps(10);
        Assert.Equal(TrackingStatus.Tracked, rig.Target("a-1").Status);

        rig.Desk.TurnTo(2, TimeSpan.FromSeconds(rig.World.Time.SinceStart));
        rig.Camera.LookAtPoint(rig.Desk.PagePlacement("b-1")!.Value.Centre, 0.5f, 35);
        rig.Steps(60);

        Assert.Equal(TrackingStatus.NoPose, rig.Target("a-1").Status);
        Assert.Equal(TrackingStatus.NoPose, rig.Target("a-2").Status);
        Assert.Contains(rig.Target("b-1").Status, new[] { TrackingStatus.Tracked, TrackingStatus.Limited });
    }

    /// <summary>
    /// No frame is stepped between opening spread 1 and the jump to 4. The pages of spreads 2 and 3
    /// are known to the tracker as well, and must have no pose at the end either.
    /// </summary>
    [Fact]
    public void JumpingSeveralSpreadsWhileTheCameraMovesLeavesNoOldPageOnTheNewOnes()
    {
        using var rig = new DeskRig(pages: ["a-1", "a-2", "b-1", "b-2", "c-1", "c-2", "d-1", "d-2"]);
        rig.Desk.Open(1);
        rig.Desk.TurnTo(4, TimeSpan.FromSeconds(rig.World.Time.SinceStart));
        rig.Camera.LookAtPoint(rig.Desk.PagePlacement("d-1")!.Value.Centre, 0.5f, 35);
        // 75 steps are 2.5 s of world time, more than the single turns above are given.
        rig.Steps(75);

        foreach (var old in new[] { "a-1", "a-2", "b-1", "b-2", "c-1", "c-2" }) Assert.Equal(TrackingStatus.NoPose, rig.Target(old).Status);
        Assert.Contains(rig.Target("d-1").Status, new[] { TrackingStatus.Tracked, TrackingStatus.Limited });
    }
}
