namespace Pelko.Languages;

/// <summary>
/// The language choice carried from the start scene into the AR scene for the whole run (never stored): Korean
/// and no remote language name at every start.
/// </summary>
public class LanguageData
{
    public static LanguageCode CurrentLanguageCode = LanguageCode.Korean;

    /// <summary>The chosen remote-listed language's display name while the code is <see cref="LanguageCode.Other"/>, else null.</summary>
    public static string? LanguageName;

    public List<SceneData> scenes = [];

    private LanguageData()
    {
    }
}
