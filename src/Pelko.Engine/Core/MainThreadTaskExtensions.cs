namespace Pelko.Engine.Core;

/// <summary>Continuations of tasks that must run on the main thread, in the frame after the task ends.</summary>
public static class MainThreadTaskExtensions
{
    public static Task ContinueWithOnMainThread(this Task task, MainThreadQueue queue, Action<Task> continuation) =>
        task.ContinueWith(t => queue.RunLogged(() => continuation(t)), CancellationToken.None, TaskContinuationOptions.None, queue.Scheduler);

    public static Task ContinueWithOnMainThread<T>(this Task<T> task, MainThreadQueue queue, Action<Task<T>> continuation) =>
        task.ContinueWith(t => queue.RunLogged(() => continuation(t)), CancellationToken.None, TaskContinuationOptions.None, queue.Scheduler);
}
