/*
 * Checks calls that a component schedules by method name with a delay in seconds. Each test makes
 * a caller in a headless world, schedules some of its methods, steps time forward and compares the
 * order in which they ran. The tests cover due times, cancelling, calls that schedule further
 * calls, and what disabling, deactivation and destruction do to pending calls. World-wide counts
 * of pending calls show that nothing is left over.
 */
using Pelko.Engine.Core;
using Pelko.Engine.Tests.Support;
using Pelko.Engine.Time;

namespace Pelko.Engine.Tests.Scheduling;

public sealed class TimedCallTests
{
    /// <summary>
    /// Each method notes its own run in Calls. They are found by name at run time, so renaming one
    /// also means changing any test that gives its name as plain text.
    /// </summary>
    private class Caller : Component
    {
        public readonly List<string> Calls = [];

        public void A() => Calls.Add("A");

        public void B() => Calls.Add("B");

        public void C() => Calls.Add("C");

        public void Chain()
        {
            Calls.Add("chain");
            Schedule(nameof(A), 0);
        }

        /// <summary>
        /// Reached only by its name, from a component of the derived class.
        /// </summary>
        private void BaseOnly() => Calls.Add("base");
    }

    private sealed class DerivedCaller : Caller
    {
        private void Own() => Calls.Add("own");
    }

    private static (Headless, Caller) Make()
    {
        var h = new Headless();
        return (h, h.World.CreateObject("caller").AddComponent<Caller>());
    }

    [Fact]
    public void DueCallsRunEarliestFirstThenInSchedulingOrder()
    {
        var (h, c) = Make();
        c.Schedule(nameof(Caller.B), 0.2f);
        c.Schedule(nameof(Caller.A), 0.1f);
        c.Schedule(nameof(Caller.C), 0.1f);
        // One long step makes all three due. A and C share the time 0.1 and keep the order in
        // which they were scheduled; B, scheduled first, is due last.
        h.Step(0.3f);
        Assert.Equal(["A", "C", "B"], c.Calls);
    }

    [Fact]
    public void AStepRunsTheCallsDueByItsEndAndNoLaterOnes()
    {
        var (h, c) = Make();
        c.Schedule(nameof(Caller.A), 0.1f);
        c.Schedule(nameof(Caller.B), 0.3f);
        h.Step(0.2f);
        Assert.Equal(["A"], c.Calls);
        Assert.True(c.IsScheduled(nameof(Caller.B)));
        h.Step(0.2f);
        Assert.Equal(["A", "B"], c.Calls);
    }

    /// <summary>
    /// In the first row three steps of 0.1f add up to about 0.3000000045, while 0.3f is about
    /// 0.3000000119. An exact comparison in double precision would miss the third step and run the
    /// call one step late.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 3, 0.3f)]
    [InlineData(1f / 30, 30, 1f)]
    [InlineData(0.05f, 20, 1f)]
    public void ACallIsDueInTheStepThatReachesItsTimeDespiteRounding(float step, int steps, float delay)
    {
        var (h, c) = Make();
        c.Schedule(nameof(Caller.A), delay);
        for (var i = 0; i < steps - 1; i++) h.Step(step);
        // Shows that the allowance for rounding does not let the call run a whole step early.
        Assert.Empty(c.Calls);
        h.Step(step);
        Assert.Equal(["A"], c.Calls);
    }

    [Fact]
    public void CancelByNameEndsEveryPendingCallOfThatNameOnly()
    {
        var (h, c) = Make();
        c.Schedule(nameof(Caller.A), 0.1f);
        c.Schedule(nameof(Caller.A), 0.2f);
        c.Schedule(nameof(Caller.B), 0.1f);
        c.CancelScheduled(nameof(Caller.A));
        Assert.False(c.IsScheduled(nameof(Caller.A)));
        Assert.True(c.IsScheduled(nameof(Caller.B)));
        h.Run(1);
        Assert.Equal(["B"], c.Calls);
    }

    [Fact]
    public void CancelAllEndsOnlyThisComponentsCalls()
    {
        var (h, c) = Make();
        var other = h.World.CreateObject("other").AddComponent<Caller>();
        c.Schedule(nameof(Caller.A), 0.1f);
        c.Schedule(nameof(Caller.B), 0.5f);
        other.Schedule(nameof(Caller.C), 0.1f);
        c.CancelAllScheduled();
        Assert.False(c.IsAnyScheduled);
        // The count covers the whole world, so the one call left is that of the other component.
        Assert.Equal(1, h.World.PendingTimedCalls);
        h.Run(1);
        Assert.Empty(c.Calls);
        Assert.Equal(["C"], other.Calls);
    }

