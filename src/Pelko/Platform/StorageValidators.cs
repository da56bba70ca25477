namespace Pelko.Platform;

/// <summary>
/// What a server said identifies the version of an object it sent (its <c>ETag</c> and <c>Last-Modified</c>
/// headers, as given), sent back on the next read so an unchanged object is answered "not modified".
/// </summary>
public sealed record StorageValidators(string? ETag, string? LastModified)
{
    public static StorageValidators None { get; } = new(null, null);

    public bool IsEmpty => ETag is null && LastModified is null;
}
