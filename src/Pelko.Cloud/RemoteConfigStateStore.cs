using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Pelko.Files;

namespace Pelko.Cloud;

/// <summary>Loads and saves a <see cref="RemoteConfigState"/> as JSON in the data folder, replacing the file atomically.</summary>
internal sealed class RemoteConfigStateStore
{
    public const string FileName = "remote-config.json";

    private const long MaxBytes = 4L * RemoteConfigDocument.MaxBytes;

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
    };

    private readonly string _source;
    private readonly Action<string>? _logError;
    private bool _saveFailureTold;

    public RemoteConfigStateStore(string dataFolder, string configUrl, Action<string>? logError)
    {
        FilePath = Path.Combine(dataFolder, FileName);
        // Only a hash, so a token in the URL's query is not written to disk.
        _source = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(configUrl)));
        _logError = logError;
    }

    public string FilePath { get; }

    /// <summary>The stored state of this source, or a fresh one. An unreadable file, or a folder in its place, is set aside, not lost.</summary>
    public RemoteConfigState Load()
    {
        if (Directory.Exists(FilePath))
        {
            _logError?.Invoke($"Remote config state {FilePath} is a folder; starting without it{SetAside()}.");
            return Fresh();
        }
        if (!File.Exists(FilePath))
            return Fresh();
        try
        {
            // The state holds a document's values twice (fetched and active); far more is not ours, and is not read into memory.
            var length = new FileInfo(FilePath).Length;
            if (length > MaxBytes)
                throw new JsonException($"{length} bytes is too long for the kept state");
            var state = JsonSerializer.Deserialize<RemoteConfigState>(File.ReadAllBytes(FilePath), JsonOptions)
                ?? throw new JsonException("the file holds null");
            if (state.Version != RemoteConfigState.CurrentVersion)
                throw new JsonException($"unknown version {state.Version}");
            if (state.Source != _source)
                return Fresh();
            // A fetch that was in flight when the app stopped has no outcome.
            if (state.LastFetchStatus == Platform.RemoteConfigLastFetchStatus.Pending)
                state.LastFetchFailureReason = Platform.RemoteConfigFetchFailureReason.None;
            state.Active ??= [];
            return state;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var asideText = SetAside();
            _logError?.Invoke($"Remote config state {FilePath} is unreadable ({e.Message}); starting without it{asideText}.");
            return Fresh();
        }
    }

    /// <summary>Writes the state; a failure is one line until a save succeeds again (a fetch saves several times).</summary>
    public void Save(RemoteConfigState state)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            AtomicFile.WriteAllBytes(FilePath, JsonSerializer.SerializeToUtf8Bytes(state, JsonOptions));
            _saveFailureTold = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_saveFailureTold) _logError?.Invoke($"Remote config state could not be saved to {FilePath}: {e.Message}");
            _saveFailureTold = true;
        }
    }

    private RemoteConfigState Fresh() => new() { Source = _source };

    /// <summary>Moves the file (or folder) aside, never over one set aside before; says where, or nothing when it stays.</summary>
    private string SetAside()
    {
        try
        {
            return $"; it was kept as {Languages.SetAside.Move(FilePath)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }
}
