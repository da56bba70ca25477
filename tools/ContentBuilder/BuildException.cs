namespace ContentBuilder;

/// <summary>A build step could not make its files; the message says which and why.</summary>
internal sealed class BuildException(string message) : Exception(message);
