/*
 * Checks when routines run, what they can wait for and what ends them. Every test works on one
 * recorder component whose notes go to a shared list, while the Marks routine writes down the
 * frame in which each of its waits ended. StartRoutine runs a routine up to its first wait
 * straight away; later parts run as the headless world is stepped. Tests that care about the
 * inside of a frame call BeginFrame and EndFrame by hand.
 */
using System.Collections;
using Pelko.Engine.Core;
using Pelko.Engine.Scheduling;
using Pelko.Engine.Tests.Support;
using Pelko.Engine.Time;

namespace Pelko.Engine.Tests.Scheduling;

public sealed class RoutineTests
{
    private readonly Headless _h = new();
    private readonly List<string> _sink = [];
    private readonly List<string> _marks = [];
    private readonly Recorder _r;

    public RoutineTests()
    {
        // The first step gets the recorder's start-up notes out of the way, and the list is then
        // cleared, so tests can compare it from a clean start.
        _r = Recorder.On(_h.World.CreateObject("r"), _sink);
        _h.Step();
        _sink.Clear();
    }

    private long Frame => _h.World.Time.FrameCount;

    /// <summary>
    /// Marks its start and then the end of each wait as "number@frame". Started in frame 7 with two
    /// null waits, it leaves "0@7", "1@8" and "2@9".
    /// </summary>
    private IEnumerator Marks(params object?[] waits)
    {
        _marks.Add($"0@{Frame}");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            _marks.Add($"{i + 1}@{Frame}");
        }
    }

    [Fact]
    public void ARoutineRunsAtOnceToItsFirstWaitThenOnceAFrameForNull()
    {
        var start = Frame;
        _r.StartRoutine(Marks(null, Wait.NextFrame));
        Assert.Equal([$"0@{start}"], _marks);
        _h.Step();
        _h.Step();
        // Two waits need two steps; the third shows that a finished routine adds nothing more.
        _h.Step();
        Assert.Equal([$"0@{start}", $"1@{start + 1}", $"2@{start + 2}"], _marks);
    }

    [Fact]
    public void ARoutineResumesAfterTheUpdatesAndTimedCallsOfItsFrame()
    {
        IEnumerator Step()
        {
            yield return null;
            _r.Note("routine");
        }
        _r.StartRoutine(Step());
        _r.Schedule("Ping", 0);
        _h.Step();
        // Gives the order within a frame: updates, then timed calls, then routines, then late
        // updates.
        Assert.Equal(["r.update", "r.ping", "r.routine", "r.late"], _sink);
    }

    [Fact]
    public void ASecondsWaitResumesInTheFirstStepAtOrAfterItsTime()
    {
        var routine = _r.StartRoutine(Marks(Wait.Seconds(0.25f)));
        // With steps of 0.1 the elapsed time goes 0.1, 0.2, 0.3, and 0.3 is the first to reach
        // 0.25.
        _h.Step(0.1f);
        _h.Step(0.1f);
        Assert.False(routine.IsFinished);
        _h.Step(0.1f);
        Assert.True(routine.IsFinished);
        Assert.Equal(2, _marks.Count);
        Assert.Equal($"1@{Frame}", _marks[1]);
    }

    [Fact]
    public void AnEndOfFrameWaitResumesAfterDrawingInTheSameFrame()
    {
        // The frame is opened by hand so that the routine starts inside it and can still catch
        // that frame's end.
        _h.World.BeginFrame();
        _r.StartRoutine(Marks(Wait.EndOfFrame, Wait.EndOfFrame));
        var frame = Frame;
        Assert.Equal([$"0@{frame}"], _marks);
        _h.World.EndFrame();
        // The second end-of-frame wait was yielded during the end-of-frame step, so it waits for the next frame's end.
        Assert.Equal([$"0@{frame}", $"1@{frame}"], _marks);
        // Without Step, the test has to move the clock itself before opening the next frame.
        _h.Clock.Advance(0.1);
        _h.World.BeginFrame();
        Assert.Equal(2, _marks.Count);
        _h.World.EndFrame();
        Assert.Equal([$"0@{frame}", $"1@{frame}", $"2@{frame + 1}"], _marks);
    }

    [Fact]
    public void ConditionTaskAndRoutineWaitsResumeInTheFirstFrameTheyHold()
    {
        var open = false;
        var tcs = new TaskCompletionSource();
        // Needs two steps, so it is finished well before the outer routine comes to wait for it.
        var inner = _r.StartRoutine(Marks(null, null));
        var outer = _r.StartRoutine(Steps());
        IEnumerator Steps()
        {
            yield return Wait.Until(() => open);
            _sink.Add("condition");
            yield return tcs.Task;
            _sink.Add("task");
            yield return inner;
            _sink.Add("routine");
        }
        _h.Step();
        _h.Step();
        Assert.DoesNotContain("condition", _sink);
        Assert.True(inner.IsFinished);
        open = true;
        _h.Step();
        Assert.Contains("condition", _sink);
        _h.Step();
        Assert.DoesNotContain("task", _sink);
        // The task completes between steps; the routine goes on in the next step and not at the
        // moment of completion.
        tcs.SetResult();
        _h.Step();
        Assert.Contains("task", _sink);
        // A wait is first tested in the routine step after the one that yielded it, even if it already holds.
        Assert.DoesNotContain("routine", _sink);
        _h.Step();
        Assert.Contains("routine", _sink);
        Assert.True(outer.IsFinished);
    }

    [Fact]
    public void ANestedIteratorRunsInlineThenTheOuterCarriesOn()
    {
        IEnumerator Inner()
        {
            _sink.Add("inner0");
            yield return null;
            _sink.Add("inner1");
        }
        IEnumerator Outer()
        {
            _sink.Add("outer0");
            yield return Inner();
            _sink.Add("outer1");
        }
        _r.StartRoutine(Outer());
        Assert.Equal(["outer0", "inner0"], _sink);
        _h.Step();
        // The end of the inner iterator costs no extra frame: "inner1" and "outer1" fall in the
        // same step.
        Assert.Equal(["outer0", "inner0", "r.update", "inner1", "outer1", "r.late"], _sink);
    }

    [Theory]
    [InlineData("object")]
    [InlineData("parent")]
    [InlineData("component destroyed")]
    [InlineData("object destroyed")]
    public void LeavingTheActiveHierarchyOrDestructionStopsRoutines(string how)
    {
        var parent = _h.World.CreateObject("parent");
        // Placing the recorder under a parent lets two of the cases act on the parent and reach
        // the routine through the hierarchy.
        _r.Transform.SetParent(parent.Transform);
        var routine = _r.StartRoutine(_r.Forever());
        switch (how)
        {
            case "object": _r.SceneObject.SetActive(false); break;
            case "parent": parent.SetActive(false); break;
            case "component destroyed": _h.World.Destroy(_r); break;
            case "object destroyed": _h.World.Destroy(parent); break;
        }
        _h.Step();
        // Counted after one full step, so that the change has taken hold; the two steps after it
        // must add no tick.
        var ticks = _sink.Count(s => s == "r.tick");
        _h.Step();
        _h.Step();
        Assert.True(routine.IsFinished);
        Assert.Equal(ticks, _sink.Count(s => s == "r.tick"));
        Assert.Equal(0, _h.World.RunningRoutines);
    }

    [Fact]
    public void ReactivationDoesNotBringAStoppedRoutineBack()
    {
        var routine = _r.StartRoutine(_r.Forever());
        _r.SceneObject.SetActive(false);
        _r.SceneObject.SetActive(true);
        _h.Step();
        Assert.True(routine.IsFinished);
        // The single tick comes from StartRoutine itself, which ran the routine to its first wait
        // before the object was switched off.
        Assert.Equal(["r.tick"], _sink.Where(s => s == "r.tick"));
    }

    [Fact]
    public void DisablingTheComponentLeavesItsRoutinesRunning()
    {
        var routine = _r.StartRoutine(_r.Count(3));
        _r.Enabled = false;
        _h.Step();
        _h.Step();
        _h.Step();
        Assert.True(routine.IsFinished);
        // There is no "r.update" here because the component is disabled, yet the counting goes on
        // to its end.
        Assert.Equal(["r.count1", "r.disable", "r.count2", "r.count3"], _sink);
    }

    [Fact]
    public void ARoutineStartedByNameTakesItsArgumentAndStopsByName()
    {
        var counting = _r.StartRoutine(nameof(Recorder.Count), 5);
        var ticking = _r.StartRoutine(nameof(Recorder.Forever));
        Assert.Equal(nameof(Recorder.Count), counting.Name);
        _h.Step();
        _r.StopRoutine(nameof(Recorder.Count));
        _h.Step();
        Assert.True(counting.IsFinished);
        Assert.False(ticking.IsFinished);
        // "r.count1" is noted at the start and "r.count2" in the first step; the stop comes before
        // a third.
        Assert.Equal(["r.count1", "r.count2"], _sink.Where(s => s.StartsWith("r.count", StringComparison.Ordinal)));
        Assert.Equal(1, _h.World.RunningRoutines);
        _r.StopAllRoutines();
        Assert.True(ticking.IsFinished);
        Assert.Equal(0, _h.World.RunningRoutines);
    }

    [Fact]
    public void StopRoutineEndsOneRoutineAndItsNestedSteps()
    {
        var disposed = false;
        // A finally block around a suspended yield runs only if the iterator is disposed, so the
        // flag shows that stopping disposes it and doesn't merely drop it.
        IEnumerator Guarded()
        {
            try
            {
                while (true) yield return null;
            }
            finally { disposed = true; }
        }
        var routine = _r.StartRoutine(Guarded());
        _h.Step();
        _r.StopRoutine(routine);
        Assert.True(routine.IsFinished);
        Assert.True(disposed);
    }

    [Theory]
    [InlineData("inactive object")]
    [InlineData("unknown method")]
    public void ARoutineThatCannotStartLogsOneErrorAndIsFinished(string how)
    {
        Routine routine;
        if (how == "inactive object")
        {
            _r.SceneObject.SetActive(false);
            routine = _r.StartRoutine(_r.Forever());
        }
        else routine = _r.StartRoutine("NoSuchRoutine");
        // Callers get a routine object even when nothing could start, so they can ask whether it
        // is finished without a null check.
        Assert.True(routine.IsFinished);
        Assert.Single(TestWorld.Errors(_h.World));
        _h.Step();
        Assert.DoesNotContain("r.tick", _sink);
    }

    [Fact]
    public void AnExceptionInARoutineLogsAnErrorAndEndsOnlyThatRoutine()
    {
        IEnumerator Failing()
        {
            // The wait moves the exception out of StartRoutine and into the world's step, which
            // has to catch it for the other routine to go on.
            yield return null;
            throw new InvalidOperationException("broken step");
        }
        var failing = _r.StartRoutine(Failing());
        var other = _r.StartRoutine(_r.Count(3));
        _h.Step();
        _h.Step();
        Assert.True(failing.IsFinished);
        Assert.Contains("broken step", Assert.Single(TestWorld.Errors(_h.World)));
        Assert.Contains("r.count2", _sink);
    }
}
