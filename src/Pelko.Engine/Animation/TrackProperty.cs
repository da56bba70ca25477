namespace Pelko.Engine.Animation;

/// <summary>What a keyframed track drives on its target object.</summary>
public enum TrackProperty
{
    /// <summary>Local position (x, y, z).</summary>
    Position,

    /// <summary>Local rotation as Euler degrees (x, y, z).</summary>
    Rotation,

    /// <summary>Local scale (x, y, z).</summary>
    Scale,

    /// <summary>Colour (r, g, b, a) of the first coloured component: sprite, mesh, image or label.</summary>
    Color,

    /// <summary>Active when the value is above 0.5; keys hold until the next one.</summary>
    Active,
}
