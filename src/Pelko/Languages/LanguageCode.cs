namespace Pelko.Languages;

/// <summary>The reader's language: narration and UI sentences follow it.</summary>
public enum LanguageCode
{
    Korean = 0,
    English = 1,
    Spanish = 2,
    Sign = 3,
    Other = 4,
}
