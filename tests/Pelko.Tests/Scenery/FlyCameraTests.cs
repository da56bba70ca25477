/*
 * Drives FlyCamera through simulated keys, wheel and mouse motion in a headless world and checks
 * where the camera ends up and how it is turned. Rig builds the camera and steps one frame without
 * input, after which it is already looking and holds the cursor. The tests then set input on the
 * host's world, step time and read the transform. Key movement depends on the time stepped, while
 * wheel and mouse motion count per frame, so the step lengths matter to the expected numbers.
 */
using System.Numerics;
using Pelko.Engine.Core;
using Pelko.Engine.Input;
using Pelko.Engine.Time;
using Pelko.Scenery;

namespace Pelko.Tests.Scenery;

public sealed class FlyCameraTests
{
    private const float Frame = 0.1f;

    private static (Headless Host, FlyCamera Fly) Rig(Vector3? eulerDegrees = null)
    {
        var host = new Headless();
        var camera = host.World.CreateObject("Camera");
        camera.Transform.LocalEulerAngles = eulerDegrees ?? Vector3.Zero;
        var fly = camera.AddComponent<FlyCamera>();
        host.Step(Frame);
        return (host, fly);
    }

    /// <summary>
    /// Releases the keys afterwards, so that a second call in the same test moves by its own keys
    /// alone.
    /// </summary>
    private static void Hold(Headless host, float seconds, params Key[] keys)
    {
        foreach (var key in keys) host.World.Input.SetKey(key, true);
        host.Run(seconds, Frame);
        foreach (var key in keys) host.World.Input.SetKey(key, false);
    }

    /// <summary>
    /// The base speed is 10 units a second, and Shift makes it 100. W with D gives the full 10 on
    /// both axes, so diagonals are not shortened. A with Left counts once (−10), whereas Q and
    /// PageDown add up to −20.
    /// </summary>
    public static TheoryData<Key[], Vector3> Keys => new()
    {
        { [Key.W, Key.D], new Vector3(10, 0, 10) },
        { [Key.Up], new Vector3(0, 0, 10) },
        { [Key.S], new Vector3(0, 0, -10) },
        { [Key.A, Key.Left], new Vector3(-10, 0, 0) },
        { [Key.E], new Vector3(0, 10, 0) },
        { [Key.Q, Key.PageDown], new Vector3(0, -20, 0) },
        { [Key.LeftShift, Key.W], new Vector3(0, 0, 100) },
        { [Key.RightShift, Key.R], new Vector3(0, 100, 0) },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void KeysMoveAtTheirSpeedForOneSecond(Key[] keys, Vector3 moved)
    {
        var (host, fly) = Rig();
        Hold(host, 1f, keys);
        BezierSplineTests.AssertNear(moved, fly.Transform.Position, 1e-3f);
    }

    [Fact]
    public void OnAPitchedCameraEMovesAlongItsTiltedUpAndRStraightUp()
    {
        var (host, fly) = Rig(new Vector3(30, 0, 0));
        // At a pitch of 30° the camera's up is tilted: E climbs only 10 × cos 30° ≈ 8.66, while R
        // climbs the full 10.
        var up = fly.Transform.Up;
        Hold(host, 1f, Key.E);
        BezierSplineTests.AssertNear(up * 10, fly.Transform.Position, 1e-3f);
        var before = fly.Transform.Position;
        Hold(host, 1f, Key.R);
        BezierSplineTests.AssertNear(before + new Vector3(0, 10, 0), fly.Transform.Position, 1e-3f);
    }

    [Fact]
    public void TheWheelPushesAlongTheViewWithoutTheFrameTime()
    {
        var (host, fly) = Rig(new Vector3(0, 90, 0));
        host.World.Input.Wheel = 10;                       // ten notches: one unit of the wheel axis
        host.Step(Frame);
        BezierSplineTests.AssertNear(new Vector3(10, 0, 0), fly.Transform.Position, 1e-3f);
        host.World.Input.SetKey(Key.LeftShift, true);
        host.World.Input.Wheel = 10;
        // Shift makes the wheel five times stronger: 50 more units on top of the 10. The longer
        // step plays no part, as a plain push over 0.5 s also gives 10 in the test without
        // looking.
        host.Step(0.5f);
        BezierSplineTests.AssertNear(new Vector3(60, 0, 0), fly.Transform.Position, 1e-3f);
    }

    [Fact]
    public void MouseMotionTurnsWhileLookingAndNeverLeavesRoll()
    {
        var (host, fly) = Rig(new Vector3(0, 0, 25));
        Assert.True(fly.IsLooking);
        Assert.True(host.World.Input.CursorLocked);
        host.World.Input.MouseDelta = new Vector2(50, -20);  // right 5 units, up 2 units
        host.Step(Frame);
        var angles = fly.Transform.LocalEulerAngles;
        // Each pixel of motion turns 0.3°: 50 gives a yaw of 15°, and −20 gives a pitch of −6°,
        // read back as 354°. The 25° roll from the start is gone.
        AssertAngle(354f, angles.X);
        AssertAngle(15f, angles.Y);
        AssertAngle(0f, angles.Z);
        // Pushing on down past straight down: the view stops there, upright, and comes back up.
        for (var i = 0; i < 20; i++)
        {
            host.World.Input.MouseDelta = new Vector2(37, 23);
            host.Step(Frame);
            AssertAngle(0f, fly.Transform.LocalEulerAngles.Z);
        }
        // Twenty pushes of 6.9° from −6° would reach 132°, but pitch is held at 89°. The excess is
        // not stored: moving back by 30 pixels (9°) gives 80° at once.
        AssertAngle(89f, fly.Transform.LocalEulerAngles.X);
        host.World.Input.MouseDelta = new Vector2(0, -30);
        host.Step(Frame);
        AssertAngle(80f, fly.Transform.LocalEulerAngles.X);
    }

    [Fact]
    public void WithoutLookingTheMouseDoesNotTurnButKeysAndWheelStillWork()
    {
        var (host, fly) = Rig();
        fly.StopLooking();
        Assert.False(host.World.Input.CursorLocked);
        host.World.Input.MouseDelta = new Vector2(80, 40);
        host.World.Input.Wheel = 10;
        host.World.Input.SetKey(Key.D, true);
        host.Step(0.5f);
        Assert.Equal(Quaternion.Identity, fly.Transform.Rotation);
        // Half a second of D gives 5 along x, and the wheel its full 10 along z.
        BezierSplineTests.AssertNear(new Vector3(5, 0, 10), fly.Transform.Position, 1e-3f);

        fly.StartLooking();
        // Disabling ends looking and frees the cursor; enabling starts it again without a call to
        // StartLooking.
        fly.Enabled = false;
        Assert.False(fly.IsLooking);
        Assert.False(host.World.Input.CursorLocked);
        fly.Enabled = true;
        Assert.True(fly.IsLooking);
    }

    /// <summary>Angles read back lie in [0, 360): 359.99997 is 0.</summary>
    private static void AssertAngle(float expected, float actual)
    {
        // Wraps the difference into −180 to 180 before taking its size. For 359.995 against 0:
        // 899.995 % 360 = 179.995, less 180 is −0.005, which passes. Adding 540 keeps the left
        // side of % positive for angles in [0, 360).
        var off = MathF.Abs((actual - expected + 540f) % 360f - 180f);
        Assert.True(off < 1e-2f, $"expected {expected}°, got {actual}°");
    }
}
