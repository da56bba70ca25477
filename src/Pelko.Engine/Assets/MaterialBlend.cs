namespace Pelko.Engine.Assets;

/// <summary>How a material's colour meets what is drawn behind it.</summary>
public enum MaterialBlend
{
    /// <summary>Covers what is behind by its alpha.</summary>
    Alpha,

    /// <summary>Adds its colour to what is behind: light, such as caustics on the page.</summary>
    Additive,
}
