using Pelko.Engine.Assets;
using Pelko.Engine.Core;

namespace Pelko.Engine.Rendering;

/// <summary>
/// A light for the flat sprite layer. It lights the lit sprites under its own parent (every sprite, for a light at
/// the root), so each scene's light tints that scene's pieces and the lights of scenes read earlier, left on, do not
/// add up over them. A sprite takes the sum of the active lights that reach it, or a dim ambient when none does.
/// </summary>
public sealed class Light2D : Component
{
    private static readonly Color Dim = new(0.25f, 0.25f, 0.3f);

    public Color color = Color.White;
    public float intensity = 1;

    /// <summary>The tint of each lit sprite under the active lights of this frame; gather once a frame.</summary>
    public static Func<Transform, Color> Gather(World world)
    {
        var lights = world.Active<Light2D>().Select(l => (Room: l.Transform.Parent, Light: l)).ToList();
        return sprite =>
        {
            float r = 0, g = 0, b = 0;
            var any = false;
            foreach (var (room, light) in lights)
            {
                if (room is not null && !IsUnder(sprite, room)) continue;
                any = true;
                r += light.color.R * light.intensity;
                g += light.color.G * light.intensity;
                b += light.color.B * light.intensity;
            }
            return any ? new Color(MathF.Min(r, 1), MathF.Min(g, 1), MathF.Min(b, 1)) : Dim;
        };
    }

    private static bool IsUnder(Transform t, Transform room)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
            if (p == room) return true;
        return false;
    }
}
