/*
 * Keeps settings in a dictionary and copies them into Flushed on each Flush, so a test can tell
 * values that were only set from values that had been flushed.
 */
using Pelko.Platform;

namespace Pelko.Tests.Startup;

/// <summary>Settings in memory that remember what had been flushed.</summary>
internal sealed class FakeSettingsStore : ISettingsStore
{
    private readonly Dictionary<string, object> _values = [];

    public Dictionary<string, object> Flushed { get; private set; } = [];

    public int Flushes { get; private set; }

    /// <summary>
    /// The stored type must match: after SetInt, GetFloat on the same key returns the default.
    /// </summary>
    public float GetFloat(string key, float defaultValue) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetFloat(string key, float value) => _values[key] = value;

    public void SetInt(string key, int value) => _values[key] = value;

    public void Flush()
    {
        Flushes++;
        Flushed = new Dictionary<string, object>(_values);
    }
}
