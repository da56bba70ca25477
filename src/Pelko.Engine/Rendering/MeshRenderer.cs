using Pelko.Engine.Assets;
using Pelko.Engine.Core;
using Pelko.Engine.UI;

namespace Pelko.Engine.Rendering;

/// <summary>
/// A mesh drawn with a texture (its main picture) and a tint, through its <see cref="material"/>'s shader when it
/// has one. Transparent meshes draw by sorting order after opaque ones.
/// </summary>
public sealed class MeshRenderer : Component, IColored
{
    public Mesh? mesh;
    public Texture? texture;
    public Color color = Color.White;
    public int sortingOrder;
    public string layer = "Default";
    public bool transparent;
    public Material? material;

    public Texture? MainTexture { get => texture; set => texture = value; }

    public Color Color { get => color; set => color = value; }
}
