/*
 * Checks, on the virtual desk with the real tracker behind it, that turning the book from spread 1
 * to 2 takes the poses of a-1 and a-2 away and lets b-1 and b-2 be found.
 */
using Pelko.Engine.Tracking;

namespace Pelko.Desktop.Tests.Camera;

public sealed class SpreadTurnTests
{
    [Fact]
    public void TurningTheSpreadLosesTheTurnedPagesAndFindsTheNewOnesInTheirPlace()
    {
        using var rig = new DeskRig();
        var a1 = rig.Desk.PagePlacement("a-1")!.Value.Centre;
        var a2 = rig.Desk.PagePlacement("a-2")!.Value.Centre;
        rig.Desk.Open(1);
        rig.Camera.LookAtPoint((a1 + a2) / 2, 0.55f, 0);
        rig.Steps(15);
        Assert.Equal(TrackingStatus.Tracked, rig.Target("a-1").Status);
        Assert.Equal(TrackingStatus.Tracked, rig.Target("a-2").Status);

        // The turn starts on the world's clock because the rig renders each desk frame at that
        // time; 45 steps of 1/30 s then give it 1.5 s.
        rig.Desk.TurnTo(2, TimeSpan.FromSeconds(rig.World.Time.SinceStart));
        rig.Steps(45);

        // The turned pages now lie under the new ones: no pose may stay on that paper.
        Assert.Equal(TrackingStatus.NoPose, rig.Target("a-1").Status);
        Assert.Equal(TrackingStatus.NoPose, rig.Target("a-2").Status);
        Assert.Contains(rig.Target("b-1").Status, new[] { TrackingStatus.Tracked, TrackingStatus.Limited });
        Assert.Contains(rig.Target("b-2").Status, new[] { TrackingStatus.Tracked, TrackingStatus.Limited });
    }
}
