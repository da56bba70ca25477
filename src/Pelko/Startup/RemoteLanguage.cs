using System.Globalization;

namespace Pelko.Startup;

/// <summary>A language from the publisher's list, checked: its pack can be fetched and kept without touching anything else.</summary>
/// <param name="Name">The display name: the panel's text, the folder of its pack in the bucket, <c>LanguageData.LanguageName</c>.</param>
/// <param name="PictureExtension">The extension, without the dot, of its per-scene text pictures.</param>
/// <param name="PackFolder">Where its pack is kept, relative to the data folder.</param>
public sealed record RemoteLanguage(string Name, string PictureExtension, string PackFolder)
{
    /// <summary>The pack's 20 files, in the order they are fetched: 1.EXT, 1.ogg, 2.EXT, 2.ogg … 10.EXT, 10.ogg.</summary>
    public IReadOnlyList<string> PackFiles => Enumerable.Range(1, 10)
        .SelectMany(n => new[] { n.ToString(CultureInfo.InvariantCulture) + "." + PictureExtension, n.ToString(CultureInfo.InvariantCulture) + ".ogg" })
        .ToArray();

    /// <summary>The captions a pack may carry beside its voices: 1.txt … 10.txt, each optional.</summary>
    public IReadOnlyList<string> CaptionFiles => Enumerable.Range(1, 10).Select(n => n.ToString(CultureInfo.InvariantCulture) + ".txt").ToArray();

    /// <summary>The pack to fetch for this language.</summary>
    public LanguagePack Pack => new(Name, PackFolder, PackFiles, CaptionFiles);
}
