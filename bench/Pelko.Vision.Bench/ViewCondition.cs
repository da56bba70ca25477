namespace Pelko.Vision.Bench;

/// <summary>A family of views: tilt range (degrees), page area range (share of the frame) and an effect.</summary>
internal sealed record ViewCondition(string Name, double TiltMin, double TiltMax, double AreaMin, double AreaMax, ViewEffect Effect);
