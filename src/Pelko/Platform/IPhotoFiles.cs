using Pelko.Engine.Rendering;

namespace Pelko.Platform;

/// <summary>Writes captured pictures as files.</summary>
public interface IPhotoFiles
{
    /// <summary>
    /// Writes <paramref name="image"/> as a PNG file at <paramref name="path"/>, replacing an earlier one whole: a
    /// reader of the old file keeps reading the old picture. False, with the reason, when it cannot be written.
    /// </summary>
    bool WritePng(CapturedImage image, string path, out string problem);
}
