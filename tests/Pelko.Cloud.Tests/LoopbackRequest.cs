namespace Pelko.Cloud.Tests;

/// <summary>A request as <see cref="LoopbackServer"/> received it: the escaped path, the query with its "?", and the headers.</summary>
internal sealed record LoopbackRequest(string Path, string Query, IReadOnlyDictionary<string, string> Headers);
