using System.Numerics;

namespace Pelko.Engine.Physics;

/// <summary>A half-line in world space; the direction is of unit length.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 PointAt(float distance) => Origin + Direction * distance;
}
