namespace Pelko.Engine.Assets;

/// <summary>A TrueType font file.</summary>
public sealed class Font : Asset;
