namespace Pelko.Book;

/// <summary>One file of a pack as its manifest gives it.</summary>
/// <param name="Size">Its length in bytes.</param>
/// <param name="Sha256">Its SHA-256, 64 lower-case hexadecimal digits.</param>
public sealed record PackManifestEntry(long Size, string Sha256);
