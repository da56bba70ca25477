namespace Pelko.Languages;

/// <summary>The app's stored settings: the only two keys it uses.</summary>
public static class SettingsKeys
{
    /// <summary>Float: the sign video's size setting, 0 to 1.</summary>
    public const string SignSize = "sign_size";

    public const float SignSizeDefault = 0.25f;

    /// <summary>Integer: the <see cref="LanguageCode"/> chosen on the title screen, -1 when none.</summary>
    public const string LanguagePreference = "lan_pref";

    public const int LanguagePreferenceDefault = -1;
}
