using System.Text.Unicode;
using Pelko.Reading;

namespace Pelko.Desktop.Packs;

/// <summary>A pack's caption file, as the reading takes it: UTF-8 text of at most <see cref="Captions.MostTextBytes"/>.</summary>
internal static class PackCaption
{
    public static string? Problem(string path)
    {
        var info = new FileInfo(path);
        if (info.Length > Captions.MostTextBytes) return $"it is larger than {Captions.MostTextBytes / 1024} KB";
        try
        {
            return Utf8.IsValid(File.ReadAllBytes(path)) ? null : "it is not UTF-8 text";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot be read: {e.Message}";
        }
    }
}
