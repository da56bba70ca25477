namespace Pelko.Startup;

/// <summary>A language from the publisher's list, checked: its pack can be fetched and kept without touching anything else.</summary>
/// <param name="Name">The display name: the panel's text, the folder of its pack in the bucket, <c>LanguageData.LanguageName</c>.</param>
/// <param name="PictureExtension">The extension, without the dot, of its per-scene text pictures.</param>
/// <param name="PackFolder">Where its pack is kept, relative to the data folder.</param>
public sealed record RemoteLanguage(string Name, string PictureExtension, string PackFolder);
