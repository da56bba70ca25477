namespace Pelko.Scenery;

/// <summary>What a walker along a spline does at its end.</summary>
public enum SplineWalkerMode
{
    Once = 0,
    Loop = 1,
    PingPong = 2,
}
