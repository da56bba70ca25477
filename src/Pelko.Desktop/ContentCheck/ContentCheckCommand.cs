using Base;
using Pelko.Content.Checking;
using Pelko.Languages;
using Pelko.Tracking;

namespace Pelko.Desktop.ContentCheck;

/// <summary>
/// "pelko content check [DIR]": checks a content folder as this program would use it, scene files naming the
/// app's and the host's component types. Prints one line per problem (on the error writer), or one line saying
/// what was checked.
/// </summary>
public static class ContentCheckCommand
{
    /// <summary>0 when the folder has no problems, 1 when it has any.</summary>
    public static int Run(string contentDir, TextWriter output, TextWriter errors)
    {
        var report = ContentChecker.Check(contentDir, [typeof(ContentCheckCommand).Assembly, typeof(LanguageData).Assembly], AppTexts());
        foreach (var problem in report.Problems) errors.WriteLine(problem);
        if (report.Passed) output.WriteLine(report.Summary);
        return report.Passed ? 0 : 1;
    }

    /// <summary>The UI sentences and the tracker's notices in their three languages, each named.</summary>
    private static IEnumerable<ShownText> AppTexts()
    {
        foreach (var (name, table) in new[]
                 {
                     (nameof(LanguageGetter.LanguageKorean), LanguageGetter.LanguageKorean),
                     (nameof(LanguageGetter.LanguageEnglish), LanguageGetter.LanguageEnglish),
                     (nameof(LanguageGetter.LanguageSpanish), LanguageGetter.LanguageSpanish),
                 })
            for (int i = 0; i < table.Length; i++)
                yield return new ShownText($"{nameof(LanguageGetter)}.{name}[{i}] ({(LanguageGetter.Sentence)i})", table[i]);
        foreach (var (name, text) in TrackerTexts.All()) yield return new ShownText(name, text);
    }
}
