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

    // Cancelled calls stay queued until they come up; this many of the queued ones are such.
    private int _cancelledInQueue;

    public int PendingCount => _queue.Count - _cancelledInQueue;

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
            if (call.MethodName == methodName) MarkCancelled(call);
        owner.PendingCalls.RemoveAll(c => c.MethodName == methodName);
    }

    public void CancelAll(Component owner)
    {
        foreach (var call in owner.PendingCalls) MarkCancelled(call);
        owner.PendingCalls.Clear();
    }

    public void RunDue()
    {
        var now = world.Time.SinceStart;
        var firstNew = _sequence;
        while (_queue.TryPeek(out var call, out var key) && key.Due <= now + FrameTime.DueTolerance && key.Sequence < firstNew)
        {
            _queue.Dequeue();
            if (call.Cancelled)
            {
                _cancelledInQueue--;
                continue;
            }
            // Scheduled from its own OnDestroy, after its calls were cancelled.
            if (call.Owner.IsDestroyed) continue;
            call.Owner.PendingCalls.Remove(call);
            world.Lifecycle.Call(call.Owner, call.MethodName, () => call.Method.Invoke(call.Owner, null));
        }
    }

    private void MarkCancelled(TimedCall call)
    {
        if (call.Cancelled) return;
        call.Cancelled = true;
        _cancelledInQueue++;
    }
}
