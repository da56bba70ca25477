using Pelko.Engine.Core;

namespace Pelko.Engine.UI;

/// <summary>
/// The root of a screen-space UI tree. Its children are laid out in reference units that scale with the window:
/// one unit is <c>min(width / referenceWidth, height / referenceHeight)</c> pixels, so the reference area always
/// fits and the window's longer side gains room. The reference is the narrowest area the layouts are made for,
/// 900 × 720: a 16:9 window keeps 720 units of height, and a portrait one 900 units of width, so its texts are
/// drawn at 0.8 of a landscape window's size instead of 0.56 of it.
/// </summary>
public sealed class Canvas : Component
{
    public float referenceWidth = 900;
    public float referenceHeight = 720;

    /// <summary>Canvases draw in this order, lowest first; equal ones in scene order.</summary>
    public int sortOrder;

    public float Scale(ScreenInfo screen) => MathF.Max(0.01f, MathF.Min(screen.Width / referenceWidth, screen.Height / referenceHeight));
}
