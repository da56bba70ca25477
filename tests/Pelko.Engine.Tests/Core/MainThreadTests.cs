/*
 * Checks how work from other threads reaches the main thread: it is queued by Post or by a task
 * continuation, then run when a frame is stepped. The test's own thread calls Step and so plays
 * the main thread. Each test first makes sure the work is queued, by joining the worker or polling
 * the continuation's status, and only then steps, which keeps the outcome independent of thread
 * timing.
 */
using Pelko.Engine.Core;
using Pelko.Engine.Tests.Support;
using Pelko.Engine.Time;

namespace Pelko.Engine.Tests.Core;

public sealed class MainThreadTests
{
    /// <summary>
    /// Caps each wait on a worker, so a hand-over that never comes fails the test instead of
    /// hanging the run.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);
    private readonly Headless _h = new();

    [Fact]
    public void WorkPostedFromAWorkerThreadRunsOnTheMainThreadInTheNextFrameBeforeStarts()
    {
        var sink = new List<string>();
        var mainThread = Environment.CurrentManagedThreadId;
        Recorder.On(_h.World.CreateObject("r"), sink);
        var ranOn = new List<int>();
        var worker = new Thread(() =>
        {
            for (var i = 0; i < 3; i++)
            {
                // The copy is needed because the closures run after the loop, when the shared i is
                // already 3; without it each would add "posted3".
                var n = i;
                _h.World.MainThread.Post(() =>
                {
                    ranOn.Add(Environment.CurrentManagedThreadId);
                    sink.Add($"posted{n}");
                });
            }
        });
        worker.Start();
        // Once the worker has ended, all three posts are in the queue, so a single step must run
        // them all.
        Assert.True(worker.Join(Bound));
        Assert.DoesNotContain("posted0", sink);
        _h.Step();
        // Create and enable come first because they ran inside Recorder.On, before the worker was
        // started.
        Assert.Equal(["r.create", "r.enable", "posted0", "posted1", "posted2", "r.start", "r.update", "r.late"], sink);
        Assert.All(ranOn, id => Assert.Equal(mainThread, id));
    }

    [Fact]
    public void WorkPostedWhileTheQueueDrainsWaitsForTheNextFrame()
    {
        var ran = new List<string>();
        _h.World.MainThread.Post(() =>
        {
            ran.Add("first");
            _h.World.MainThread.Post(() => ran.Add("second"));
        });
        _h.Step();
        Assert.Equal(["first"], ran);
        _h.Step();
        Assert.Equal(["first", "second"], ran);
    }

    [Fact]
    public void FailingPostedWorkIsLoggedAndTheRestStillRuns()
    {
        var ran = false;
        // The failing work is posted first, so the second item running proves that the drain went
        // on past the exception.
        _h.World.MainThread.Post(() => throw new InvalidOperationException("bad work"));
        _h.World.MainThread.Post(() => ran = true);
        _h.Step();
        Assert.True(ran);
        Assert.Contains("bad work", Assert.Single(TestWorld.Errors(_h.World)));
    }

    [Fact]
    public void AContinuationOfATaskFinishedOnAWorkerRunsOnTheMainThreadInAFrame()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        // This option keeps SetResult from running continuations inline on the worker's stack.
        var source = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        int? seen = null;
        int? ranOn = null;
        var continuation = source.Task.ContinueWithOnMainThread(_h.World.MainThread, t =>
        {
            seen = t.Result;
            ranOn = Environment.CurrentManagedThreadId;
        });
        var worker = new Thread(() => source.SetResult(42));
        worker.Start();
        Assert.True(worker.Join(Bound));
        // The continuation is queued, not run, until a frame drains the queue.
        WaitUntil(() => QueuedOrDone(continuation));
        Assert.Null(seen);
        _h.Step();
        Assert.True(continuation.IsCompletedSuccessfully);
        Assert.Equal(42, seen);
        Assert.Equal(mainThread, ranOn);
    }

    [Fact]
    public void AFailingContinuationIsLoggedRatherThanLostInItsTask()
    {
        var continuation = Task.FromResult(1).ContinueWithOnMainThread(_h.World.MainThread, _ => throw new FormatException("bad list"));
        WaitUntil(() => QueuedOrDone(continuation));
        _h.Step();
        Assert.Contains("bad list", Assert.Single(TestWorld.Errors(_h.World)));
    }

    /// <summary>
    /// WaitingToRun means the continuation has been handed to its scheduler. RanToCompletion also
    /// ends the wait, so a continuation that ran too early is reported by the assertions that
    /// follow rather than as a timeout.
    /// </summary>
    private static bool QueuedOrDone(Task t) => t.Status is TaskStatus.WaitingToRun or TaskStatus.RanToCompletion;

    // A bounded wait for the worker's hand-over to the queue; what the engine does with it is then stepped.
    private static void WaitUntil(Func<bool> condition) =>
        Assert.True(SpinWait.SpinUntil(condition, Bound), "timed out waiting for the worker");
}
