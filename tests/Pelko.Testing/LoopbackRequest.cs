namespace Pelko.Testing;

/// <summary>A request as <see cref="LoopbackServer"/> received it: the escaped path, the query with its "?", and the headers.</summary>
public sealed record LoopbackRequest(string Path, string Query, IReadOnlyDictionary<string, string> Headers);
