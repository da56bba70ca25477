/*
 * Values of different types share one dictionary by key, and a flush copies it to Flushed, so a
 * test can tell what was merely set from what was made lasting.
 */
using Pelko.Platform;

namespace Pelko.Testing;

/// <summary>Settings kept in memory; <see cref="Flushed"/> is what the last flush made lasting.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, object> _values = [];

    public Dictionary<string, object> Flushed { get; private set; } = [];

    public int Flushes { get; private set; }

    /// <summary>
    /// A missing key and a value of another type both give the default: after SetInt("k", 1),
    /// GetFloat("k", 2f) returns 2.
    /// </summary>
    public float GetFloat(string key, float defaultValue) => _values.GetValueOrDefault(key) is float f ? f : defaultValue;

    public int GetInt(string key, int defaultValue) => _values.GetValueOrDefault(key) is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue) => _values.GetValueOrDefault(key) is string s ? s : defaultValue;

    public void SetFloat(string key, float value) => _values[key] = value;

    public void SetString(string key, string value) => _values[key] = value;

    public void SetInt(string key, int value) => _values[key] = value;

    public void Flush()
    {
        Flushes++;
        // Copied, so later sets stay out of Flushed until the next flush.
        Flushed = new Dictionary<string, object>(_values);
    }
}
