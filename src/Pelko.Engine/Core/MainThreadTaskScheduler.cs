namespace Pelko.Engine.Core;

internal sealed class MainThreadTaskScheduler(MainThreadQueue queue) : TaskScheduler
{
    protected override void QueueTask(Task task) => queue.Post(() => TryExecuteTask(task));

    // Inlining would run a continuation on whichever thread finished the antecedent.
    protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) => false;

    protected override IEnumerable<Task> GetScheduledTasks() => [];
}
