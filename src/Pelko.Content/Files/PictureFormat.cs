/*
 * Tells which of PictureFile's two walkers accepted the picture.
 */
namespace Pelko.Content.Files;

public enum PictureFormat
{
    Png,
    Jpeg,
}
