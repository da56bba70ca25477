namespace Pelko.Vision.Publishing;

/// <summary>One page of a target folder.</summary>
/// <param name="ImagePath">Full path of the page image, inside the folder.</param>
public sealed record TargetFolderEntry(string Name, string ImagePath, double WidthMetres);
