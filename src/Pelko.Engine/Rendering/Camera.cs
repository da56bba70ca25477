using System.Numerics;
using Pelko.Engine.Assets;
using Pelko.Engine.Core;
using Pelko.Engine.Physics;

namespace Pelko.Engine.Rendering;

/// <summary>
/// A perspective view from the object's position along its forward axis. Cameras draw in order of
/// <see cref="depth"/>; the main camera is the one ray casts from screen positions use.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClip = 0.01f;
    public float farClip = 1000f;
    public float depth;
    public bool isMain;
    public bool clearBackground = true;
    public Color backgroundColor = new(0.1f, 0.1f, 0.12f, 1f);

    /// <summary>Layers this camera draws; empty draws them all.</summary>
    public List<string> layers = [];

    /// <summary>A picture drawn behind everything, filling the view (the camera feed of the AR view).</summary>
    public Texture? backgroundTexture;

    /// <summary>Replaces the projection made from the field of view, so the view matches a real camera's lens.</summary>
    public Matrix4x4? customProjection;

    public float FieldOfView { get => fieldOfView; set => fieldOfView = value; }

    public bool DrawsLayer(string layer) => layers.Count == 0 || layers.Contains(layer);

    /// <summary>The main camera of the world: the first active one marked main, else the first active one.</summary>
    public static Camera? Main(World world)
    {
        foreach (var camera in world.Active<Camera>())
            if (camera.isMain) return camera;
        return world.Active<Camera>().FirstOrDefault();
    }

    /// <summary>The ray from the camera through a screen position in pixels (origin top left).</summary>
    public Ray ScreenPointToRay(Vector2 screenPosition)
    {
        var screen = World.Screen;
        var ndcX = 2f * screenPosition.X / screen.Width - 1f;
        var ndcY = 1f - 2f * screenPosition.Y / screen.Height;
        Vector3 local;
        if (customProjection is { } p)
        {
            // Row-vector projection: clip.x = x*M11 + z*M31, clip.w = z (for z forward).
            local = new Vector3((ndcX - p.M31) / p.M11, (ndcY - p.M32) / p.M22, 1f);
        }
        else
        {
            var tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
            var aspect = screen.Width / (float)Math.Max(1, screen.Height);
            local = new Vector3(ndcX * tan * aspect, ndcY * tan, 1f);
        }
        var direction = Vector3.Normalize(Transform.TransformDirection(local));
        return new Ray(Transform.Position, direction);
    }

    /// <summary>
    /// The screen position in pixels (origin top left) at which a world point is seen, the inverse of
    /// <see cref="ScreenPointToRay"/>; null when the point lies behind the near plane.
    /// </summary>
    public Vector2? WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        if (local.Z < nearClip) return null;
        float ndcX, ndcY;
        var screen = World.Screen;
        if (customProjection is { } p)
        {
            ndcX = local.X / local.Z * p.M11 + p.M31;
            ndcY = local.Y / local.Z * p.M22 + p.M32;
        }
        else
        {
            var tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
            var aspect = screen.Width / (float)Math.Max(1, screen.Height);
            ndcX = local.X / (local.Z * tan * aspect);
            ndcY = local.Y / (local.Z * tan);
        }
        return new Vector2((ndcX + 1f) / 2f * screen.Width, (1f - ndcY) / 2f * screen.Height);
    }
}
