namespace Pelko.Languages;

/// <summary>The app's stored settings keys.</summary>
public static class SettingsKeys
{
    /// <summary>Float: the sign video's size setting, 0 to 1.</summary>
    public const string SignSize = "sign_size";

    public const float SignSizeDefault = 0.25f;

    /// <summary>Integer: the <see cref="LanguageCode"/> chosen on the title screen, -1 when none.</summary>
    public const string LanguagePreference = "lan_pref";

    public const int LanguagePreferenceDefault = -1;

    /// <summary>String: the display name of the language last chosen on the start screen, empty when none.</summary>
    public const string StartLanguage = "start_language";
}
