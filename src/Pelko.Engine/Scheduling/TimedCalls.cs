using Pelko.Engine.Core;
using Pelko.Engine.Time;

namespace Pelko.Engine.Scheduling;

/// <summary>
/// One-shot calls of a component's method by name after a delay. Due calls run once a frame, after the update
/// step, earliest first and in scheduling order for equal times. A call scheduled while due calls run waits for
/// the next frame even with no delay.
/// </summary>
internal sealed class TimedCalls(World world)
{
    private readonly PriorityQueue<TimedCall, (double Due, long Sequence)> _queue = new();
    private long _sequence;

    public int PendingCount => _queue.Count;

    public void Schedule(Component owner, string methodName, float delaySeconds)
    {
        if (owner.IsDestroyed) return;
        var method = MethodLookup.Find(owner.GetType(), methodName, 0);
        if (method is null)
        {
            world.Log.Error($"timed call '{methodName}': {owner.GetType().Name} has no method of that name without parameters");
            return;
        }
        var call = new TimedCall(owner, methodName, method, world.Time.SinceStart + Math.Max(0f, delaySeconds), _sequence++);
        owner.PendingCalls.Add(call);
        _queue.Enqueue(call, (call.Due, call.Sequence));
    }

    public void Cancel(Component owner, string methodName)
    {
        foreach (var call in owner.PendingCalls)
            if (call.MethodName == methodName) call.Cancelled = true;
        owner.PendingCalls.RemoveAll(c => c.MethodName == methodName);
    }

    public void CancelAll(Component owner)
    {
        foreach (var call in owner.PendingCalls) call.Cancelled = true;
        owner.PendingCalls.Clear();
    }

    public void RunDue()
    {
        var now = world.Time.SinceStart;
        var firstNew = _sequence;
        while (_queue.TryPeek(out var call, out var key) && key.Due <= now + FrameTime.DueTolerance && key.Sequence < firstNew)
        {
            _queue.Dequeue();
            if (call.Cancelled || call.Owner.IsDestroyed) continue;
            call.Owner.PendingCalls.Remove(call);
            world.Lifecycle.Call(call.Owner, call.MethodName, () => call.Method.Invoke(call.Owner, null));
        }
    }
}
