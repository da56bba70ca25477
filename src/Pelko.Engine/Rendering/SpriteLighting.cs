using Pelko.Engine.Assets;
using Pelko.Engine.Core;

namespace Pelko.Engine.Rendering;

/// <summary>
/// The active <see cref="Light2D"/>s of a frame and the tint each lit sprite takes from them. A renderer keeps one
/// and gathers into it each frame, so lighting the sprites allocates nothing.
/// </summary>
public sealed class SpriteLighting
{
    private static readonly Color Dim = new(0.25f, 0.25f, 0.3f);

    private readonly List<(Transform? Room, Light2D Light)> _lights = [];

    /// <summary>Takes the world's active lights, in scene order, in place of those gathered before.</summary>
    public void Gather(World world)
    {
        _lights.Clear();
        foreach (var light in world.Active<Light2D>()) _lights.Add((light.Transform.Parent, light));
    }

    /// <summary>The sum of the gathered lights that reach the sprite, or a dim ambient when none does.</summary>
    public Color TintOf(Transform sprite)
    {
        float r = 0, g = 0, b = 0;
        var any = false;
        foreach (var (room, light) in _lights)
        {
            if (room is not null && !IsUnder(sprite, room)) continue;
            any = true;
            r += light.color.R * light.intensity;
            g += light.color.G * light.intensity;
            b += light.color.B * light.intensity;
        }
        return any ? new Color(MathF.Min(r, 1), MathF.Min(g, 1), MathF.Min(b, 1)) : Dim;
    }

    private static bool IsUnder(Transform t, Transform room)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
            if (p == room) return true;
        return false;
    }
}
