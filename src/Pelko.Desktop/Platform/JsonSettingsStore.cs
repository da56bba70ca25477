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
/// mid-flush leaves the old file. A file that is not a JSON object (or far too long for settings), and a folder
/// where the file belongs, are renamed to "settings.json.bad" with an error line and the defaults apply; a file that
/// cannot be opened is left as it is, the run goes on in memory and nothing is written over it. Whatever keeps this
/// run's settings from lasting (that file, a folder that cannot be moved aside or written in) is said once, when the
/// store is made, and added to the <see cref="UnsavedFiles"/> for the start screen; saves that fail after it say no
/// more. Entries of other kinds are kept as they are; reading one as a setting of another type logs a line and gives
/// the default. Main thread.
/// </summary>
public sealed class JsonSettingsStore : ISettingsStore
{
    /// <summary>A settings file is a few hundred bytes; anything far larger is not ours, and is not read into memory.</summary>
    public const int MaxLength = 1024 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };
    private readonly Dictionary<string, object> _values = [];
    private readonly HashSet<string> _reportedTypes = [];
    private readonly Log _log;

    // Set when the file exists but could not be opened: saving would replace what the reader still has there.
    private bool _fileBlocked;

    // Set once a save problem has been said (at start, or by a failed flush), until a flush succeeds.
    private bool _saveProblemTold;

    public JsonSettingsStore(string filePath, Log log, UnsavedFiles? unsaved = null)
    {
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        Read();
        if (!_fileBlocked && AtomicFile.WriteProblem(FilePath) is { } problem)
        {
            _log.Error($"settings cannot be saved to {FilePath} ({problem}): the settings of this run are not kept");
            _saveProblemTold = true;
        }
        if (_fileBlocked || _saveProblemTold) unsaved?.Add(FilePath);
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
        // Said when the store was made: every save would say it again.
        if (_fileBlocked) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            AtomicFile.WriteAllBytes(FilePath, Serialise());
            _saveProblemTold = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_saveProblemTold) _log.Error($"settings not saved to {FilePath}: {e.Message}");
            _saveProblemTold = true;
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
        if (Directory.Exists(FilePath))
        {
            SetAsideUnreadable("a folder stands where the file belongs");
            return;
        }
        if (!File.Exists(FilePath)) return;
        byte[] bytes;
        try
        {
            var length = new FileInfo(FilePath).Length;
            if (length > MaxLength)
            {
                SetAsideUnreadable($"{length} bytes is too long for a settings file");
                return;
            }
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _fileBlocked = true;
            _log.Error($"settings file {FilePath} cannot be opened ({e.Message}): left as it is, using the defaults; the settings of this run are not kept");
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
            SetAsideUnreadable(e.Message);
        }
    }

    /// <summary>Moves what stands at the file's path aside whole; when it cannot be moved it is left, and never saved over.</summary>
    private void SetAsideUnreadable(string why)
    {
        try
        {
            var moved = SetAside.Move(FilePath);
            _log.Error($"settings file {FilePath} is not readable ({why}): kept as {Path.GetFileName(moved)}, using the defaults");
        }
        catch (Exception moveFault) when (moveFault is IOException or UnauthorizedAccessException)
        {
            _fileBlocked = true;
            _log.Error($"settings file {FilePath} is not readable ({why}) and cannot be moved aside ({moveFault.Message}): left as it is, using the defaults; the settings of this run are not kept");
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
