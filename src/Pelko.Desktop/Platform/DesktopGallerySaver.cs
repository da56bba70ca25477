using Pelko.Engine.Core;
using Pelko.Engine.Rendering;
using Pelko.Platform;

namespace Pelko.Desktop.Platform;

/// <summary>
/// The gallery of the desktop: albums are folders of the reader's pictures folder (<see cref="PhotoAlbum"/>).
/// Writing is allowed when the album's folder can be made and written to; the PNG is then encoded and written on
/// a worker thread, and the outcome reaches the caller on the main thread. A photo that cannot be stored is one
/// error line.
/// </summary>
public sealed class DesktopGallerySaver(PhotoAlbum albums, MainThreadQueue mainThread, Log log) : IGallerySaver
{
    public GalleryPermission SaveImage(CapturedImage image, string album, string fileName, Action<bool, string> onSaved)
    {
        var intended = Path.Combine(albums.FolderOf(album), fileName);
        try
        {
            albums.Prepare(album);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"photo not saved: the album folder {albums.FolderOf(album)} cannot be written: {e.Message}");
            mainThread.Post(() => onSaved(false, intended));
            return GalleryPermission.Denied;
        }
        Task.Run(() =>
        {
            try
            {
                var path = albums.SaveNew(album, fileName, PngEncoder.Encode(image));
                mainThread.Post(() => onSaved(true, path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"photo not saved as {intended}: {e.Message}");
                mainThread.Post(() => onSaved(false, intended));
            }
        });
        return GalleryPermission.Granted;
    }
}
