namespace Pelko.Startup;

/// <summary>A set of files to fetch from the bucket into the data folder.</summary>
/// <param name="BucketFolder">The folder below the bucket's root that holds the files; empty for the root itself.</param>
/// <param name="LocalFolder">The folder below the data folder they land in (made when missing); empty for the data folder itself.</param>
/// <param name="Files">The file names, fetched one after another in this order.</param>
public sealed record LanguagePack(string BucketFolder, string LocalFolder, IReadOnlyList<string> Files);
