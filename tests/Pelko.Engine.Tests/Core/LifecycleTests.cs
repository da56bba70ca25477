/*
 * Pins down the order in which the engine calls component steps: create and enable on activation,
 * then start, update and late update in frames, and disable and destroy at the end. Recorder
 * components append "label.step" entries to the shared _sink, and each test compares that list
 * with an expected sequence. Tests often step once and clear the sink, so that only the steps
 * under study remain. Because whole sequences are compared, a change in engine ordering shows up
 * here even when the same calls are made.
 */
using Pelko.Engine.Core;
using Pelko.Engine.Tests.Support;
using Pelko.Engine.Time;

namespace Pelko.Engine.Tests.Core;

public sealed class LifecycleTests
{
    private readonly Headless _h = new();
    private readonly List<string> _sink = [];

    /// <summary>
    /// A null parent makes the object a root of the world.
    /// </summary>
    private SceneObject Make(string name, SceneObject? parent = null) => _h.World.CreateObject(name, parent?.Transform);

    [Fact]
    public void AComponentOnAnActiveObjectIsCreatedAndEnabledAtOnceAndStartsInTheNextFrame()
    {
        Recorder.On(Make("a"), _sink);
        Assert.Equal(["a.create", "a.enable"], _sink);
        _h.Step();
        _h.Step();
        // Start appears once, ahead of the first update; the second frame adds only update and
        // late.
        Assert.Equal(["a.create", "a.enable", "a.start", "a.update", "a.late", "a.update", "a.late"], _sink);
    }

    [Fact]
    public void AnInactiveObjectsComponentsWaitForItsFirstActivationWhichRunsParentsBeforeChildren()
    {
        var root = Make("root");
        // Deactivating before any recorder is added holds back even the create step, which
        // otherwise runs as soon as a component is added.
        root.SetActive(false);
        var child = Make("child", root);
        Recorder.On(root, _sink);
        Recorder.On(child, _sink);
        Recorder.On(Make("grandchild", child), _sink);
        _h.Step();
        Assert.Empty(_sink);
        root.SetActive(true);
        // Each object finishes both create and enable before its child begins, so a child can rely
        // on its parent being enabled.
        Assert.Equal(["root.create", "root.enable", "child.create", "child.enable", "grandchild.create", "grandchild.enable"], _sink);
        _sink.Clear();
        root.SetActive(false);
        Assert.Equal(["root.disable", "child.disable", "grandchild.disable"], _sink);
    }

    [Fact]
    public void ADisabledComponentIsCreatedButNotEnabledNorStartedUntilEnabled()
    {
        var obj = Make("a");
        obj.SetActive(false);
        var r = Recorder.On(obj, _sink);
        // Switched off while the object is still inactive, so activation later runs create but
        // passes over enable.
        r.Enabled = false;
        obj.SetActive(true);
        _h.Step();
        Assert.Equal(["a.create"], _sink);
        r.Enabled = true;
        _h.Step();
        Assert.Equal(["a.create", "a.enable", "a.start", "a.update", "a.late"], _sink);
    }

    [Fact]
    public void StartWaitsWhileTheComponentIsDisabledAtTheStartOfTheFrameAndRunsOnceOnly()
    {
        var r = Recorder.On(Make("a"), _sink);
        r.Enabled = false;
        _h.Step();
        Assert.DoesNotContain("a.start", _sink);
        r.Enabled = true;
        _h.Step();
        // Toggling after the start has run gives another disable and enable pair, but no second
        // start.
        r.Enabled = false;
        r.Enabled = true;
        _h.Step();
        Assert.Equal(1, _sink.Count(s => s == "a.start"));
        Assert.Equal(["a.create", "a.enable", "a.disable", "a.enable", "a.start", "a.update", "a.late", "a.disable", "a.enable", "a.update", "a.late"], _sink);
    }

    [Fact]
    public void UpdatesRunInSceneOrderRootsInOrderDepthFirstComponentsInOrder()
    {
        var first = Make("first");
        var child = Make("child", first);
        Make("grandchild", child);
        var second = Make("second");
        // Recorders are added out of scene order on purpose: "second" comes before "first", and
        // the grandchild before its parent. The expected order can then come only from the
        // hierarchy, and from the order of components within one object.
        Recorder.On(second, _sink);
        Recorder.On(first, _sink, "first1");
        Recorder.On(child.Transform.GetChild(0).SceneObject, _sink);
        Recorder.On(first, _sink, "first2");
        Recorder.On(child, _sink);
        _h.Step();
        _sink.Clear();
        _h.Step();
        Assert.Equal(["first1.update", "first2.update", "child.update", "grandchild.update", "second.update"], _sink.Where(s => s.EndsWith(".update")));
    }

    [Fact]
    public void AComponentAddedDuringAnUpdateIsNotUpdatedUntilItHasStartedNextFrame()
    {
        var obj = Make("a");
        var r = Recorder.On(obj, _sink);
        _h.Step();
        _sink.Clear();
        // The callback runs inside a's update and only once, so the new object appears in the
        // middle of a frame. Create and enable follow immediately, but "late" gets neither update
        // nor late update in that frame.
        r.OnNextUpdate = self => Recorder.On(Make("late"), _sink);
        _h.Step();
        Assert.Equal(["a.update", "late.create", "late.enable", "a.late"], _sink);
        _sink.Clear();
        _h.Step();
        // Starts come before all updates of the frame, so "late.start" precedes "a.update" even
        // though a is the earlier object.
        Assert.Equal(["late.start", "a.update", "late.update", "a.late", "late.late"], _sink);
    }

