namespace Pelko.Platform;

/// <summary>Result of <see cref="IRemoteConfigClient.CheckAndFixDependenciesAsync"/>.</summary>
public enum RemoteConfigDependencyStatus
{
    /// <summary>Every configured service address is usable and the data folder exists.</summary>
    Available = 0,

    /// <summary>A configured address is not an absolute URL.</summary>
    UnavailableMalformedUrl = 1,

    /// <summary>A configured address uses a scheme other than http, https or file.</summary>
    UnavailableUnsupportedScheme = 2,

    /// <summary>The data folder that keeps the fetched values could not be created.</summary>
    UnavailableDataFolder = 3,
}
