using Pelko.Engine.Assets;
using Pelko.Engine.Core;
using Raylib_cs;

namespace Pelko.Desktop.Rendering;

/// <summary>GPU copies of the app's textures, made on first draw and made again when a texture's picture changes.</summary>
internal sealed class TextureCache(Log log) : IDisposable
{
    private readonly Dictionary<Texture, (Texture2D Gpu, int Version)> _loaded = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Texture> _failed = new(ReferenceEqualityComparer.Instance);

    public Texture2D? Get(Texture? texture)
    {
        if (texture is null || _failed.Contains(texture)) return null;
        // A texture still waiting for its first picture (a video before its first frame) is simply not drawn yet.
        if (texture.Rgba is null && texture.Encoded is null && texture.FilePath is null) return null;
        if (_loaded.TryGetValue(texture, out var known) && known.Version == texture.Version) return known.Gpu;
        if (texture.Rgba is { } rgba && _loaded.TryGetValue(texture, out var existing)
            && existing.Gpu.Width == texture.Width && existing.Gpu.Height == texture.Height)
        {
            Raylib.UpdateTexture(existing.Gpu, rgba);
            _loaded[texture] = (existing.Gpu, texture.Version);
            return existing.Gpu;
        }
        if (_loaded.Remove(texture, out var stale)) Raylib.UnloadTexture(stale.Gpu);
        var gpu = Load(texture);
        if (gpu is null)
        {
            _failed.Add(texture);
            log.Error($"picture {texture.FilePath ?? texture.Name} could not be decoded");
            return null;
        }
        _loaded[texture] = (gpu.Value, texture.Version);
        return gpu;
    }

    private static Texture2D? Load(Texture texture)
    {
        Image image;
        if (texture.Rgba is { } rgba)
        {
            unsafe
            {
                fixed (byte* p = rgba)
                {
                    var id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                    if (id == 0) return null;
                    var frame = new Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    // Camera and video frames are stretched to the window: smooth them.
                    Raylib.SetTextureFilter(frame, TextureFilter.Bilinear);
                    return frame;
                }
            }
        }
        if (texture.Encoded is { } bytes)
            image = Raylib.LoadImageFromMemory(bytes.Length > 1 && bytes[0] == 0x89 ? ".png" : ".jpg", bytes);
        else if (texture.FilePath is { } path)
            image = Raylib.LoadImage(path);
        else return null;
        if (image.Width == 0) return null;
        var gpuTexture = Raylib.LoadTextureFromImage(image);
        Raylib.GenTextureMipmaps(ref gpuTexture);
        Raylib.UnloadImage(image);
        if (gpuTexture.Id == 0) return null;
        Raylib.SetTextureFilter(gpuTexture, TextureFilter.Trilinear);
        return gpuTexture;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _loaded.Values) Raylib.UnloadTexture(gpu);
        _loaded.Clear();
    }
}
