namespace Pelko.Startup;

/// <summary>A downloaded file is not the one its pack's manifest describes; it was not kept.</summary>
public sealed class PackFileDamagedException(string message) : Exception(message);
