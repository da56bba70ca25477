using Pelko.Engine.Core;

namespace Pelko.Engine.Physics;

/// <summary>A shape that ray casts can hit. Only active, enabled colliders take part.</summary>
public abstract class Collider : Component
{
    /// <summary>The distance along the ray to the first hit (0 when the ray starts inside), or null when the ray misses.</summary>
    public abstract float? Intersect(Ray ray);
}
