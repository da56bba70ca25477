using Pelko.Engine.Rendering;
using Pelko.Platform;

namespace Pelko.Tests.Reading;

/// <summary>Records what it is handed; the test answers the callback when it likes.</summary>
internal sealed class FakeGallerySaver : IGallerySaver
{
    public GalleryPermission Permission { get; set; } = GalleryPermission.Granted;

    public List<(CapturedImage Image, string Album, string FileName, Action<bool, string> OnSaved)> Saves { get; } = [];

    public GalleryPermission SaveImage(CapturedImage image, string album, string fileName, Action<bool, string> onSaved)
    {
        Saves.Add((image, album, fileName, onSaved));
        return Permission;
    }
}
