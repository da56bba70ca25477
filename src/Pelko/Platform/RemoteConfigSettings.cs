namespace Pelko.Platform;

/// <summary>Fetch settings of a remote-configuration client.</summary>
/// <param name="FetchTimeout">How long one fetch may take; <see cref="TimeSpan.Zero"/> means the client's default timeout.</param>
/// <param name="MinimumFetchInterval">
/// How old the fetched values may be before <see cref="IRemoteConfigClient.FetchAndActivateAsync"/> asks the source again.
/// </param>
public sealed record RemoteConfigSettings(TimeSpan FetchTimeout, TimeSpan MinimumFetchInterval);