    [Fact]
    public void AComponentDisabledDuringAnUpdateMissesTheRestOfTheFrame()
    {
        var r1 = Recorder.On(Make("a"), _sink);
        var r2 = Recorder.On(Make("b"), _sink);
        _h.Step();
        _sink.Clear();
        // a was created first and so updates first, which lets it switch b off before b's turn. b
        // then loses both its update and its late update.
        r1.OnNextUpdate = _ => r2.Enabled = false;
        _h.Step();
        Assert.Equal(["a.update", "b.disable", "a.late"], _sink);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrameThenDisablesAndDestroysChildrenToo()
    {
        var parent = Make("parent");
        var r = Recorder.On(parent, _sink);
        Recorder.On(Make("child", parent), _sink);
        _h.Step();
        _sink.Clear();
        r.OnNextUpdate = _ => _h.World.Destroy(parent);
        // The frame is run in two halves, since the pending state can be seen only between the
        // updates and the end of the frame.
        _h.World.BeginFrame();
        Assert.False(parent.IsDestroyed);
        Assert.True(parent.IsDestroyPending);
        Assert.Equal(["parent.update", "child.update", "parent.late", "child.late"], _sink);
        _h.World.EndFrame();
        Assert.True(parent.IsDestroyed);
        Assert.True(r.IsDestroyed);
        // Skip(4) drops the entries already checked above. The whole subtree is disabled before
        // any of it is destroyed, so no destroy step runs while a relative is still enabled.
        Assert.Equal(["parent.disable", "child.disable", "parent.destroy", "child.destroy"], _sink.Skip(4));
        Assert.Empty(_h.World.Roots);
    }

    [Fact]
    public void DestroyingAComponentRemovesItFromItsObjectAtTheEndOfTheFrame()
    {
        var obj = Make("a");
        var r = Recorder.On(obj, _sink);
        _h.Step();
        _sink.Clear();
        _h.World.Destroy(r);
        // Until the frame ends, a component awaiting destruction is still attached and can be
        // found.
        Assert.Same(r, obj.GetComponent<Recorder>());
        _h.Step();
        Assert.Equal(["a.update", "a.late", "a.disable", "a.destroy"], _sink);
        Assert.Null(obj.GetComponent<Recorder>());
        Assert.Empty(obj.Components);
    }

    [Fact]
    public void AComponentDestroyedByAnEarlierOneStillFinishesItsFrame()
    {
        var first = Recorder.On(Make("a"), _sink);
        var second = Recorder.On(Make("b"), _sink);
        _h.Step();
        _sink.Clear();
        first.OnNextUpdate = _ => _h.World.Destroy(second);
        _h.Step();
        // Destroy only marks b, so unlike a disabled component it still gets its update and late
        // update before being torn down.
        Assert.Equal(["a.update", "b.update", "a.late", "b.late", "b.disable", "b.destroy"], _sink);
        _sink.Clear();
        _h.Step();
        Assert.Equal(["a.update", "a.late"], _sink);
    }

    [Fact]
    public void AComponentAddedAndDestroyedInTheSameFrameNeverStarts()
    {
        var r = Recorder.On(Make("a"), _sink);
        _h.Step();
        _sink.Clear();
        r.OnNextUpdate = _ =>
        {
            var added = Recorder.On(r.SceneObject, _sink, "added");
            // Create and enable have already run by now, so disable and destroy must follow to
            // balance them. The pending destruction ends with this frame, before the next one
            // could start the component.
            _h.World.Destroy(added);
        };
        _h.Step();
        _h.Step();
        Assert.Equal(["a.update", "added.create", "added.enable", "a.late", "added.disable", "added.destroy", "a.update", "a.late"], _sink);
    }

    [Fact]
    public void AnObjectThatWasNeverActiveIsDestroyedWithoutDisableOrDestroySteps()
    {
        var obj = Make("a");
        obj.SetActive(false);
        var r = Recorder.On(obj, _sink);
        _h.World.Destroy(obj);
        _h.Step();
        Assert.True(r.IsDestroyed);
        // The recorder was never created, so there is nothing to undo: it is marked destroyed
        // without a single step being called.
        Assert.Empty(_sink);
    }

    [Fact]
    public void AFailingStepIsLoggedAndTheFrameCarriesOn()
    {
        var r = Recorder.On(Make("a"), _sink);
        Recorder.On(Make("b"), _sink);
        _h.Step();
        _sink.Clear();
        // The exception must stay within a's step. b still updates, and the log names the
        // component type, the step and the object's path.
        r.OnNextUpdate = _ => throw new InvalidOperationException("boom");
        _h.Step();
        Assert.Contains("b.update", _sink);
        var error = Assert.Single(TestWorld.Errors(_h.World));
        Assert.Contains("Recorder.OnUpdate on /a failed: InvalidOperationException: boom", error);
    }
}
