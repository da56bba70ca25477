/*
 * Holds one delayed method call with its owner, due time and sequence number; only the cancelled
 * mark can change after construction.
 */
using System.Reflection;
using Pelko.Engine.Core;

namespace Pelko.Engine.Scheduling;

internal sealed class TimedCall(Component owner, string methodName, MethodInfo method, double due, long sequence)
{
    public Component Owner { get; } = owner;
    public string MethodName { get; } = methodName;
    public MethodInfo Method { get; } = method;
    public double Due { get; } = due;
    public long Sequence { get; } = sequence;
    public bool Cancelled { get; set; }
}
