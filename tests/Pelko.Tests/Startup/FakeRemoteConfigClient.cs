/*
 * Simulates remote configuration in memory with three layers of values: defaults, fetched and
 * active. A successful fetch copies Remote into the fetched layer, activation makes that layer the
 * active one, and GetString looks in the active layer, then the defaults, then gives an empty
 * string. A value put in Remote is therefore visible only after a fetch and an activation.
 */
using Pelko.Platform;

namespace Pelko.Tests.Startup;

/// <summary>A remote-configuration client whose outcomes a test sets; its tasks are already complete, as the real client's often are.</summary>
internal sealed class FakeRemoteConfigClient : IRemoteConfigClient
{
    private Dictionary<string, string> _defaults = [];
    private Dictionary<string, string>? _fetched;
    private Dictionary<string, string> _active = [];

    public RemoteConfigDependencyStatus DependencyStatus { get; set; } = RemoteConfigDependencyStatus.Available;

    /// <summary>The values the source holds; a successful fetch takes them.</summary>
    public Dictionary<string, string> Remote { get; } = [];

    /// <summary>How fetch-and-activate ends: null for success, otherwise the status and info it leaves.</summary>
    public (TaskStatus Status, RemoteConfigFetchInfo Info)? FetchOutcome { get; set; }

    public RemoteConfigSettings? Settings { get; private set; }

    public RemoteConfigFetchInfo Info { get; private set; } =
        new(RemoteConfigLastFetchStatus.Pending, RemoteConfigFetchFailureReason.None, DateTimeOffset.UnixEpoch, DateTimeOffset.UnixEpoch);

    /// <summary>
    /// The log line expected in LanguageListTests, "12/24/2026 01:00:00 +00:00", comes from this
    /// time.
    /// </summary>
    public static DateTimeOffset FetchTime { get; } = new(2026, 12, 24, 1, 0, 0, TimeSpan.Zero);

    public Task<RemoteConfigDependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus);

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, string> defaults)
    {
        _defaults = new Dictionary<string, string>(defaults);
        return Task.CompletedTask;
    }

    public Task SetConfigSettingsAsync(RemoteConfigSettings settings)
    {
        Settings = settings;
        return Task.CompletedTask;
    }

    /// <summary>
    /// The cache expiration is ignored, so each call fetches anew.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration) => Fetch();

    public async Task<bool> FetchAndActivateAsync()
    {
        // A faulted or canceled fetch throws here, so activation is skipped and the active values
        // stay as they were.
        await Fetch();
        return await ActivateAsync();
    }

    public Task<bool> ActivateAsync()
    {
        // Null until the first successful fetch. It is not cleared by activation, so activating
        // again also answers true.
        if (_fetched is null) return Task.FromResult(false);
        _active = _fetched;
        return Task.FromResult(true);
    }

    public string GetString(string key) =>
        _active.TryGetValue(key, out var value) ? value : _defaults.TryGetValue(key, out var fallback) ? fallback : "";

    private Task Fetch()
    {
        // A set outcome leaves the fetched values alone, even with RanToCompletion. Info is set
        // before the task is returned, so a caller can read it after a failure.
        if (FetchOutcome is { } outcome)
        {
            Info = outcome.Info;
            return outcome.Status switch
            {
                TaskStatus.Canceled => Task.FromCanceled(new CancellationToken(true)),
                TaskStatus.Faulted => Task.FromException(new RemoteConfigFetchException(outcome.Info.LastFetchFailureReason, "fetch failed")),
                _ => Task.CompletedTask,
            };
        }
        // A copy, so that later changes to Remote wait for the next fetch.
        _fetched = new Dictionary<string, string>(Remote);
        Info = new(RemoteConfigLastFetchStatus.Success, RemoteConfigFetchFailureReason.None, DateTimeOffset.UnixEpoch, FetchTime);
        return Task.CompletedTask;
    }
}
