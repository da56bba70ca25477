using System.Collections.Concurrent;

namespace Pelko.Engine.Core;

/// <summary>
/// Work posted from other threads (tracker events, cloud continuations) to run on the main thread. The frame loop
/// drains it once per frame, before components start and update. Post is safe from any thread.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _work = new();
    private readonly Log _log;

    internal MainThreadQueue(Log log)
    {
        _log = log;
        Context = new MainThreadContext(this);
        Scheduler = new MainThreadTaskScheduler(this);
    }

    /// <summary>A synchronisation context whose posts land in this queue; awaits captured on it resume here.</summary>
    public SynchronizationContext Context { get; }

    /// <summary>A task scheduler that runs its tasks from this queue, for task continuations.</summary>
    public TaskScheduler Scheduler { get; }

    public void Post(Action work) => _work.Enqueue(work);

    /// <summary>Runs everything posted before this call; work posted while draining waits for the next frame.</summary>
    internal void Drain()
    {
        var count = _work.Count;
        for (var i = 0; i < count && _work.TryDequeue(out var work); i++) RunLogged(work);
    }

    /// <summary>Runs main-thread work so that a fault is a log line rather than lost in a task nobody waits on.</summary>
    internal void RunLogged(Action work)
    {
        try { work(); }
        catch (Exception e) { _log.Error($"main-thread work failed: {e.GetType().Name}: {e.Message}"); }
    }
}
