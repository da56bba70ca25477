using Pelko.Engine.Core;

namespace Pelko.Engine.Physics;

/// <summary>Ray casts against the active colliders of the scene.</summary>
public sealed class PhysicsQuery(World world)
{
    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>, or null.</summary>
    public RaycastHit? Raycast(Ray ray, float maxDistance = float.PositiveInfinity)
    {
        RaycastHit? best = null;
        foreach (var collider in world.Active<Collider>())
        {
            if (collider.Intersect(ray) is not { } distance || distance > maxDistance) continue;
            if (best is null || distance < best.Value.Distance)
                best = new RaycastHit(collider, ray.PointAt(distance), distance);
        }
        return best;
    }
}
