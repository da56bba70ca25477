using System.Numerics;
using Pelko.Engine.Core;
using Pelko.Engine.Rendering;
using Pelko.Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Pelko.Desktop.Rendering;

/// <summary>
/// Draws the 3D layer of every active camera in depth order: the camera's background picture, opaque meshes,
/// then sprites, transparent meshes and world text by sorting order and distance (farthest first). Meshes and
/// sprites with a material draw through its shader (<see cref="MaterialPass"/>).
/// </summary>
internal sealed class SceneRenderer(TextureCache textures, MeshCache meshes, WorldTextCache worldText, MaterialPass materials)
{
    /// <summary>Farther first within a sorting order; scene order keeps equal ones as they were.</summary>
    private static readonly Comparison<Layered> BackToFront = (a, b) =>
        a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Distance != b.Distance ? b.Distance.CompareTo(a.Distance) : a.Index.CompareTo(b.Index);

    private static readonly Comparison<Camera> ByDepth = (a, b) => a.depth.CompareTo(b.depth);

    // Kept from frame to frame: drawing a frame allocates nothing of its own.
    private readonly List<Camera> _cameras = [];
    private readonly List<Layered> _layered = [];
    private readonly SpriteLighting _lighting = new();

    public RColor Clear { get; private set; } = RColor.Black;

    /// <summary>A sprite, transparent mesh or world label to draw in order after the opaque meshes.</summary>
    private readonly record struct Layered(int Order, float Distance, int Index, Component What);

    public void Draw(World world)
    {
        _cameras.Clear();
        foreach (var camera in world.Active<Camera>()) _cameras.Add(camera);
        // Stable, as cameras of equal depth draw in scene order.
        for (var i = 1; i < _cameras.Count; i++)
            for (var j = i; j > 0 && ByDepth(_cameras[j - 1], _cameras[j]) > 0; j--)
                (_cameras[j - 1], _cameras[j]) = (_cameras[j], _cameras[j - 1]);
        var first = true;
        foreach (var camera in _cameras)
        {
            if (first && camera.clearBackground) Raylib.ClearBackground(Colors.ToRaylib(camera.backgroundColor));
            first = false;
            if (textures.Get(camera.backgroundTexture) is { } background)
                Raylib.DrawTexturePro(background, new Rectangle(0, 0, background.Width, background.Height),
                    new Rectangle(0, 0, world.Screen.Width, world.Screen.Height), Vector2.Zero, 0, RColor.White);
            DrawCamera(world, camera);
        }
    }

    private void DrawCamera(World world, Camera camera)
    {
        var t = camera.Transform;
        var view = new Camera3D
        {
            Position = Colors.Mirror(t.Position),
            Target = Colors.Mirror(t.Position + t.Forward),
            Up = Colors.Mirror(t.Up),
            FovY = camera.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Raylib.BeginMode3D(view);
        if (camera.customProjection is { } projection)
        {
            // Our projections take z forward; raylib's view looks down -z, so mirror z first.
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateScale(1, 1, -1) * projection));
        }
        Rlgl.DisableBackfaceCulling();
        var eye = t.Position;
        _lighting.Gather(world);

        foreach (var renderer in world.Active<MeshRenderer>())
            if (!renderer.transparent && camera.DrawsLayer(renderer.layer)) DrawMesh(world, renderer);

        _layered.Clear();
        foreach (var sprite in world.Active<SpriteRenderer>())
            if (camera.DrawsLayer(sprite.layer))
                _layered.Add(new Layered(sprite.sortingOrder, Vector3.Distance(eye, sprite.Transform.Position), _layered.Count, sprite));
        foreach (var renderer in world.Active<MeshRenderer>())
            if (renderer.transparent && camera.DrawsLayer(renderer.layer))
                _layered.Add(new Layered(renderer.sortingOrder, Vector3.Distance(eye, renderer.Transform.Position), _layered.Count, renderer));
        // Labels have no layer of their own: they stand on the default one, so a camera for other layers skips them.
        foreach (var label in world.Active<TextLabel>())
            if (camera.DrawsLayer("Default") && label.SceneObject.GetComponentInParent<Canvas>() is null)
                _layered.Add(new Layered(int.MaxValue / 2, Vector3.Distance(eye, label.Transform.Position), _layered.Count, label));

