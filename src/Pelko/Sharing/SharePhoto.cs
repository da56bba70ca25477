using System.Globalization;
using Pelko.Engine.Core;
using Pelko.Platform;

namespace Pelko.Sharing;

/// <summary>
/// The photo to share: the frame just drawn, written as "Pelko.png" in the cache folder (each photo replaces the
/// last one whole, so a program still reading the previous photo never sees half a file), and the share request
/// that goes with it. Call at the end of a frame, after drawing, on the main thread.
/// </summary>
public static class SharePhoto
{
    public const string FileName = "Pelko.png";
    public const string Subject = "Pelko AR";

    /// <summary>Captures and writes the photo; null, with an error line, when there is no picture to capture or it cannot be written.</summary>
    public static ShareRequest? Take(World world)
    {
        if (world.FrameCapture is not { } capture)
        {
            world.Log.Error("photo not taken: this window cannot read back its picture");
            return null;
        }
        var path = Path.Combine(world.Services.Require<IAppFolders>().CacheFolder, FileName);
        var image = capture.Capture();
        if (!world.Services.Require<IPhotoFiles>().WritePng(image, path, out var problem))
        {
            world.Log.Error($"photo not written to {path}: {problem}");
            return null;
        }
        var today = world.Services.Require<TimeProvider>().GetLocalNow().DateTime;
        return new ShareRequest(path, Subject, today.ToString("d", CultureInfo.CurrentCulture));
    }
}
