using Pelko.Engine.Assets;
using Pelko.Engine.Core;

namespace Pelko.Engine.Rendering;

/// <summary>A light for the flat sprite layer: lit sprites are tinted by the sum of the active lights.</summary>
public sealed class Light2D : Component
{
    public Color color = Color.White;
    public float intensity = 1;

    /// <summary>The tint of lit sprites: the active lights added up, or a dim ambient when none is on.</summary>
    public static Color Ambient(World world)
    {
        float r = 0, g = 0, b = 0;
        var any = false;
        foreach (var light in world.Active<Light2D>())
        {
            any = true;
            r += light.color.R * light.intensity;
            g += light.color.G * light.intensity;
            b += light.color.B * light.intensity;
        }
        return any ? new Color(MathF.Min(r, 1), MathF.Min(g, 1), MathF.Min(b, 1)) : new Color(0.25f, 0.25f, 0.3f);
    }
}
