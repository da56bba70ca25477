/*
 * Runs one component through two frames to check that lifecycle steps, a scheduled call and a
 * routine interleave in a fixed order.
 */
using System.Collections;
using Pelko.Engine.Core;
using Pelko.Engine.Time;

namespace Pelko.Engine.Tests.Core;

public sealed class SmokeTests
{
    private sealed class Probe : Component
    {
        public readonly List<string> Events = [];
        protected override void OnCreate() => Events.Add("create");
        protected override void OnEnable() => Events.Add("enable");
        protected override void OnStart() { Events.Add("start"); Schedule(nameof(Later), 0.1f); StartRoutine(Steps()); }
        protected override void OnUpdate() => Events.Add("update");
        protected override void OnDisable() => Events.Add("disable");
        private void Later() => Events.Add("later");
        private IEnumerator Steps() { Events.Add("r0"); yield return null; Events.Add("r1"); }
    }

    [Fact]
    public void LifecycleRunsInOrder()
    {
        var h = new Headless();
        var probe = h.World.CreateObject("a").AddComponent<Probe>();
        h.Step(0.2f);
        h.Step(0.2f);
        // Adding the component gives create and enable. The first frame gives start, r0 and
        // update; the second gives update, the scheduled call, then the routine's next step.
        Assert.Equal(["create", "enable", "start", "r0", "update", "update", "later", "r1"], probe.Events);
    }
}
