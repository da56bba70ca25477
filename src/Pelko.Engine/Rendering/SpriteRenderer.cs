using System.Numerics;
using Pelko.Engine.Assets;
using Pelko.Engine.Core;
using Pelko.Engine.UI;

namespace Pelko.Engine.Rendering;

/// <summary>
/// A flat picture standing in the 3D scene on the object's local XY plane, facing -Z. Sprites draw after meshes,
/// lowest <see cref="sortingOrder"/> first, then farthest first. A lit sprite takes the colour of the active
/// 2D lights. With a <see cref="material"/> it draws through the material's shader, and without a texture it is then
/// drawn in plain white for the shader to colour.
/// </summary>
public sealed class SpriteRenderer : Component, IColored
{
    public Texture? texture;
    public Color color = Color.White;
    public int sortingOrder;
    public string layer = "Default";

    /// <summary>Size in world units; a zero height follows the picture's proportions.</summary>
    public Vector2 size = new(1, 0);
    public Vector2 pivot = new(0.5f, 0.5f);
    public bool lit;
    public Material? material;

    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    public Color Color { get => color; set => color = value; }

    public Vector2 WorldSize =>
        size.Y > 0 || texture is null || texture.Width == 0 ? size : new Vector2(size.X, size.X * texture.Height / texture.Width);
}
