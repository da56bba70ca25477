using System.Globalization;
using System.Text.Json;
using System.Text.Unicode;
using Pelko.Engine.Core;
using Pelko.Files;
using Pelko.Languages;
using Pelko.Platform;

namespace Pelko.Desktop.Platform;

/// <summary>
/// The settings as a small JSON object of numbers and strings in one file ("settings.json" in the config folder).
/// The file is read once, when the store is made (a UTF-8 byte order mark is allowed); writes change the values in
/// memory at once and <see cref="Flush"/> replaces the file whole (temporary file, then rename), so a crash
/// mid-flush leaves the old file. A file that is not a JSON object is renamed to "settings.json.bad" with an error
/// line and the defaults apply; a file that cannot be opened is left as it is, the run goes on in memory and
/// nothing is written over it. Entries of other kinds are kept as they are; reading one as a setting of another
/// type logs a line and gives the default. Main thread.
/// </summary>
public sealed class JsonSettingsStore : ISettingsStore
{
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };
    private readonly Dictionary<string, object> _values = [];
    private readonly HashSet<string> _reportedTypes = [];
    private readonly Log _log;

    // Set when the file exists but could not be opened: saving would replace what the reader still has there.
    private bool _fileBlocked;

    public JsonSettingsStore(string filePath, Log log)
    {
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        Read();
    }

    public string FilePath { get; }

    /// <summary>The stored float, or a stored integer as a float; <paramref name="defaultValue"/> when absent or not a number.</summary>
    public float GetFloat(string key, float defaultValue) => _values.GetValueOrDefault(key) switch
    {
        float f => f,
        int i => i,
        var other => WrongType(key, other, "number", defaultValue),
    };

    /// <summary>The stored integer; <paramref name="defaultValue"/> when absent or not a whole number.</summary>
    public int GetInt(string key, int defaultValue) =>
        _values.GetValueOrDefault(key) is int i ? i : WrongType(key, _values.GetValueOrDefault(key), "whole number", defaultValue);

    /// <summary>The stored string; <paramref name="defaultValue"/> when absent or not a string.</summary>
    public string GetString(string key, string defaultValue) =>
        _values.GetValueOrDefault(key) is string s ? s : WrongType(key, _values.GetValueOrDefault(key), "string", defaultValue);

    public void SetString(string key, string value) => _values[key] = value;

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            _log.Error($"setting {key} not changed: {value} is not a number the settings file can hold");
            return;
        }
        _values[key] = value;
    }

    public void SetInt(string key, int value) => _values[key] = value;

    /// <summary>Writes every value to the file now; a failure is logged and the values stay in memory for the next flush.</summary>
    public void Flush()
    {
        if (_fileBlocked)
        {
            _log.Error($"settings not saved: {FilePath} could not be read and is left as it is");
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            AtomicFile.WriteAllBytes(FilePath, Serialise());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"settings not saved to {FilePath}: {e.Message}");
        }
    }

    private byte[] Serialise()
    {
        using var bytes = new MemoryStream();
        using (var w = new Utf8JsonWriter(bytes, WriterOptions))
        {
            w.WriteStartObject();
            foreach (var (key, value) in _values)
            {
                w.WritePropertyName(key);
                switch (value)
                {
                    case int i: w.WriteNumberValue(i); break;
                    case string text: w.WriteStringValue(text); break;
                    // Always with a decimal point, so the value reads back as a float.
                    case float f: w.WriteRawValue(FloatText(f)); break;
                    case JsonElement other: other.WriteTo(w); break;
                }
            }
            w.WriteEndObject();
        }
        return bytes.ToArray();
    }

    private static string FloatText(float f)
    {
        var text = f.ToString("R", CultureInfo.InvariantCulture);
        return text.Contains('.') || text.Contains('E') ? text : text + ".0";
    }

    private void Read()
    {
        if (!File.Exists(FilePath)) return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _fileBlocked = true;
            _log.Error($"settings file {FilePath} cannot be opened ({e.Message}): left as it is, using the defaults for this run");
            return;
        }
        try
        {
            var text = bytes.AsMemory(bytes.AsSpan().StartsWith(Utf8Bom) ? Utf8Bom.Length : 0);
            // The JSON reader takes bytes that are not UTF-8 inside a string and fails only when the string is read.
            if (!Utf8.IsValid(text.Span)) throw new InvalidDataException("it is not UTF-8 text");
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("it is not a JSON object");
            foreach (var entry in document.RootElement.EnumerateObject()) _values[entry.Name] = Value(entry.Value);
        }
        // InvalidOperationException: a string escape that is no character ("\ud800"), found when the string is read.
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException)
        {
            _values.Clear();
            try
            {
                var moved = SetAside.Move(FilePath);
                _log.Error($"settings file {FilePath} is not readable ({e.Message}): kept as {Path.GetFileName(moved)}, using the defaults");
            }
            catch (Exception moveFault) when (moveFault is IOException or UnauthorizedAccessException)
            {
                _log.Error($"settings file {FilePath} is not readable ({e.Message}) and cannot be moved aside ({moveFault.Message}): using the defaults");
            }
        }
    }

    private T WrongType<T>(string key, object? stored, string wanted, T defaultValue)
    {
        if (stored is not null && _reportedTypes.Add(key))
            _log.Error($"setting {key} in {FilePath} is not a {wanted}: using {defaultValue}");
        return defaultValue;
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private static object Value(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String) return v.GetString()!;
        if (v.ValueKind != JsonValueKind.Number) return v.Clone();
        var raw = v.GetRawText();
        var isWhole = raw.IndexOfAny(['.', 'e', 'E']) < 0;
        if (isWhole && v.TryGetInt32(out var i)) return i;
        return v.TryGetSingle(out var f) && float.IsFinite(f) ? f : v.Clone();
    }
}
