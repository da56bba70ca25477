using Pelko.Engine.Core;
using Pelko.Engine.Time;

namespace Pelko.Engine.Scheduling;

/// <summary>
/// One-shot calls of a component's method, by name or as a delegate, after a delay. Due calls run once a frame,
/// after the update step, earliest first and in scheduling order for equal times. A call scheduled while due calls
/// run waits for the next frame even with no delay.
/// </summary>
internal sealed class TimedCalls(World world)
{
    private readonly PriorityQueue<ScheduledCall, (double Due, long Sequence)> _queue = new();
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
        Enqueue(owner, methodName, methodName, () => method.Invoke(owner, null), delaySeconds);
    }

    public ScheduledCall Schedule(Component owner, Action action, float delaySeconds)
    {
        ArgumentNullException.ThrowIfNull(action);
        var label = MethodLookup.NameOf(action, "Schedule");
        if (!owner.IsDestroyed) return Enqueue(owner, null, label, action, delaySeconds);
        // Nothing runs for a destroyed component; the handle says so.
        return new ScheduledCall(null, owner, null, label, action, world.Time.SinceStart, -1) { IsCancelled = true };
    }

    public void Cancel(Component owner, string methodName)
    {
        foreach (var call in owner.PendingCalls)
            if (call.MethodName == methodName) MarkCancelled(call);
        owner.PendingCalls.RemoveAll(c => c.MethodName == methodName);
    }

    public void Cancel(ScheduledCall call)
    {
        if (!call.IsPending) return;
        MarkCancelled(call);
        call.Owner.PendingCalls.Remove(call);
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
            if (call.IsCancelled)
            {
                _cancelledInQueue--;
                continue;
            }
            // Scheduled from its own OnDestroy, after its calls were cancelled.
            if (call.Owner.IsDestroyed)
            {
                call.IsCancelled = true;
                continue;
            }
            call.Owner.PendingCalls.Remove(call);
            call.HasRun = true;
            world.Lifecycle.Call(call.Owner, call.Label, call.Run);
        }
    }

    private ScheduledCall Enqueue(Component owner, string? methodName, string label, Action run, float delaySeconds)
    {
        var call = new ScheduledCall(this, owner, methodName, label, run, world.Time.SinceStart + Math.Max(0f, delaySeconds), _sequence++);
        owner.PendingCalls.Add(call);
        _queue.Enqueue(call, (call.Due, call.Sequence));
        return call;
    }

    private void MarkCancelled(ScheduledCall call)
    {
        if (call.IsCancelled) return;
        call.IsCancelled = true;
        _cancelledInQueue++;
    }
}
