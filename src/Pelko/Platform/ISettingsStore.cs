namespace Pelko.Platform;

/// <summary>The app's key-value settings. Written values are read back at once; <see cref="Flush"/> makes them last. Main thread.</summary>
public interface ISettingsStore
{
    float GetFloat(string key, float defaultValue);

    int GetInt(string key, int defaultValue);

    string GetString(string key, string defaultValue);

    void SetFloat(string key, float value);

    void SetInt(string key, int value);

    void SetString(string key, string value);

    /// <summary>Writes the values to lasting storage now.</summary>
    void Flush();
}
