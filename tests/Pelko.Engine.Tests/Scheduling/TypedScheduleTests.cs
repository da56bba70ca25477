/*
 * Checks timed calls and routines started on a component from a delegate or method group, and the
 * handles they return. The constructor puts a Recorder labelled "r" in a headless world and steps
 * once, so that its start-up lines are written before the sink is cleared. A test then schedules
 * work, steps the world by chosen frame times and compares the sink with what should have run.
 * Recorder lines begin with "r." and those of this class's Note do not, which lets a test filter
 * one from the other.
 */
using System.Collections;
using Pelko.Engine.Core;
using Pelko.Engine.Scheduling;
using Pelko.Engine.Tests.Support;
using Pelko.Engine.Time;

namespace Pelko.Engine.Tests.Scheduling;

/// <summary>Delegate calls and method-group routines: the same timing as by name, and handles that cancel.</summary>
public sealed class TypedScheduleTests
{
    private readonly Headless _h = new();
    private readonly List<string> _sink = [];
    private readonly Recorder _r;

    public TypedScheduleTests()
    {
        _r = Recorder.On(_h.World.CreateObject("r"), _sink);
        _h.Step();
        _sink.Clear();
    }

    private void Note(string what) => _sink.Add(what);

    /// <summary>
    /// Due calls run between a frame's update and late update. Both 0.1 s calls fall due in the
    /// first frame, Ping first because it was scheduled first; the 0.2 s call waits for the second
    /// frame although it was scheduled before them.
    /// </summary>
    [Fact]
    public void DelegateAndNamedCallsShareOneOrderByDueTimeThenScheduling()
    {
        _r.Schedule(() => Note("late"), 0.2f);
        _r.Schedule("Ping", 0.1f);
        _r.Schedule(() => Note("early"), 0.1f);
        _r.Schedule(() => Note("at 0.3"), 0.3f);
        _h.Step(0.1f);
        _h.Step(0.1f);
        Assert.Equal(["r.update", "r.ping", "early", "r.late", "r.update", "late", "r.late"], _sink);
        _h.Step(0.1f);
        Assert.Contains("at 0.3", _sink);
    }

    [Fact]
    public void CancellingAHandleEndsThatCallOnlyAndIsHarmlessOnceItRan()
    {
        var kept = _r.Schedule(() => Note("kept"), 0.1f);
        var dropped = _r.Schedule(() => Note("dropped"), 0.1f);
        Assert.True(dropped.IsPending);
        Assert.Equal(2, _h.World.PendingTimedCalls);
        dropped.Cancel();
        Assert.Equal((false, true), (dropped.IsPending, dropped.IsCancelled));
        Assert.Equal(1, _h.World.PendingTimedCalls);
        Assert.True(_r.IsAnyScheduled);
        _h.Step(0.1f);
        Assert.Equal(["kept"], _sink.Where(s => !s.StartsWith("r.", StringComparison.Ordinal)));
        Assert.Equal((true, false), (kept.HasRun, kept.IsCancelled));
        // A cancel after the run must not change the outcome: kept still reads as run and not
        // cancelled.
        kept.Cancel();
        dropped.Cancel();
        Assert.Equal((true, false), (kept.HasRun, kept.IsCancelled));
        Assert.Equal(0, _h.World.PendingTimedCalls);
    }

    /// <summary>
    /// At 0.1 s the component is disabled and at 0.2 s its object is inactive too, yet both due
    /// calls run. The 0.3 s call is then cancelled with the rest, so the one scheduled next can
    /// only be ended by the destruction.
    /// </summary>
    [Fact]
    public void DelegateCallsRunOnDisabledAndInactiveComponentsAndEndWithCancelAllOrDestruction()
    {
        var onDisabled = _r.Schedule(() => Note("disabled"), 0.1f);
        var onInactive = _r.Schedule(() => Note("inactive"), 0.2f);
        var cancelledByAll = _r.Schedule(() => Note("all"), 0.3f);
        _r.Enabled = false;
        _h.Step(0.1f);
        _r.SceneObject.SetActive(false);
        _h.Step(0.1f);
        _r.CancelAllScheduled();
        var endedByDestroy = _r.Schedule(() => Note("destroyed"), 0.1f);
        _h.World.Destroy(_r.SceneObject);
        _h.Run(1);
        Assert.Equal(["disabled", "inactive"], _sink.Where(s => !s.StartsWith("r.", StringComparison.Ordinal)));
        Assert.True(onDisabled.HasRun && onInactive.HasRun);
        Assert.True(cancelledByAll.IsCancelled && endedByDestroy.IsCancelled);
        // Scheduling on a destroyed component still returns a handle, but one that is not pending
        // and whose delegate does not run.
        var afterDestroy = _r.Schedule(() => Note("after"), 0);
        Assert.False(afterDestroy.IsPending);
        _h.Step();
        Assert.DoesNotContain("after", _sink);
        Assert.Equal(0, _h.World.PendingTimedCalls);
    }

