using Pelko.Engine.Rendering;

namespace Pelko.Platform;

/// <summary>Keeps the reader's photos in an album of the device's picture collection.</summary>
public interface IGallerySaver
{
    /// <summary>
    /// Stores <paramref name="image"/> in <paramref name="album"/> under <paramref name="fileName"/>, encoded by the
    /// name's extension, and returns at once whether writing there is allowed. Called on the main thread; the image
    /// is not used after the call returns. <paramref name="onSaved"/> later gets the outcome (stored, and the full
    /// path) on the main thread.
    /// </summary>
    GalleryPermission SaveImage(CapturedImage image, string album, string fileName, Action<bool, string> onSaved);
}
