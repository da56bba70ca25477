namespace Pelko.Cloud;

/// <summary>Where a <see cref="RemoteConfigClient"/> reads its document and keeps its state.</summary>
/// <param name="ConfigUrl">The configuration document: an http, https or file URL.</param>
/// <param name="DataFolder">The folder that holds the client's state file, "remote-config.json".</param>
public sealed record RemoteConfigClientOptions(string ConfigUrl, string DataFolder)
{
    /// <summary>Further service addresses the app depends on, such as the storage bucket; the dependency check verifies them too.</summary>
    public IReadOnlyList<string> ServiceUrls { get; init; } = [];

    /// <summary>Receives an error line when the state file cannot be read or written; the client carries on in memory.</summary>
    public Action<string>? LogError { get; init; }
}
