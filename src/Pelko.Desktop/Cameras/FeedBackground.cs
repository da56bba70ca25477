using Pelko.Engine.Rendering;

namespace Pelko.Desktop.Cameras;

/// <summary>
/// The camera's picture behind the AR scene: the AR camera (the world's main camera) shows the picture the newest
/// pose was found in, cropped to cover the window, with the lens's projection, so the scene sits on the page it was
/// measured on. Threads: main thread only; pictures reach it from the capture thread or the desk's worker through
/// their owners, never directly.
/// </summary>
internal sealed class FeedBackground
{
    /// <summary>
    /// Pictures kept so the AR view can show the one the newest pose was found in: a fifth of a second at 30 frames a
    /// second, twice the slowest result measured with the machine loaded (100 ms). Each is a whole camera picture
    /// (1.2 MB at 640 × 480, 3.7 MB at 1280 × 720), and the ring they come from holds twice as many.
    /// </summary>
    public const int KeptImages = 6;

    private readonly LinkedList<CameraImage> _recent = new();
    private readonly Engine.Assets.Texture _texture = new() { Name = "camera feed" };
    private byte[]? _cropped;

    /// <summary>The picture shown last; null before the first or after <see cref="Clear"/>.</summary>
    public CameraImage? Shown { get; private set; }

    /// <summary>The part of <see cref="Shown"/> that covers the window.</summary>
    public (int X, int Y, int Width, int Height) Crop { get; private set; }

    public void Keep(CameraImage image)
    {
        _recent.AddLast(image);
        while (_recent.Count > KeptImages) _recent.RemoveFirst();
    }

    /// <summary>Sets the camera's background and projection to the picture taken at <paramref name="applied"/> (the newest when it is not kept).</summary>
    public void Show(Camera camera, TimeSpan? applied, int screenWidth, int screenHeight)
    {
        if (_recent.Count == 0) return;
        var image = Taken(applied) ?? _recent.Last!.Value;
        var crop = ArGeometry.CoverCrop(image.Width, image.Height, screenWidth, screenHeight);
        // Pictures of a still desk share their pixels, which are on the GPU already.
        if (!ReferenceEquals(image.Rgba, Shown?.Rgba) || crop != Crop)
        {
            Shown = image;
            Crop = crop;
            var pixels = image.Rgba;
            if (crop != (0, 0, image.Width, image.Height))
            {
                // The texture holds on to the buffer it is given, so the crop goes into one kept for it alone.
                if (_cropped?.Length != crop.Width * crop.Height * 4) _cropped = new byte[crop.Width * crop.Height * 4];
                FramePixels.Crop(image.Rgba, image.Width, crop, _cropped);
                pixels = _cropped;
            }
            _texture.SetPixels(crop.Width, crop.Height, pixels);
        }
        camera.backgroundTexture = _texture;
        camera.customProjection = ArGeometry.Projection(image.Intrinsics, crop, camera.nearClip, camera.farClip);
    }

    /// <summary>The newest kept picture taken at that time; a loop, as it runs every frame.</summary>
    private CameraImage? Taken(TimeSpan? applied)
    {
        for (var node = _recent.Last; node is not null; node = node.Previous)
            if (node.Value.Timestamp == applied) return node.Value;
        return null;
    }

    /// <summary>Forgets the pictures when the camera is let go.</summary>
    public void Clear()
    {
        _recent.Clear();
        Shown = null;
    }
}
