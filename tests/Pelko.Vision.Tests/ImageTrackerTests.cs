/*
 * Drives an ImageTracker with frames rendered from a synthetic desk and checks what comes out
 * through its events, its counters and Latest. The events are raised on a worker thread, so the
 * handlers pass what they see to the test through a BlockingCollection, and the test waits for it
 * with a time limit. Submit takes frames only between Start and Stop, so Start has to come first.
 * The pages and their database come from the class fixture and are shared, while each test makes
 * its own tracker.
 */
using System.Collections.Concurrent;
using Pelko.Desk.Synthetic;
using Pelko.Vision.Tests.Fixtures;

namespace Pelko.Vision.Tests;

public sealed class ImageTrackerTests(PageSet set) : IClassFixture<PageSet>
{
    /// <summary>
    /// Longest wait for one event, not a delay: a passing test goes on as soon as the event
    /// arrives.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    private readonly SyntheticView _view = new();

    [Fact]
    public void StartReportsEveryTargetThenStartedAndFramesReportOnTheWorkerThread()
    {
        using var scene = new DeskScene(_view).Add(set.Pages[0]);
        using var tracker = new ImageTracker(set.Database, _view.Intrinsics);
        var events = new BlockingCollection<(string Kind, string Name, TargetStatus Previous, TargetStatus New, int Thread)>();
        tracker.StatusChanged += (_, c) => events.Add(("status", c.Target.Name, c.PreviousStatus, c.NewStatus, Environment.CurrentManagedThreadId));
        // The two statuses mean nothing for this kind of event; they are 0 so that the tuples can
        // be compared whole.
        tracker.Started += (_, _) => events.Add(("started", "", 0, 0, Environment.CurrentManagedThreadId));
        tracker.ResultsReady += (_, _) => events.Add(("results", "", 0, 0, Environment.CurrentManagedThreadId));

        tracker.Start();
        // One status event for each target and then one "started".
        var startup = Take(events, PageSet.Count + 1);
        Assert.True(tracker.Submit(scene.Frame(SyntheticView.Rotation(10, 0), [0, 0, 0.3], DeskScene.At(0))));
        // Only p1 is on the desk, so one status change and one "results" are due. An extra event
        // would stay in the queue, come out of the next Take and fail the comparison there.
        var found = Take(events, 2);
        tracker.Stop();
        var stopped = Take(events, 1);
        tracker.Start();
        var restarted = Take(events, PageSet.Count + 1);

        Assert.Equal(set.Database.Targets.Select(t => ("status", t.Name)).Append(("started", "")), startup.Select(e => (e.Kind, e.Name)));
        Assert.Equal([("status", "p1", TargetStatus.NoPose, TargetStatus.Detected), ("results", "", (TargetStatus)0, (TargetStatus)0)], found.Select(e => (e.Kind, e.Name, e.Previous, e.New)));
        Assert.Equal([("status", "p1", TargetStatus.Detected, TargetStatus.NoPose)], stopped.Select(e => (e.Kind, e.Name, e.Previous, e.New)));
        Assert.Equal(startup.Select(e => (e.Kind, e.Name, e.Previous, e.New)), restarted.Select(e => (e.Kind, e.Name, e.Previous, e.New)));
        Assert.All(startup.Concat(found).Concat(stopped), e => Assert.NotEqual(Environment.CurrentManagedThreadId, e.Thread));
    }

    [Fact]
    public void WorkerTakesTheNewestFrameAndDropsTheOnesItHadNoTimeFor()
    {
        using var scene = new DeskScene(_view).Add(set.Pages[1]);
        using var tracker = new ImageTracker(set.Database, _view.Intrinsics);
        using var busy = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var processed = new BlockingCollection<TimeSpan>();
        tracker.ResultsReady += (_, r) =>
        {
            processed.Add(r.Timestamp);
            busy.Set();
            // Holds the worker inside its own event, so it can take no other frame until the test
            // allows it. The event stays set after release, so the second call passes straight
            // through.
            Assert.True(release.Wait(Wait));
        };
        tracker.Start();
        var frames = Enumerable.Range(0, 4).Select(i => scene.Frame(SyntheticView.Rotation(10, 0), [0.002 * i, 0, 0.3], DeskScene.At(i))).ToArray();

        Assert.True(tracker.Submit(frames[0]));
        // Without this wait frame 1 could replace frame 0 before the worker took it. Once the
        // worker is held with frame 0, frames 1, 2 and 3 arrive: 2 replaces 1 and 3 replaces 2,
        // which makes two dropped and leaves 3 to be processed.
        Assert.True(busy.Wait(Wait));
        foreach (var frame in frames.Skip(1))
        {
            Assert.True(tracker.Submit(frame));
        }
        release.Set();

        Assert.True(processed.TryTake(out var first, Wait));
        Assert.True(processed.TryTake(out var second, Wait));
        Assert.Equal([DeskScene.At(0), DeskScene.At(3)], new[] { first, second });
        Assert.Equal(2, tracker.DroppedFrames);
        // Read as soon as the second handler has queued its time, so the tracker has to set Latest
        // before it raises ResultsReady.
        Assert.Equal(DeskScene.At(3), tracker.Latest!.Timestamp);
        Assert.Equal(TargetStatus.Tracked, tracker.Latest.Find("p2")!.Status);
    }

    [Fact]
    public void FramesAreRefusedWhileStopped()
    {
        using var tracker = new ImageTracker(set.Database, _view.Intrinsics);
        using var blank = _view.Plain();
        var frame = SyntheticPage.ToFrame(blank, TimeSpan.Zero);

        Assert.False(tracker.Submit(frame));
        tracker.Start();
        tracker.Stop();
        Assert.False(tracker.Submit(frame));
        Assert.Null(tracker.Latest);
    }

    /// <summary>
    /// Takes events in order of arrival. The time limit starts anew for each one, and the message
    /// tells which one was missing.
    /// </summary>
    private static List<T> Take<T>(BlockingCollection<T> events, int count)
    {
        var taken = new List<T>();
        for (var i = 0; i < count; i++)
        {
            Assert.True(events.TryTake(out var item, Wait), $"event {i + 1} of {count} did not arrive");
            taken.Add(item);
        }
        return taken;
    }
}
