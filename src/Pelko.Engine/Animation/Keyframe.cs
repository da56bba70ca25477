namespace Pelko.Engine.Animation;

/// <summary>A value at a time in seconds; between keys values change linearly (rotation along the shortest arc).</summary>
public sealed class Keyframe
{
    public float time;
    public float[] value = [];
}
