using Pelko.Languages;
using Pelko.Platform;

namespace Pelko.Tracking;

/// <summary>
/// What the reader is told about the camera and the search for pages, in their language: Korean and sign language read Korean, Spanish reads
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

    /// <summary>The likeliest reason no page is found, as advice; empty for <see cref="ArSearchHint.None"/>.</summary>
    public static string Hint(ArSearchHint hint, LanguageCode language)
    {
        var (korean, english, spanish) = hint switch
        {
            ArSearchHint.TooDark => ("너무 어두워요. 밝은 곳에서 해 보세요.", "It is too dark. Try somewhere brighter.", "Está muy oscuro. Prueba en un lugar con más luz."),
            ArSearchHint.BlurredOrMoving => ("사진이 흐려요. 카메라를 잠깐 멈춰 주세요.", "The picture is blurry. Hold the camera still.", "La imagen está borrosa. Deja la cámara quieta."),
            ArSearchHint.Glare => ("빛이 반사돼요. 책을 조금 기울여 보세요.", "Light is shining on the page. Tilt the book a little.", "La luz se refleja en la página. Inclina un poco el libro."),
            ArSearchHint.TooFarOrSmall => ("너무 멀어요. 책에 조금 더 가까이 가 보세요.", "Too far away. Move closer to the book.", "Estás muy lejos. Acércate al libro."),
            ArSearchHint.PartlyOutOfView => ("책이 화면 밖으로 나갔어요. 두 쪽이 다 보이게 해 주세요.", "The page is cut off. Show both pages whole.", "La página se sale. Muestra las dos páginas enteras."),
            _ => ("", "", ""),
        };
        return language switch
        {
            LanguageCode.Korean or LanguageCode.Sign => korean,
            LanguageCode.Spanish => spanish,
            _ => english,
        };
    }

    /// <summary>Every text, for the check that the packaged font draws them.</summary>
    public static IEnumerable<(string Name, string Text)> All()
    {
        foreach (var language in new[] { LanguageCode.Korean, LanguageCode.English, LanguageCode.Spanish })
        {
            yield return ($"{nameof(TrackerTexts)}.{nameof(CameraUnavailable)} ({language})", CameraUnavailable(language));
            foreach (var hint in Enum.GetValues<ArSearchHint>().Where(h => h != ArSearchHint.None))
                yield return ($"{nameof(TrackerTexts)}.{nameof(Hint)} {hint} ({language})", Hint(hint, language));
        }
    }
}
