namespace Pelko.Engine.Scheduling;

/// <summary>Yielded by a routine: resume in the first frame in which the condition holds (tested once a frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
