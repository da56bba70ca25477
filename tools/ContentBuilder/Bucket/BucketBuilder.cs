using System.Text.Json;
using ContentBuilder.Art;
using ContentBuilder.Audio;
using Pelko.Book;
using SkiaSharp;

namespace ContentBuilder.Bucket;

/// <summary>The sample cloud bucket's voice packs (the sign videos are written at its root by their own step) and the
/// remote-configuration document that lists the packs.</summary>
internal sealed class BucketBuilder(BuildContext context, NarrationBuilder narration)
{
    public void Run()
    {
        foreach (var language in RemoteLanguage.Sample)
        {
            var format = language.Extension == "jpg" ? SKEncodedImageFormat.Jpeg : SKEncodedImageFormat.Png;
            for (int scene = 1; scene <= Story.SpreadCount; scene++)
                TextPicture.Write(context.OutPath("bucket", language.DisplayName, $"{scene}.{language.Extension}"),
                    context.Story.Scene(scene).Joined(language.StoryLanguage), context.Typeface, format);
            narration.RemoteVoices(language.StoryLanguage, language.DisplayName);
        }
        var list = RemoteLanguage.Sample.Select(l => new[] { l.DisplayName, l.Extension }).ToArray();
        var doc = new Dictionary<string, object>
        {
            ["parameters"] = new Dictionary<string, string> { ["languages"] = JsonSerializer.Serialize(list, Json) },
        };
        File.WriteAllText(context.OutPath("remote-config.json"), JsonSerializer.Serialize(doc, new JsonSerializerOptions(Json) { WriteIndented = true }) + "\n");
        context.Log("bucket voice packs and remote configuration");
    }

    /// <summary>Writes non-ASCII letters as they are ("Français"), not as escapes.</summary>
    private static readonly JsonSerializerOptions Json = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
}
