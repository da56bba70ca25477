/*
 * Checks LanguageGetter's sentence lookup in both forms: the one given a language code and the one
 * that reads LanguageData.CurrentLanguageCode. Table holds one row per sentence, and the theory
 * puts each row through seven numeric codes. The other tests pin the size of the table, the
 * failure past its end and the state the run starts in. The current code is static, so a test that
 * sets it has to put it back before another one reads it.
 */
using Base;
using Pelko.Languages;

namespace Pelko.Tests.Languages;

/// <summary>
/// BookControllerTests shares this collection and sets the same static code whenever it builds an
/// ArScene. Run in parallel, it could change the code between the assignment and the read below.
/// </summary>
[Collection(LanguageChoiceCollection.Name)]
public sealed class LanguageGetterTests
{
    /// <summary>Every sentence with its Korean, English and Spanish text.</summary>
    public static readonly TheoryData<LanguageGetter.Sentence, string, string, string> Table = new()
    {
        { LanguageGetter.Sentence.Title_LanguageSettings, "언어 설정", "Language\nSettings", "Ajustes\nde idioma" },
        { LanguageGetter.Sentence.Title_Pelko, "Pelko 이야기", "Story of Pelko", "Historia de Pelko" },
        { LanguageGetter.Sentence.Title_TouchHere, "고래를 눌러봐!", "Touch to Start!", "Toque para empezar!" },
        { LanguageGetter.Sentence.Title_LearnTheBibleStoryWithAR, "증강현실로 배우는 성경이야기", "Learn the Bible Story with Augmented Reality", "Aprenda Historia de la Biblia de Realidad Aumentada" },
        { LanguageGetter.Sentence.UI_OK, "알겠습니다!", "Okay!", "Ok!" },
        { LanguageGetter.Sentence.UI_WARN_1, "증강현실 콘텐츠를 이용할 땐\n주변과 부딪히지 않게 조심하세요.", "Avoid bumping\ninto your surroundings\nwhile using the AR.", "Tenga cuidado para\nevitar de chocar contra los\nalrededores, mientras está usando\nel contenido de la RA." },
        { LanguageGetter.Sentence.UI_WARN_2, "어린이가\n증강현실 이용을 어려워하면\n주변 어른들이 도와주세요~!", "Please help the children\nif they have difficulty\nin using the AR~!", "Si los niños tienen\ndificultades para usar la RA,\n¡por favor ayúdelos~!" },
        { LanguageGetter.Sentence.UI_FOCUS_YOUR_BOOK, "카메라로 동화책을 비춰주세요", "Place the camera of your mobile phone\nonto the book!", "¡Ponga la cámara de su celuar sobre el libro!" },
        { LanguageGetter.Sentence.UI_JUST_A_MIN, "잠깐만!", "Just\na minute!", "Un minuto!" },
        { LanguageGetter.Sentence.MAIN_PIRATE_KNIFE, "해적칼을 클릭하세요!", "Select pirate knife!", "Seleccione cuchillo pirata!" },
        { LanguageGetter.Sentence.UI_LOADING, "로딩중...", "Loading...", "Cargando..." },
        { LanguageGetter.Sentence.UI_FOCUS, "그림자가 지지 않는 밝은 환경에서 실행해주세요.\n증강현실이 인식되지 않을 땐 페이지를 정면에서 비춰주세요.", "Play in a bright environment without shadow.\nWhen page is not recognized, try take from the page front.", "Juega en un ambiente brillante sin sombras.\nCuando no se reconoce la página, intente tomar desde el frente de la página" },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void EachCodeReadsItsLanguagesEntryInBothForms(LanguageGetter.Sentence sentence, string korean, string english, string spanish)
    {
        // Code 3 reads Korean like 0, while 4, 7 and -1 read English, so a rule of "English for
        // all but 0 and 2" would fail on 3. C# does not check a cast from int to an enum, so -1
        // reaches the lookup unchanged.
        var expected = new Dictionary<int, string>
        {
            [0] = korean,
            [1] = english,
            [2] = spanish,
            [3] = korean,
            [4] = english,
            [7] = english,
            [-1] = english,
        };
        var before = LanguageData.CurrentLanguageCode;
        try
        {
            foreach (var (code, text) in expected)
            {
                // Asked before the current code changes: on the turn for 1 the current code is
                // still 0, so a lookup that ignored its argument would return Korean and fail.
                Assert.Equal(text, LanguageGetter.GetLanguage(sentence, (LanguageCode)code));
                LanguageData.CurrentLanguageCode = (LanguageCode)code;
                Assert.Equal(text, LanguageGetter.GetLanguage(sentence));
            }
        }
        finally
        {
            // Runs after a failed assertion too; otherwise the code could stay at 7 and a later
            // test expecting Korean would read English.
            LanguageData.CurrentLanguageCode = before;
        }
    }

    [Fact]
    public void TheTableHasTwelveSentencesInEachLanguage()
    {
        // The enum and the three arrays have to grow together: a new sentence needs a text in each
        // language, a row in Table and a new count here.
        Assert.Equal(12, Enum.GetValues<LanguageGetter.Sentence>().Length);
        Assert.All(new[] { LanguageGetter.LanguageKorean, LanguageGetter.LanguageEnglish, LanguageGetter.LanguageSpanish }, t => Assert.Equal(12, t.Length));
    }

    [Fact]
    public void ASentenceOutsideTheTableFails()
    {
        // With twelve texts the last index is 11, so 12 is the first one outside. Assert.Throws
        // wants this exact exception type, so a guard throwing ArgumentOutOfRangeException would
        // fail here.
        Assert.Throws<IndexOutOfRangeException>(() => LanguageGetter.GetLanguage((LanguageGetter.Sentence)12, LanguageCode.English));
    }

    [Fact]
    public void TheRunStartsInKoreanWithNoLanguageName()
    {
        // Read in a fresh static state: the defaults as declared, which no other test changes for good.
        Assert.Equal(LanguageCode.Korean, LanguageData.CurrentLanguageCode);
        Assert.Null(LanguageData.LanguageName);
        Assert.Equal("고래를 눌러봐!", LanguageGetter.GetLanguage(LanguageGetter.Sentence.Title_TouchHere));
    }
}
