namespace Pelko.Engine.Assets;

/// <summary>Something loaded from a file: a texture, clip, mesh, font, shader or material. The host decodes it when it first draws or plays it.</summary>
public abstract class Asset
{
    /// <summary>The full path of the file, or null for an asset made at run time.</summary>
    public string? FilePath { get; init; }

    public string Name { get; init; } = "";

    public override string ToString() => $"{GetType().Name} {Name}";
}
