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
    // Whether the depth buffer holds more than its clear this frame: until then sprites need no depth test.
    private bool _depthWritten;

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
            if (first) _depthWritten = !camera.clearBackground;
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
            if (!renderer.transparent && camera.DrawsLayer(renderer.layer)) _depthWritten |= DrawMesh(world, renderer);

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

    private unsafe bool DrawMesh(World world, MeshRenderer renderer)
    {
        if (renderer.mesh is null || meshes.Get(renderer.mesh) is not { } model) return false;
        if (TextureCache.IsWaiting(renderer.texture)) return false;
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
        return true;
    }

    private void DrawSprite(World world, SpriteRenderer sprite)
    {
        var gpu = textures.Get(sprite.texture);
        // A material sprite without a picture is a plain white quad for its shader to colour.
        if (gpu is null && sprite is { material: not null, texture: null }) gpu = PlainWhite;
        if (gpu is not { } picture) return;
        var tint = sprite.lit ? sprite.color * _lighting.TintOf(sprite.Transform) : sprite.color;
        var program = sprite.material is { } material ? materials.Begin(material, world) : null;
        // A shader may colour where the picture is clear.
        var cover = program is null ? textures.CoverOf(sprite.texture) : null;
        // A picture without alpha (a page's paper) drawn plainly: no blending, and no depth test while nothing
        // in the depth buffer could hide it, lets a software renderer skip what the sprite covers beneath it.
        var opaque = program is null && !_depthWritten && tint.A >= 1 && picture.Format == PixelFormat.UncompressedR8G8B8;
        if (opaque)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Rlgl.DisableDepthTest();
        }
        DrawQuad(sprite.Transform, sprite.WorldSize, sprite.pivot, picture, Colors.ToRaylib(tint), flipV: false, cover);
        if (opaque)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Rlgl.EnableDepthTest();
        }
        if (program is not null) materials.End();
    }

    private static Texture2D PlainWhite => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private void DrawWorldText(TextLabel label)
    {
        if (worldText.Get(label) is not { } rt) return;
        var size = new Vector2(rt.Texture.Width, rt.Texture.Height) * label.worldScale;
        DrawQuad(label.Transform, size, new Vector2(0.5f, 0.5f), rt.Texture, RColor.White, flipV: true, cover: null);
    }

    /// <summary>
    /// The picture on a quad in the object's plane; with a cover, only the cover's rectangles of it, whose shared
    /// edges are the same points so no pixel between them is left out or drawn twice.
    /// </summary>
    private static void DrawQuad(Engine.Core.Transform transform, Vector2 size, Vector2 pivot, Texture2D texture, RColor color, bool flipV, SpriteCover? cover)
    {
        var x0 = -pivot.X * size.X;
        var width = size.X;
        // v runs down the picture, from its top edge.
        var top = (1 - pivot.Y) * size.Y;
        var height = -size.Y;
        var world = transform.WorldMatrix;
        Vector3 Corner(float u, float v) => Colors.Mirror(Vector3.Transform(new Vector3(x0 + u * width, top + v * height, 0), world));
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        if (cover is null) Part(0, 0, 1, 1);
        else
            for (var i = 0; i < cover.Parts.Count; i++)
            {
                var (u0, v0, u1, v1) = cover.Parts[i];
                Part(u0, v0, u1, v1);
            }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Part(float u0, float v0, float u1, float v1)
        {
            Vertex(Corner(u0, v0), u0, flipV ? 1 - v0 : v0);
            Vertex(Corner(u0, v1), u0, flipV ? 1 - v1 : v1);
            Vertex(Corner(u1, v1), u1, flipV ? 1 - v1 : v1);
            Vertex(Corner(u1, v0), u1, flipV ? 1 - v0 : v0);
        }
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static RColor Multiply(RColor a, RColor b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}
