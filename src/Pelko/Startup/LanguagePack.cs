namespace Pelko.Startup;

/// <summary>A set of files to fetch from the bucket into the data folder.</summary>
/// <param name="BucketFolder">The folder below the bucket's root that holds the files; empty for the root itself.</param>
/// <param name="LocalFolder">The folder below the data folder they land in (made when missing); empty for the data folder itself.</param>
/// <param name="Files">The file names, fetched one after another in this order.</param>
/// <param name="Optional">
/// Files a pack may carry or leave out (a voice pack's captions): fetched after the others when the pack's manifest
/// lists them, never looked for without one.
/// </param>
public sealed record LanguagePack(string BucketFolder, string LocalFolder, IReadOnlyList<string> Files, IReadOnlyList<string>? Optional = null);
