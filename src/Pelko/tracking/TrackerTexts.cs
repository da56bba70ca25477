using Pelko.Languages;

namespace Pelko.Tracking;

/// <summary>
/// What the reader is told about the camera, in their language: Korean and sign language read Korean, Spanish reads
/// Spanish, every other language reads English (as the app's other sentences do).
/// </summary>
public static class TrackerTexts
{
    public static string CameraUnavailable(LanguageCode language) => language switch
    {
        LanguageCode.Korean or LanguageCode.Sign => "카메라를 쓸 수 없어서\n책상 위의 책을 대신 보여 줄게요.",
        LanguageCode.Spanish => "No se puede usar la cámara.\nMira el libro sobre la mesa.",
        _ => "The camera cannot be used.\nHere is the book on a desk instead.",
    };

    /// <summary>Every text, for the check that the packaged font draws them.</summary>
    public static IEnumerable<(string Name, string Text)> All()
    {
        foreach (var language in new[] { LanguageCode.Korean, LanguageCode.English, LanguageCode.Spanish })
            yield return ($"{nameof(TrackerTexts)}.{nameof(CameraUnavailable)} ({language})", CameraUnavailable(language));
    }
}
