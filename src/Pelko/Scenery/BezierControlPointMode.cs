namespace Pelko.Scenery;

/// <summary>How the handles at a joint of a spline were tied while it was edited; evaluation ignores it.</summary>
public enum BezierControlPointMode
{
    Free = 0,
    Aligned = 1,
    Mirrored = 2,
}
