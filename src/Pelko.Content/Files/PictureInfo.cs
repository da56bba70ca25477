namespace Pelko.Content.Files;

/// <summary>What a picture file's header says: its format and its size in pixels.</summary>
public sealed record PictureInfo(PictureFormat Format, int Width, int Height);
