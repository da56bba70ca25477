using System.Numerics;
using Pelko.Engine.Core;

namespace Pelko.Scenery;

/// <summary>
/// A piecewise cubic Bézier curve laid out in the object's local space: 3k + 1 control points for k segments,
/// segment i using points 3i to 3i + 3. The parameter runs from 0 at the first point to 1 at the last, each segment
/// taking an equal share of it; results are in world space.
/// </summary>
public sealed class BezierSpline : Component
{
    public Vector3[] points = [];

    /// <summary>How the handles at each joint were tied while the curve was edited; not used here.</summary>
    public BezierControlPointMode[] modes = [];

    /// <summary>Whether the curve was edited as closed; not used here.</summary>
    public bool loop;

    /// <summary>Whether there are enough points for one segment.</summary>
    public bool IsUsable => points.Length >= 4;

    /// <summary>The world position at <paramref name="t"/> (clamped to 0..1); with fewer than four points, the first point or the object's place.</summary>
    public Vector3 GetPoint(float t)
    {
        if (!IsUsable) return Transform.TransformPoint(points.Length > 0 ? points[0] : Vector3.Zero);
        var i = Segment(ref t);
        var u = 1f - t;
        var local = u * u * u * points[i] + 3f * u * u * t * points[i + 1] + 3f * u * t * t * points[i + 2] + t * t * t * points[i + 3];
        return Transform.TransformPoint(local);
    }

    /// <summary>The curve's derivative at <paramref name="t"/> in world space; zero with fewer than four points.</summary>
    public Vector3 GetVelocity(float t)
    {
        if (!IsUsable) return Vector3.Zero;
        var i = Segment(ref t);
        var u = 1f - t;
        var local = 3f * u * u * (points[i + 1] - points[i]) + 6f * u * t * (points[i + 2] - points[i + 1]) + 3f * t * t * (points[i + 3] - points[i + 2]);
        return Transform.TransformPoint(local) - Transform.Position;
    }

    /// <summary>The unit tangent at <paramref name="t"/>; zero where the curve stands still.</summary>
    public Vector3 GetDirection(float t)
    {
        var velocity = GetVelocity(t);
        return velocity.LengthSquared() > 0 ? Vector3.Normalize(velocity) : Vector3.Zero;
    }

    /// <summary>The first point of the segment holding <paramref name="t"/>, leaving in it the local parameter (0..1).</summary>
    private int Segment(ref float t)
    {
        if (t >= 1f)
        {
            t = 1f;
            return points.Length - 4;
        }
        var segments = (points.Length - 1) / 3;
        t = Math.Clamp(t, 0f, 1f) * segments;
        var i = (int)t;
        t -= i;
        return i * 3;
    }
}
