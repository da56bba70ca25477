using System.Numerics;

namespace Pelko.Engine.Physics;

/// <summary>A sphere around a local centre; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    public override float? Intersect(Ray ray)
    {
        var c = Transform.TransformPoint(center);
        var s = Transform.LossyScale;
        var r = radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        var toCenter = ray.Origin - c;
        var b = Vector3.Dot(toCenter, ray.Direction);
        var q = Vector3.Dot(toCenter, toCenter) - r * r;
        // A ray starting inside hits at once, as it does for a box.
        if (q <= 0) return 0;
        var discriminant = b * b - q;
        if (discriminant < 0) return null;
        var root = MathF.Sqrt(discriminant);
        var t = -b - root;
        if (t < 0) t = -b + root;
        return t < 0 ? null : t;
    }
}
