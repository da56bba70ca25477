/*
 * Carries the nearest hit out of PhysicsQuery.Raycast.
 */
using System.Numerics;

namespace Pelko.Engine.Physics;

/// <summary>
/// Distance is 0 and Point the ray's origin when it starts inside.
/// </summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance);
