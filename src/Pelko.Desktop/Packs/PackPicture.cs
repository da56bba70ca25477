using Pelko.Book;
using Pelko.Content.Files;
using Raylib_cs;

namespace Pelko.Desktop.Packs;

/// <summary>A pack's text picture: checked as the app reads it, and fitted to the card's size.</summary>
internal static class PackPicture
{
    /// <summary>The longest side the app takes, as the reading's own picture loader.</summary>
    public const int MostPixels = 4096;

    /// <summary>Null when the file is a whole PNG or JPEG the reading shows unstretched, otherwise why it is not.</summary>
    public static string? Problem(string path)
    {
        if (PictureFile.Read(path, out var problem) is not { } info) return problem;
        if (info.Width > MostPixels || info.Height > MostPixels) return $"{info.Width}×{info.Height} is larger than {MostPixels}×{MostPixels}";
        return TextCardSize.ProportionProblem(info.Width, info.Height) is { } proportions ? proportions + ": the panel would show it squeezed" : null;
    }

    /// <summary>
    /// Writes <paramref name="source"/> as a PNG card at <paramref name="target"/>: scaled to the card's width (or
    /// down to its greatest height), centred on a transparent card when it is not of the card's proportions.
    /// </summary>
    /// <returns>Null when done, otherwise why the source cannot be a card.</returns>
    public static string? Fit(string source, string target)
    {
        if (PictureFile.Read(source, out var problem) is not { } info) return problem;
        if (info.Width > MostPixels || info.Height > MostPixels) return $"{info.Width}×{info.Height} is larger than {MostPixels}×{MostPixels}";
        var image = Raylib.LoadImageFromMemory(info.Format == PictureFormat.Png ? ".png" : ".jpg", File.ReadAllBytes(source));
        if (image.Width == 0 || image.Height == 0) return "does not decode";
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var scale = Math.Min(TextCardSize.Width / (double)image.Width, TextCardSize.MaxHeight / (double)image.Height);
            var (width, height) = (Math.Max(1, (int)Math.Round(image.Width * scale)), Math.Max(1, (int)Math.Round(image.Height * scale)));
            Raylib.ImageResize(ref image, width, height);
            var card = Raylib.GenImageColor(TextCardSize.Width, Math.Clamp(height, TextCardSize.MinHeight, TextCardSize.MaxHeight), Color.Blank);
            try
            {
                var at = new Rectangle((card.Width - width) / 2, (card.Height - height) / 2, width, height);
                Raylib.ImageDraw(ref card, image, new Rectangle(0, 0, width, height), at, Color.White);
                return Raylib.ExportImage(card, target) ? null : $"{target} could not be written";
            }
            finally
            {
                Raylib.UnloadImage(card);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
