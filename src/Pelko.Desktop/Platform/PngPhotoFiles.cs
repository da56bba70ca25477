using Pelko.Engine.Rendering;
using Pelko.Files;
using Pelko.Platform;

namespace Pelko.Desktop.Platform;

/// <summary>Writes captured frames as PNG files, whole: under a temporary name first, then renamed into place.</summary>
public sealed class PngPhotoFiles : IPhotoFiles
{
    public bool WritePng(CapturedImage image, string path, out string problem)
    {
        problem = "";
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            AtomicFile.WriteAllBytes(full, PngEncoder.Encode(image));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }
}
