/*
 * Finds where a ray meets a box by carrying the ray into the box's local space, where the box is
 * axis-aligned, and narrowing one interval of ray parameters axis by axis. A world matrix without
 * an inverse gives no hit.
 */
using System.Numerics;

namespace Pelko.Engine.Physics;

/// <summary>A box in the object's local space, turned and scaled with it.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    public override float? Intersect(Ray ray)
    {
        var world = Transform.WorldMatrix;
        if (!Matrix4x4.Invert(world, out var inverse)) return null;
        var origin = Vector3.Transform(ray.Origin, inverse);
        // Not normalised again, so a parameter t marks the same point on the local and the world
        // ray.
        var direction = Vector3.TransformNormal(ray.Direction, inverse);
        var min = center - size / 2;
        var max = center + size / 2;
        float tNear = float.NegativeInfinity, tFar = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < min[axis] || o > max[axis]) return null;
                continue;
            }
            // Faces at -0.5 and 0.5 with o = -3 and d = 1 give t1 = 2.5 and t2 = 3.5.
            var t1 = (min[axis] - o) / d;
            var t2 = (max[axis] - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tNear = MathF.Max(tNear, t1);
            tFar = MathF.Min(tFar, t2);
            if (tNear > tFar) return null;
        }
        if (tFar < 0) return null;
        var tLocal = tNear >= 0 ? tNear : 0;
        // Distances are measured in world space, whatever the object's scale.
        var hitWorld = Vector3.Transform(origin + direction * tLocal, world);
        return Vector3.Distance(ray.Origin, hitWorld);
    }
}
