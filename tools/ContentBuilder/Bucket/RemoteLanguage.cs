namespace ContentBuilder.Bucket;

/// <summary>A language of the sample bucket: its display name (also its folder), story language and picture format.</summary>
internal sealed record RemoteLanguage(string DisplayName, string StoryLanguage, string Extension)
{
    public static readonly RemoteLanguage[] Sample =
    [
        new("Fran\u00E7ais", "fr", "jpg"),
        new("Deutsch", "de", "png"),
    ];
}