    [Fact]
    public void ADelegateScheduledByARunningCallWaitsForTheNextFrameEvenWithNoDelay()
    {
        ScheduledCall? inner = null;
        // The outer call runs inside the 0.1 s frame and schedules inner with delay 0. Inner stays
        // pending until the next frame, so a call that reschedules itself cannot loop within one
        // frame.
        _r.Schedule(() => inner = _r.Schedule(() => Note("inner"), 0), 0.1f);
        _h.Step(0.1f);
        Assert.True(inner!.IsPending);
        Assert.DoesNotContain("inner", _sink);
        _h.Step(0.001f);
        Assert.True(inner.HasRun);
    }

    [Fact]
    public void AThrowingDelegateIsLoggedByItsMethodNameAndTheOthersStillRun()
    {
        // The log names the component's type, not the class that declares the method, hence
        // Recorder.Explode; a lambda has no written name and is logged under Schedule.
        _r.Schedule(Explode, 0);
        _r.Schedule(() => throw new InvalidOperationException("lambda boom"), 0);
        _r.Schedule(() => Note("after"), 0);
        _h.Step();
        var errors = TestWorld.Errors(_h.World);
        Assert.Equal(2, errors.Length);
        Assert.StartsWith("Recorder.Explode on /r failed: InvalidOperationException: boom", errors[0]);
        Assert.StartsWith("Recorder.Schedule on /r failed: InvalidOperationException: lambda boom", errors[1]);
        Assert.Contains("after", _sink);
    }

    private static void Explode() => throw new InvalidOperationException("boom");

    [Fact]
    public void AMethodGroupRoutineRunsAtOnceToItsFirstWaitAndItsHandleStopsIt()
    {
        var routine = _r.StartRoutine(_r.Forever);
        Assert.Equal(["r.tick"], _sink);
        Assert.Null(routine.Name);
        // One tick came from the start itself and one comes from this step; the step after the
        // cancel adds none, which gives the count of 2.
        _h.Step();
        routine.Cancel();
        _h.Step();
        Assert.True(routine.IsFinished);
        Assert.Equal(2, _sink.Count(s => s == "r.tick"));
        Assert.Equal(0, _h.World.RunningRoutines);
        routine.Cancel();
    }

    [Fact]
    public void AMethodGroupRoutineTakesItsArgumentAndKeepsTheSecondsWaitRule()
    {
        IEnumerator After(float seconds)
        {
            yield return Wait.Seconds(seconds);
            Note($"after {seconds}");
        }
        var routine = _r.StartRoutine(After, 0.3f);
        _h.Step(0.1f);
        _h.Step(0.1f);
        Assert.DoesNotContain("after 0.3", _sink);
        _h.Step(0.1f);
        Assert.Contains("after 0.3", _sink);
        Assert.True(routine.IsFinished);
    }

    [Fact]
    public void CancellingARoutineRunsItsFinallyBlocks()
    {
        var disposed = false;
        IEnumerator Guarded()
        {
            try
            {
                while (true) yield return null;
            }
            finally { disposed = true; }
        }
        var routine = _r.StartRoutine(Guarded);
        _h.Step();
        // No step follows before the assertion, so Cancel itself must dispose the enumerator,
        // which is what runs the finally block of a suspended iterator.
        routine.Cancel();
        Assert.True(disposed);
    }

    [Theory]
    [InlineData("deactivated")]
    [InlineData("destroyed")]
    public void AMethodGroupRoutineEndsWithItsObject(string how)
    {
        var routine = _r.StartRoutine(_r.Forever);
        if (how == "deactivated") _r.SceneObject.SetActive(false);
        else _h.World.Destroy(_r.SceneObject);
        _h.Step();
        // Counted after the step in which the object ended, so the test leaves open whether that
        // frame still ticks and demands silence only afterwards.
        var ticks = _sink.Count(s => s == "r.tick");
        _h.Step();
        _h.Step();
        Assert.True(routine.IsFinished);
        Assert.Equal(ticks, _sink.Count(s => s == "r.tick"));
    }

    [Theory]
    [InlineData("inactive object")]
    [InlineData("method throws")]
    public void AMethodGroupRoutineThatCannotStartLogsOneErrorAndIsFinished(string how)
    {
        // With no yield this is an ordinary method, so it throws when it is called, before there
        // is an enumerator to step.
        IEnumerator Throws() => throw new InvalidOperationException("no steps");
        Routine routine;
        if (how == "inactive object")
        {
            _r.SceneObject.SetActive(false);
            routine = _r.StartRoutine(_r.Forever);
        }
        else routine = _r.StartRoutine(Throws);
        Assert.True(routine.IsFinished);
        Assert.Single(TestWorld.Errors(_h.World));
        _h.Step();
        Assert.DoesNotContain("r.tick", _sink);
    }
}
