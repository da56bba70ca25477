using System.Collections;
using Pelko.Engine.Core;

namespace Pelko.Engine.Scheduling;

/// <summary>A running stepwise routine. It ends when its steps run out, when stopped, or with its owner (see <see cref="Component"/>).</summary>
public sealed class Routine : IWaitable
{
    internal readonly Stack<IEnumerator> Steps = new();

    private readonly Routines? _routines;

    internal Routine(Routines? routines, Component owner, IEnumerator steps, string? name)
    {
        _routines = routines;
        Owner = owner;
        Name = name;
        Steps.Push(steps);
    }

    public Component Owner { get; }

    /// <summary>The method name it was started by, if it was started by name.</summary>
    public string? Name { get; }

    public bool IsFinished { get; internal set; }

    bool IWaitable.IsDone => IsFinished;

    /// <summary>Stops the routine if it is still running (as <see cref="Component.StopRoutine(Routine)"/>).</summary>
    public void Cancel() => _routines?.Stop(this);

    internal WaitKind Kind { get; set; }

    internal long SetInFrame { get; set; }

    internal double ResumeAt { get; set; }

    internal Func<bool>? Condition { get; set; }
}
