using Pelko.Engine.Assets;
using Pelko.Engine.Core;

namespace Pelko.Engine.Rendering;

/// <summary>
/// A light for the flat sprite layer. It lights the lit sprites under its own parent (every sprite, for a light at
/// the root), so each scene's light tints that scene's pieces and the lights of scenes read earlier, left on, do not
/// add up over them. A sprite takes the sum of the active lights that reach it, or a dim ambient when none does
/// (<see cref="SpriteLighting"/>).
/// </summary>
public sealed class Light2D : Component
{
    public Color color = Color.White;
    public float intensity = 1;

    /// <summary>The tint of each lit sprite under the active lights of this frame; gather once a frame.</summary>
    public static Func<Transform, Color> Gather(World world)
    {
        var lighting = new SpriteLighting();
        lighting.Gather(world);
        return lighting.TintOf;
    }
}
