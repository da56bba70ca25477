using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;
using Pelko.Engine.Assets;
using Pelko.Engine.Core;
using Raylib_cs;

namespace Pelko.Desktop.Rendering;

/// <summary>
/// GPU copies of the app's textures, made on first draw and made again when a texture's picture changes. The
/// pictures of a scene's files are decoded ahead on a worker thread (<see cref="Prefetch"/>), so a page's pictures
/// need only their upload when the page is first shown, and the uploads are spread over frames. A picture wanted
/// before its turn comes is read at once rather than after all the others. Of the book's spreads only those near
/// the one being read keep their pictures (<see cref="Spreads"/>): the others' are dropped as the reader turns on,
/// and decoded again ahead when the reader comes near them.
/// </summary>
internal sealed class TextureCache(Log log) : IDisposable
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> PictureFields = new();

    private readonly Dictionary<Texture, (Texture2D Gpu, int Version, SpriteCover? Cover)> _loaded = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Texture> _failed = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, Task<Decoded>> _decoding = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> _ready = [];
    private Task _decoder = Task.CompletedTask;

    public SpreadResidency Spreads { get; } = new();

    /// <summary>
    /// Starts decoding, one after another on a worker thread, the picture files of these textures that are not on
    /// the GPU yet.
    /// </summary>
    public void Prefetch(IEnumerable<Texture> textures)
    {
        foreach (var texture in textures)
        {
            if (!Spreads.IsWanted(texture)) continue;
            if (texture.FilePath is not { } path || texture.Rgba is not null || texture.Encoded is not null) continue;
            if (_loaded.ContainsKey(texture) || _failed.Contains(texture) || _decoding.ContainsKey(texture)) continue;
            var decoded = _decoder.ContinueWith(_ => Decode(path), TaskScheduler.Default);
            _decoder = decoded;
            _decoding[texture] = decoded;
        }
    }

    /// <summary>
    /// Between frames, on the main thread: drops the pictures of spreads the reader has left behind and starts
    /// decoding those of the spreads now near, then uploads pictures whose decoding has finished until
    /// <paramref name="budget"/> is spent.
    /// </summary>
    public void BetweenFrames(TimeSpan budget)
    {
        if (Spreads.Step() is { Count: > 0 } far)
        {
            long bytes = 0;
            foreach (var texture in far) bytes += Drop(texture);
            Prefetch(Spreads.Near);
            if (bytes > 0)
            {
                log.Info($"textures: spread {Spreads.Current + 1} is read; {bytes / 1048576.0:F1} MB of farther spreads' pictures dropped, {ResidentBytes() / 1048576.0:F1} MB on the GPU");
                NativeHeap.TrimSoon();
            }
        }
        if (_decoding.Count == 0) return;
        var started = Stopwatch.GetTimestamp();
        _ready.Clear();
        foreach (var (texture, decoded) in _decoding)
            if (decoded.IsCompleted) _ready.Add(texture);
        foreach (var texture in _ready)
        {
            if (Stopwatch.GetElapsedTime(started) >= budget) return;
            Resolve(texture);
        }
        // The decoded pictures were freed in the worker's arena, where they would stay resident.
        if (_decoding.Count == 0) NativeHeap.TrimSoon();
    }

    /// <summary>Takes the picture off the GPU (or stops waiting for its decoding); the bytes it held there.</summary>
    private long Drop(Texture texture)
    {
        if (_decoding.Remove(texture, out var decoded))
            decoded.ContinueWith(t => t.Result.Unload(), TaskScheduler.Default);
        if (!_loaded.Remove(texture, out var gpu)) return 0;
        // Sprites already queued in this frame's batch may still sample it.
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadTexture(gpu.Gpu);
        return GpuBytes(gpu.Gpu);
    }

    /// <summary>Every texture the scene's components hold, on active objects or not: fields of pictures and materials.</summary>
    public static IEnumerable<Texture> InScene(World world) => world.Roots.SelectMany(InScene);

    /// <summary>Every texture the components of this object and its descendants hold, active or not.</summary>
    public static IEnumerable<Texture> InScene(SceneObject root)
    {
        foreach (var component in root.GetComponentsInChildren<Component>(includeInactive: true))
            foreach (var field in PictureFields.GetOrAdd(component.GetType(), FieldsOf))
                switch (field.GetValue(component))
                {
                    case Texture texture:
                        yield return texture;
                        break;
                    case Engine.Assets.Material material:
                        foreach (var texture in material.Textures.Values) yield return texture;
                        break;
                    case IEnumerable many:
                        foreach (var texture in many.OfType<Texture>()) yield return texture;
                        break;
                }
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (field.FieldType == typeof(Texture) || field.FieldType == typeof(Engine.Assets.Material) || typeof(IEnumerable<Texture>).IsAssignableFrom(field.FieldType))
                    fields.Add(field);
        return fields.ToArray();
    }

    /// <summary>
    /// Whether the texture still waits for its first picture (a video before its first frame): what shows it is not
    /// drawn yet, rather than drawn as a blank box.
    /// </summary>
    public static bool IsWaiting(Texture? texture) => texture is { Rgba: null, Encoded: null, FilePath: null };

    /// <summary>The GPU copy of a picture being drawn this frame, made or brought up to date first. Main thread.</summary>
    public Texture2D? Get(Texture? texture)
    {
        if (texture is null) return null;
        Spreads.Drawn(texture);
        return Resolve(texture);
    }

    private Texture2D? Resolve(Texture texture)
    {
        if (_failed.Contains(texture) || IsWaiting(texture)) return null;
        if (_loaded.TryGetValue(texture, out var known) && known.Version == texture.Version) return known.Gpu;
        if (texture.Rgba is { } rgba && _loaded.TryGetValue(texture, out var existing)
            && existing.Gpu.Width == texture.Width && existing.Gpu.Height == texture.Height)
        {
            Raylib.UpdateTexture(existing.Gpu, rgba);
            _loaded[texture] = (existing.Gpu, texture.Version, null);
            return existing.Gpu;
        }
        if (_loaded.Remove(texture, out var stale)) Raylib.UnloadTexture(stale.Gpu);
        var (gpu, cover) = _decoding.Remove(texture, out var decoded) ? FromDecoded(texture, decoded) : Load(texture);
        if (gpu is null)
        {
            _failed.Add(texture);
            log.Error($"picture {texture.FilePath ?? texture.Name} could not be decoded");
            return null;
        }
        _loaded[texture] = (gpu.Value, texture.Version, cover);
        return gpu;
    }

    /// <summary>The parts of a picture drawn this frame that show; null when the whole of it is drawn.</summary>
    public SpriteCover? CoverOf(Texture? texture) =>
        texture is not null && _loaded.TryGetValue(texture, out var known) ? known.Cover : null;

    private static (Texture2D?, SpriteCover?) Load(Texture texture)
    {
        Image image;
        if (texture.Rgba is { } rgba)
        {
            unsafe
            {
                fixed (byte* p = rgba)
                {
                    var id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                    if (id == 0) return (null, null);
                    var frame = new Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    // Camera and video frames are stretched to the window: smooth them.
                    Raylib.SetTextureFilter(frame, TextureFilter.Bilinear);
                    return (frame, null);
                }
            }
        }
        if (texture.Encoded is { } bytes)
            image = DecodeEncoded(bytes);
        else if (texture.FilePath is { } path)
            image = Raylib.LoadImage(path);
        else return (null, null);
        if (image.Width == 0) return (null, null);
        var cover = SpriteCover.Of(image);
        var gpuTexture = Raylib.LoadTextureFromImage(image);
        Raylib.GenTextureMipmaps(ref gpuTexture);
        Raylib.UnloadImage(image);
        if (gpuTexture.Id == 0) return (null, null);
        Raylib.SetTextureFilter(gpuTexture, TextureFilter.Trilinear);
        return (gpuTexture, cover);
    }

    /// <summary>A picture's PNG or JPEG bytes (a downloaded text picture) decoded; an empty image when they cannot be.</summary>
    internal static Image DecodeEncoded(byte[] bytes) =>
        Raylib.LoadImageFromMemory(bytes.Length > 1 && bytes[0] == 0x89 ? ".png" : ".jpg", bytes);

    /// <summary>Worker thread: the picture file with its mipmaps and its cover, ready to upload; an empty image when it cannot be read.</summary>
    private static Decoded Decode(string path)
    {
        var image = Raylib.LoadImage(path);
        if (image.Width == 0) return new Decoded(image, null);
        var cover = SpriteCover.Of(image);
        Raylib.ImageMipmaps(ref image);
        return new Decoded(image, cover);
    }

    /// <summary>A picture decoded ahead of its upload.</summary>
    private readonly record struct Decoded(Image Image, SpriteCover? Cover)
    {
        public void Unload()
        {
            if (Image.Width > 0) Raylib.UnloadImage(Image);
        }
    }

    /// <summary>
    /// A picture decoded ahead is uploaded, unless its file was replaced since. One still waiting its turn behind the
    /// scene's other pictures is read now instead, and its decoding thrown away when it comes.
    /// </summary>
    private static (Texture2D?, SpriteCover?) FromDecoded(Texture texture, Task<Decoded> decoded)
    {
        if (!decoded.IsCompleted)
        {
            decoded.ContinueWith(t => t.Result.Unload(), TaskScheduler.Default);
            return Load(texture);
        }
        if (texture.Rgba is null && texture.Encoded is null) return Upload(decoded.Result);
        decoded.Result.Unload();
        return Load(texture);
    }

    private static (Texture2D?, SpriteCover?) Upload(Decoded decoded)
    {
        if (decoded.Image.Width == 0) return (null, null);
        var gpuTexture = Raylib.LoadTextureFromImage(decoded.Image);
        decoded.Unload();
        if (gpuTexture.Id == 0) return (null, null);
        Raylib.SetTextureFilter(gpuTexture, TextureFilter.Trilinear);
        return (gpuTexture, decoded.Cover);
    }

    /// <summary>The pictures on the GPU now, with the bytes each holds there (its mipmaps included).</summary>
    public IEnumerable<(string Name, int Width, int Height, long Bytes)> Resident() =>
        _loaded.Select(l => (l.Key.FilePath is { } path ? Path.GetRelativePath(Path.GetDirectoryName(Path.GetDirectoryName(path)!)!, path) : l.Key.Name,
            l.Value.Gpu.Width, l.Value.Gpu.Height, GpuBytes(l.Value.Gpu)));

    private long ResidentBytes() => _loaded.Values.Sum(l => GpuBytes(l.Gpu));

    private static long GpuBytes(Texture2D gpu)
    {
        long bytes = 0;
        for (var (w, h, level) = (gpu.Width, gpu.Height, 0); level < Math.Max(1, gpu.Mipmaps); (w, h, level) = (Math.Max(1, w / 2), Math.Max(1, h / 2), level + 1))
            bytes += (long)w * h * 4;
        return bytes;
    }

    public void Dispose()
    {
        foreach (var decoded in _decoding.Values)
            if (decoded.Wait(TimeSpan.FromSeconds(5))) decoded.Result.Unload();
        _decoding.Clear();
        foreach (var (gpu, _, _) in _loaded.Values) Raylib.UnloadTexture(gpu);
        _loaded.Clear();
    }
}
