using Pelko.Engine.Core;

namespace Pelko.Engine.UI;

/// <summary>
/// The root of a screen-space UI tree. Its children are laid out in reference units that scale with the window:
/// one unit is <c>min(width / referenceWidth, height / referenceHeight)</c> pixels, so the layout keeps its
/// proportions and the longer side of the window gains room.
/// </summary>
public sealed class Canvas : Component
{
    public float referenceWidth = 1280;
    public float referenceHeight = 720;

    /// <summary>Canvases draw in this order, lowest first; equal ones in scene order.</summary>
    public int sortOrder;

    public float Scale(ScreenInfo screen) => MathF.Max(0.01f, MathF.Min(screen.Width / referenceWidth, screen.Height / referenceHeight));
}
