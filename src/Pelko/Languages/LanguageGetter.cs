/*
 * Looks up a fixed UI sentence by using a Sentence value as an index into one of three parallel
 * string tables. The static constructor fills the tables, and GetLanguage picks one from the
 * language code, by default the shared LanguageData.CurrentLanguageCode. That code is read on each
 * call and no result is cached, so a label such as SentenceLabel keeps its old text after a
 * language change until it asks again.
 */
using Pelko.Languages;

namespace Base;

/// <summary>The app's localised UI sentences in English, Spanish and Korean, filled once before first use.</summary>
public static class LanguageGetter
{
    public static string[] LanguageEnglish;
    public static string[] LanguageSpanish;
    public static string[] LanguageKorean;

    /// <summary>
    /// The runtime runs this once, before the first access to a static member, so callers need no
    /// setup call and find the tables filled.
    /// </summary>
    static LanguageGetter()
    {
        // Entry order is the contract: position n here, in Spanish and in Korean must hold the
        // sentence whose Sentence value is n. Inserting or removing an entry in one table alone
        // shifts its later sentences.
        LanguageEnglish =
        [
            "Language\nSettings",
            "Story of Pelko",
            "Touch to Start!",
            "Learn the Bible Story with Augmented Reality",
            "Okay!",
            "Avoid bumping\ninto your surroundings\nwhile using the AR.",
            "Please help the children\nif they have difficulty\nin using the AR~!",
            "Place the camera of your mobile phone\nonto the book!",
            "Just\na minute!",
            "Select pirate knife!",
            "Loading...",
            "Play in a bright environment without shadow.\nWhen page is not recognized, try take from the page front.",
        ];
        LanguageSpanish =
        [
            "Ajustes\nde idioma",
            "Historia de Pelko",
            "Toque para empezar!",
            "Aprenda Historia de la Biblia de Realidad Aumentada",
            "Ok!",
            "Tenga cuidado para\nevitar de chocar contra los\nalrededores, mientras está usando\nel contenido de la RA.",
            "Si los niños tienen\ndificultades para usar la RA,\n¡por favor ayúdelos~!",
            "¡Ponga la cámara de su celuar sobre el libro!",
            "Un minuto!",
            "Seleccione cuchillo pirata!",
            "Cargando...",
            "Juega en un ambiente brillante sin sombras.\nCuando no se reconoce la página, intente tomar desde el frente de la página",
        ];
        LanguageKorean =
        [
            "언어 설정",
            "Pelko 이야기",
            "고래를 눌러봐!",
            "증강현실로 배우는 성경이야기",
            "알겠습니다!",
            "증강현실 콘텐츠를 이용할 땐\n주변과 부딪히지 않게 조심하세요.",
            "어린이가\n증강현실 이용을 어려워하면\n주변 어른들이 도와주세요~!",
            "카메라로 동화책을 비춰주세요",
            "잠깐만!",
            "해적칼을 클릭하세요!",
            "로딩중...",
            "그림자가 지지 않는 밝은 환경에서 실행해주세요.\n증강현실이 인식되지 않을 땐 페이지를 정면에서 비춰주세요.",
        ];
    }

    /// <summary>
    /// The values are array positions: UI_LOADING = 10 picks the eleventh entry, "Loading..." in
    /// English and "Cargando..." in Spanish. A new member needs an entry at its index in all three
    /// tables.
    /// </summary>
    public enum Sentence
    {
        Title_LanguageSettings = 0,
        Title_Pelko = 1,
        Title_TouchHere = 2,
        Title_LearnTheBibleStoryWithAR = 3,
        UI_OK = 4,
        UI_WARN_1 = 5,
        UI_WARN_2 = 6,
        UI_FOCUS_YOUR_BOOK = 7,
        UI_JUST_A_MIN = 8,
        MAIN_PIRATE_KNIFE = 9,
        UI_LOADING = 10,
        UI_FOCUS = 11,
    }

    /// <summary>The sentence in the current language.</summary>
    public static string GetLanguage(Sentence sentence) => GetLanguage(sentence, LanguageData.CurrentLanguageCode);

    /// <summary>Korean and sign language read Korean, Spanish reads Spanish, every other code reads English.</summary>
    public static string GetLanguage(Sentence sentence, LanguageCode languageCode)
    {
        // The default arm takes English, Other and undefined codes, so a table is always chosen.
        var table = languageCode switch
        {
            LanguageCode.Korean or LanguageCode.Sign => LanguageKorean,
            LanguageCode.Spanish => LanguageSpanish,
            _ => LanguageEnglish,
        };
        // A value outside 0 to 11 throws IndexOutOfRangeException.
        return table[(int)sentence];
    }
}
