using System.Globalization;

namespace Pelko.Book;

/// <summary>Where the content folder keeps each kind of file, and the fixed sets of files the app relies on.</summary>
public static class ContentLayout
{
    /// <summary>Width of a printed page (A5), as each image target records it.</summary>
    public const float PageWidthMetres = 0.148f;

    public const string FontFile = "fonts/NanumGothicBold.ttf";
    public const string StoryFile = "story/story.json";
    public const string RemoteConfigFile = "remote-config.json";
    public const string TargetsFile = "print/pages/targets.json";
    public const string BookPdf = "print/book.pdf";
    public const string BucketFolder = "bucket";

    /// <summary>The short sounds under audio/sfx/, without their ".ogg".</summary>
    public static readonly string[] SoundEffects = ["click", "shutter", "knife_draw", "scream", "whale_call_1", "whale_call_2", "whale_call_3"];

    /// <summary>The sign-language videos at the bucket's root, without their ".mp4": one per narrated scene, then "a" for the closing text.</summary>
    public static IReadOnlyList<string> SignVideoNames { get; } =
        Enumerable.Range(1, Story.NarratedScenes).Select(n => n.ToString(CultureInfo.InvariantCulture)).Append("a").ToArray();

    /// <summary>The file name of a narration clip; clips are numbered from 1 in playing order.</summary>
    public static string NarrationClipName(int scene, int clip) => $"{scene}_{clip}.ogg";

    public static string NarrationClip(string language, int scene, int clip) => $"audio/narration/{language}/{NarrationClipName(scene, clip)}";

    /// <summary>The background music of a scene (1–10; there is no entry 0).</summary>
    public static string Music(int scene) => $"audio/music/bgm{scene}.ogg";

    public static string SoundEffect(string name) => $"audio/sfx/{name}.ogg";
}
