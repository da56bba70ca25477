using Pelko.Engine.Core;

namespace Pelko.Engine.Scheduling;

/// <summary>
/// One pending timed call of a component, by method name or as a delegate. The handle that
/// <see cref="Component.Schedule(Action, float)"/> returns; <see cref="Cancel"/> ends it if it has not run yet.
/// </summary>
public sealed class ScheduledCall
{
    private readonly TimedCalls? _calls;

    internal ScheduledCall(TimedCalls? calls, Component owner, string? methodName, string label, Action run, double due, long sequence)
    {
        _calls = calls;
        Owner = owner;
        MethodName = methodName;
        Label = label;
        Run = run;
        Due = due;
        Sequence = sequence;
    }

    public Component Owner { get; }

    /// <summary>The method name it was scheduled by, if it was scheduled by name.</summary>
    public string? MethodName { get; }

    /// <summary>The frame time at which it is due.</summary>
    public double Due { get; }

    /// <summary>It has neither run nor been cancelled (cancelling includes the end of its component).</summary>
    public bool IsPending => !HasRun && !IsCancelled;

    public bool HasRun { get; internal set; }

    public bool IsCancelled { get; internal set; }

    internal string Label { get; }

    internal Action Run { get; }

    internal long Sequence { get; }

    /// <summary>Cancels the call if it is still pending; otherwise does nothing.</summary>
    public void Cancel() => _calls?.Cancel(this);
}