        Rlgl.DisableDepthMask();
        _layered.Sort(BackToFront);
        foreach (var item in _layered)
            switch (item.What)
            {
                case SpriteRenderer sprite:
                    DrawSprite(world, sprite);
                    break;
                case MeshRenderer renderer:
                    // Sprites wait in raylib's batch while a mesh is drawn at once: what came before must reach the screen first.
                    Rlgl.DrawRenderBatchActive();
                    DrawMesh(world, renderer);
                    break;
                case TextLabel label:
                    DrawWorldText(label);
                    break;
            }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    private unsafe void DrawMesh(World world, MeshRenderer renderer)
    {
        if (renderer.mesh is null || meshes.Get(renderer.mesh) is not { } model) return;
        if (TextureCache.IsWaiting(renderer.texture)) return;
        var matrix = Colors.ToRaylib(renderer.Transform.WorldMatrix);
        var texture = textures.Get(renderer.texture);
        var program = renderer.material is { } own ? materials.Begin(own, world) : null;
        for (var i = 0; i < model.MeshCount; i++)
        {
            var material = model.Materials[model.MeshMaterial[i]];
            if (program is { } p) material.Shader = p;
            var map = &material.Maps[(int)MaterialMapIndex.Albedo];
            var keptTexture = map->Texture;
            var keptColor = map->Color;
            if (texture is { } tex) map->Texture = tex;
            map->Color = Multiply(keptColor, Colors.ToRaylib(renderer.color));
            Raylib.DrawMesh(model.Meshes[i], material, matrix);
            map->Texture = keptTexture;
            map->Color = keptColor;
        }
        if (program is not null) materials.End();
    }

    private void DrawSprite(World world, SpriteRenderer sprite)
    {
        var gpu = textures.Get(sprite.texture);
        // A material sprite without a picture is a plain white quad for its shader to colour.
        if (gpu is null && sprite is { material: not null, texture: null }) gpu = PlainWhite;
        if (gpu is not { } picture) return;
        var tint = sprite.lit ? sprite.color * _lighting.TintOf(sprite.Transform) : sprite.color;
        var program = sprite.material is { } material ? materials.Begin(material, world) : null;
        DrawQuad(sprite.Transform, sprite.WorldSize, sprite.pivot, picture, Colors.ToRaylib(tint), flipV: false);
        if (program is not null) materials.End();
    }

    private static Texture2D PlainWhite => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private void DrawWorldText(TextLabel label)
    {
        if (worldText.Get(label) is not { } rt) return;
        var size = new Vector2(rt.Texture.Width, rt.Texture.Height) * label.worldScale;
        DrawQuad(label.Transform, size, new Vector2(0.5f, 0.5f), rt.Texture, RColor.White, flipV: true);
    }

    private static void DrawQuad(Engine.Core.Transform transform, Vector2 size, Vector2 pivot, Texture2D texture, RColor color, bool flipV)
    {
        var x0 = -pivot.X * size.X;
        var x1 = (1 - pivot.X) * size.X;
        var y0 = -pivot.Y * size.Y;
        var y1 = (1 - pivot.Y) * size.Y;
        var world = transform.WorldMatrix;
        Vector3 Corner(float x, float y) => Colors.Mirror(Vector3.Transform(new Vector3(x, y, 0), world));
        var (vTop, vBottom) = flipV ? (1f, 0f) : (0f, 1f);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vertex(Corner(x0, y1), 0, vTop);
        Vertex(Corner(x0, y0), 0, vBottom);
        Vertex(Corner(x1, y0), 1, vBottom);
        Vertex(Corner(x1, y1), 1, vTop);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static RColor Multiply(RColor a, RColor b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}
