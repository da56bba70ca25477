using System.Collections;
using Pelko.Engine.Core;

namespace Pelko.Engine.Scheduling;

/// <summary>A running stepwise routine. It ends when its steps run out, when stopped, or with its owner (see <see cref="Component"/>).</summary>
public sealed class Routine : IWaitable
{
    internal readonly Stack<IEnumerator> Steps = new();

    internal Routine(Component owner, IEnumerator steps, string? name)
    {
        Owner = owner;
        Name = name;
        Steps.Push(steps);
    }

    public Component Owner { get; }

    /// <summary>The method name it was started by, if it was started by name.</summary>
    public string? Name { get; }

    public bool IsFinished { get; internal set; }

    bool IWaitable.IsDone => IsFinished;

    internal WaitKind Kind { get; set; }

    internal long SetInFrame { get; set; }

    internal double ResumeAt { get; set; }

    internal Func<bool>? Condition { get; set; }
}