    [Fact]
    public void IsScheduledHoldsUntilTheCallHasRun()
    {
        var (h, c) = Make();
        Assert.False(c.IsScheduled(nameof(Caller.A)));
        c.Schedule(nameof(Caller.A), 0.25f);
        h.Step(0.2f);
        Assert.True(c.IsScheduled(nameof(Caller.A)));
        h.Step(0.1f);
        Assert.False(c.IsScheduled(nameof(Caller.A)));
        Assert.Equal(0, h.World.PendingTimedCalls);
    }

    [Fact]
    public void ACallScheduledByARunningCallWaitsForTheNextFrameEvenWithNoDelay()
    {
        var (h, c) = Make();
        c.Schedule(nameof(Caller.Chain), 0.1f);
        // Chain runs at 0.1, and the call it adds has no delay, so it is already due. It still
        // waits, which keeps a call that reschedules itself with no delay from looping inside a
        // single frame.
        h.Step(0.2f);
        Assert.Equal(["chain"], c.Calls);
        Assert.True(c.IsScheduled(nameof(Caller.A)));
        h.Step(0.01f);
        Assert.Equal(["chain", "A"], c.Calls);
    }

    [Fact]
    public void ACallWithNoDelayScheduledBeforeTheTimedStepRunsInThatFrame()
    {
        var h = new Headless();
        var sink = new List<string>();
        var r = Recorder.On(h.World.CreateObject("r"), sink);
        h.Step();
        // Schedules from within the update, which comes before the timed calls of the same frame.
        r.OnNextUpdate = self => self.Schedule("Ping", 0);
        sink.Clear();
        h.Step();
        Assert.Equal(["r.update", "r.ping", "r.late"], sink);
    }

    [Fact]
    public void CallsRunOnDisabledComponentsAndInactiveObjectsAndEndWithDestruction()
    {
        var (h, c) = Make();
        c.Schedule(nameof(Caller.A), 0.1f);
        c.Schedule(nameof(Caller.B), 0.2f);
        c.Schedule(nameof(Caller.C), 0.3f);
        c.Enabled = false;
        // Each call falls due in a different state: A while the component is disabled, B while the
        // object is inactive as well, C only after destruction.
        h.Step(0.1f);
        c.SceneObject.SetActive(false);
        h.Step(0.1f);
        h.World.Destroy(c.SceneObject);
        h.Run(1);
        Assert.Equal(["A", "B"], c.Calls);
        Assert.Equal(0, h.World.PendingTimedCalls);
    }

    [Fact]
    public void DestroyingTheComponentAloneEndsItsCalls()
    {
        var (h, c) = Make();
        c.Schedule(nameof(Caller.A), 0.5f);
        // The object stays; only the component goes, and its pending call goes with it.
        h.World.Destroy(c);
        h.Step(0.1f);
        Assert.False(c.IsScheduled(nameof(Caller.A)));
        h.Run(1);
        Assert.Empty(c.Calls);
    }

    /// <summary>
    /// The rows cover a private method of the base class, a private one of the component's own
    /// class and an inherited public one. Reflection on a derived type does not return private
    /// methods of its base, so the lookup has to go through the base classes too.
    /// </summary>
    [Theory]
    [InlineData("BaseOnly", "base")]
    [InlineData("Own", "own")]
    [InlineData("A", "A")]
    public void PrivateAndBaseClassMethodsAreFoundByName(string method, string expected)
    {
        var h = new Headless();
        var c = h.World.CreateObject("d").AddComponent<DerivedCaller>();
        c.Schedule(method, 0);
        h.Step();
        Assert.Equal([expected], c.Calls);
    }

    [Fact]
    public void AnUnknownMethodLogsOneErrorAndSchedulesNothing()
    {
        var (h, c) = Make();
        c.Schedule("Missing", 0.1f);
        // No step has run yet, so the name is looked up when the call is scheduled and not when it
        // falls due.
        Assert.False(c.IsScheduled("Missing"));
        Assert.Equal(0, h.World.PendingTimedCalls);
        var error = Assert.Single(TestWorld.Errors(h.World));
        Assert.Contains("'Missing'", error);
    }
}
