using Raylib_cs;

namespace Pelko.Desktop.Host;

/// <summary>The window's icon in several sizes (the content's icons folder), so the desktop picks a sharp one.</summary>
internal static class WindowIcon
{
    private static readonly int[] Sizes = [16, 32, 48, 64, 128, 256];

    /// <summary>Sets the icon from the PNGs found; null when it was set, otherwise why not.</summary>
    public static unsafe string? Set(string contentRoot)
    {
        var images = new List<Image>();
        try
        {
            foreach (var size in Sizes)
            {
                var path = Path.Combine(contentRoot, "icons", $"pelko-{size}.png");
                if (!File.Exists(path)) continue;
                var image = Raylib.LoadImage(path);
                if (image.Width == 0) continue;
                // GLFW takes 32-bit RGBA pixels for the window manager's icon property.
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                images.Add(image);
            }
            if (images.Count == 0) return $"no icon in {Path.Combine(contentRoot, "icons")}";
            var array = images.ToArray();
            fixed (Image* first = array) Raylib.SetWindowIcons(first, array.Length);
            return null;
        }
        finally
        {
            foreach (var image in images) Raylib.UnloadImage(image);
        }
    }
}
