using Pelko.Engine.Assets;
using Pelko.Engine.Core;

namespace Pelko.Engine.UI;

/// <summary>A picture or a plain shape in the UI. With no texture it draws its shape in its colour.</summary>
public sealed class UIImage : Component, IColored
{
    public Texture? texture;
    public Color color = Color.White;
    public ImageShape shape = ImageShape.Rectangle;
    public float cornerRadius = 18;
    public Color outlineColor = Color.Clear;
    public float outlineWidth;
    public bool preserveAspect;

    /// <summary>Covers the whole rectangle with the picture's aspect kept, cropping what overflows (a background).</summary>
    public bool cropToFill;

    /// <summary>The share of the width drawn, from the left: a progress bar's fill.</summary>
    public float fillAmount = 1;

    /// <summary>Whether the pointer can hit it (and so press the button it belongs to).</summary>
    public bool raycastTarget = true;

    public Color Color { get => color; set => color = value; }
}
