namespace Pelko.Desktop.Host;

/// <summary>The bucket and configuration addresses this run uses.</summary>
internal sealed record DeploymentUrls(string Bucket, string Config);
