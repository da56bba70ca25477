using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Pelko.Desktop.Rendering;

/// <summary>Conversions at the boundary to raylib: colours, and the mirror from our left-handed world (+Z forward) to raylib's right-handed one.</summary>
internal static class Colors
{
    public static RColor ToRaylib(Engine.Assets.Color c, float alpha = 1f) => new(
        (byte)Math.Clamp(c.R * 255f, 0, 255), (byte)Math.Clamp(c.G * 255f, 0, 255),
        (byte)Math.Clamp(c.B * 255f, 0, 255), (byte)Math.Clamp(c.A * alpha * 255f, 0, 255));

    /// <summary>A point or direction of our world in raylib's space.</summary>
    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>A world matrix of ours (row vectors) as raylib wants it: mirrored and transposed.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 world) => Matrix4x4.Transpose(world * Matrix4x4.CreateScale(1, 1, -1));
}
