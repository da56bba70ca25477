using System.Numerics;
using Pelko.Engine.Core;
using Pelko.Engine.Time;
using Pelko.Scenery;

namespace Pelko.Tests.Scenery;

public sealed class BezierSplineTests
{
    // Two segments: a straight run along x, then a bend up toward y.
    private static readonly Vector3[] Points =
    [
        new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0),
        new(4, 0, 0), new(4, 1, 0), new(4, 2, 0),
    ];

    private static Vector3 Cubic(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var u = 1 - t;
        return u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3;
    }

    /// <summary>A spline placed away from the origin, turned and scaled, so the world-space rule shows.</summary>
    private static (BezierSpline Spline, Matrix4x4 Placement, Quaternion Turn) Placed()
    {
        var world = new Headless().World;
        var obj = world.CreateObject("Path");
        obj.Transform.LocalPosition = new Vector3(5, -1, 2);
        obj.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        obj.Transform.LocalScale = new Vector3(2, 2, 2);
        var spline = obj.AddComponent<BezierSpline>();
        spline.points = Points;
        return (spline, obj.Transform.WorldMatrix, obj.Transform.Rotation);
    }

    public static TheoryData<float, int, float> Parameters => new()
    {
        // t, first point of the segment, local t
        { 0f, 0, 0f },
        { 0.25f, 0, 0.5f },
        { 0.5f, 3, 0f },
        { 0.75f, 3, 0.5f },
        { 1f, 3, 1f },
        { 1.5f, 3, 1f },
        { -0.3f, 0, 0f },
    };

    [Theory]
    [MemberData(nameof(Parameters))]
    public void PointsAreTheSegmentsCubicInWorldSpace(float t, int first, float local)
    {
        var (spline, placement, _) = Placed();
        var expected = Vector3.Transform(Cubic(Points[first], Points[first + 1], Points[first + 2], Points[first + 3], local), placement);
        AssertNear(expected, spline.GetPoint(t));
    }

    [Fact]
    public void EndsAreTheFirstAndLastPoints()
    {
        var (spline, placement, _) = Placed();
        AssertNear(Vector3.Transform(Points[^1], placement), spline.GetPoint(1f));
        AssertNear(Vector3.Transform(Points[^1], placement), spline.GetPoint(1.5f));
        AssertNear(Vector3.Transform(Points[0], placement), spline.GetPoint(-0.3f));
    }

    [Fact]
    public void DirectionsFollowTheTangentTurnedButNotMovedByThePlacement()
    {
        var (spline, _, turn) = Placed();
        // Along the straight run the tangent is local +x; turned 90° about y that is world −z.
        AssertNear(Vector3.Transform(Vector3.UnitX, turn), spline.GetDirection(0.25f));
        AssertNear(new Vector3(0, 0, -1), spline.GetDirection(0.25f));
        // The bend ends heading local +y, which the turn leaves alone.
        AssertNear(Vector3.UnitY, spline.GetDirection(1f));
        // Velocity is the derivative scaled by the placement: 3 × (p1 − p0) × 2 at the start.
        AssertNear(new Vector3(0, 0, -6), spline.GetVelocity(0f));
        // Halfway through the bend: 3u²(p4−p3) + 6ut(p5−p4) + 3t²(p6−p5) with u = t = 0.5.
        var bend = 0.75f * (Points[4] - Points[3]) + 1.5f * (Points[5] - Points[4]) + 0.75f * (Points[6] - Points[5]);
        AssertNear(Vector3.Normalize(Vector3.Transform(bend, turn)), spline.GetDirection(0.75f));
    }

    [Fact]
    public void TooFewPointsGiveThePlaceAndNoDirection()
    {
        var world = new Headless().World;
        var obj = world.CreateObject("Path");
        obj.Transform.LocalPosition = new Vector3(1, 2, 3);
        var spline = obj.AddComponent<BezierSpline>();
        spline.points = [new Vector3(1, 0, 0), new Vector3(2, 0, 0)];
        Assert.False(spline.IsUsable);
        AssertNear(new Vector3(2, 2, 3), spline.GetPoint(0.5f));
        Assert.Equal(Vector3.Zero, spline.GetDirection(0.5f));
    }

    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
