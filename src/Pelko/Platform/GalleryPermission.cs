namespace Pelko.Platform;

/// <summary>Whether the gallery lets the app add a photo.</summary>
public enum GalleryPermission
{
    Granted,
    Denied,
}
