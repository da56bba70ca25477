namespace Pelko.Platform;

/// <summary>
/// Reads named string values that the publisher keeps in a remote configuration document.
/// </summary>
/// <remarks>
/// Values are fetched from the source, then activated; reads see only active values, falling back to the defaults.
/// The client never posts to the main thread: the tasks it returns complete on a thread-pool thread (or are already
/// complete when returned), and the caller continues them on the main thread through the engine's main-thread queue.
/// Reads and setters may be called from any thread.
/// </remarks>
public interface IRemoteConfigClient
{
    /// <summary>The state of the most recent fetch. Safe to read from any thread.</summary>
    RemoteConfigFetchInfo Info { get; }

    /// <summary>
    /// Checks that the configured service addresses are usable and creates the data folder when it is missing.
    /// </summary>
    /// <returns>A task that completes on a thread-pool thread, or is already complete, with the status; it does not fault.</returns>
    Task<RemoteConfigDependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>Replaces the defaults that reads fall back on for keys without an active value.</summary>
    /// <returns>An already completed task.</returns>
    Task SetDefaultsAsync(IReadOnlyDictionary<string, string> defaults);

    /// <summary>Sets the fetch timeout and minimum fetch interval for fetches that start afterwards.</summary>
    /// <returns>An already completed task.</returns>
    Task SetConfigSettingsAsync(RemoteConfigSettings settings);

    /// <summary>
    /// Fetches the values unless the last successful fetch is younger than <paramref name="cacheExpiration"/>, in which case
    /// the fetched values are kept and the fetch succeeds at once. A fetch already in flight is joined, not repeated.
    /// </summary>
    /// <returns>
    /// A task that completes on a thread-pool thread (or is already complete), or faults with a
    /// <see cref="RemoteConfigFetchException"/> when the fetch failed or is throttled.
    /// </returns>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>
    /// Fetches as <see cref="FetchAsync"/> does with the settings' minimum fetch interval as the cache expiration, then activates.
    /// </summary>
    /// <returns>
    /// A task that completes on a thread-pool thread (or is already complete) with whether newer values were activated,
    /// or faults with a <see cref="RemoteConfigFetchException"/> when the fetch failed or is throttled.
    /// </returns>
    Task<bool> FetchAndActivateAsync();

    /// <summary>Makes the most recently fetched values the active ones.</summary>
    /// <returns>
    /// An already completed task with true when newer values were activated, false when they were active already
    /// or nothing has been fetched.
    /// </returns>
    Task<bool> ActivateAsync();

    /// <summary>The active value of <paramref name="key"/>, else its default, else the empty string.</summary>
    string GetString(string key);
}
