/*
 * Exercises component, name and path lookups against one small scene tree, which the constructor
 * builds anew for each test case because xUnit creates a new instance per case. Recorder
 * components carry labels, so an expected lookup order reads as a list of strings. The cases
 * separate three states: inactive objects are passed over unless asked for, disabled components
 * are still found, and destroyed ones count as absent.
 */
using Pelko.Engine.Core;
using Pelko.Engine.Rendering;
using Pelko.Engine.Tests.Support;
using Pelko.Engine.Time;

namespace Pelko.Engine.Tests.Core;

public sealed class LookupTests
{
    private readonly Headless _h = new();
    private readonly SceneObject _root;

    // root [r0]
    //   a [a]            (inactive)
    //     a1 [a1]
    //   b [b1, b2]
    //     b1 [b1child]
    public LookupTests()
    {
        _root = Add("root", null);
        var a = Add("a", _root);
        Add("a1", a);
        var b = Add("b", _root, "b1", "b2");
        Add("b1", b, "b1child");
        // Only a is switched off; a1 drops out of active-only lookups because its parent is
        // inactive.
        a.SetActive(false);
        _h.Step();
    }

    private SceneObject Add(string name, SceneObject? parent, params string[] labels)
    {
        var obj = _h.World.CreateObject(name, parent?.Transform);
        // With no labels the object gets one recorder labelled with its own name; "b1", "b2" puts
        // two recorders on one object. The sinks are throwaway lists, since only labels are
        // compared here.
        foreach (var label in labels.Length == 0 ? [name] : labels) Recorder.On(obj, [], label);
        return obj;
    }

    private static string[] Labels(IEnumerable<Recorder> found) => found.Select(r => r.label).ToArray();

    [Theory]
    [InlineData(false, new[] { "root", "b1", "b2", "b1child" })]
    [InlineData(true, new[] { "root", "a", "a1", "b1", "b2", "b1child" })]
    public void ComponentsInChildrenComeSelfFirstDepthFirstInChildOrder(bool includeInactive, string[] expected)
    {
        Assert.Equal(expected, Labels(_root.GetComponentsInChildren<Recorder>(includeInactive)));
    }

    [Fact]
    public void TheFirstComponentInChildrenSkipsInactiveObjectsUnlessAskedFor()
    {
        // Find reaches a although it is inactive, so path lookup does not filter by active state.
        var a = _root.Transform.Find("a")!.SceneObject;
        Assert.Null(a.GetComponentInChildren<Recorder>());
        Assert.Equal("a", a.GetComponentInChildren<Recorder>(includeInactive: true)!.label);
        _root.GetComponent<Recorder>()!.Enabled = false;
        // A disabled component is still found; only inactive objects are skipped.
        Assert.Equal("root", _root.GetComponentInChildren<Recorder>()!.label);
    }

    [Fact]
    public void ComponentsInParentStartAtTheObjectOrItsParent()
    {
        var b1 = _root.Transform.Find("b/b1")!.SceneObject;
        Assert.Equal("b1child", b1.GetComponentInParent<Recorder>()!.label);
        // Leaving out the object itself starts the search at b, whose first recorder is labelled
        // b1.
        Assert.Equal("b1", b1.GetComponentInParent<Recorder>(includeSelf: false)!.label);
        Assert.Equal(["b1", "b2"], Labels(b1.Transform.Parent!.SceneObject.GetComponents<Recorder>()));
    }

    [Fact]
    public void FindActiveGivesTheFirstActiveObjectOfThatNameInSceneOrder()
    {
        // "b1" names an object under b; an inactive "x" before a later active "x" is passed over.
        var hidden = _h.World.CreateObject("x", _root.Transform.Find("a"));
        var later = _h.World.CreateObject("x");
        Assert.Same(_root.Transform.Find("b/b1")!.SceneObject, _h.World.FindActive("b1"));
        Assert.Same(later, _h.World.FindActive("x"));
        // a1 exists and was not switched off itself, yet its inactive parent keeps it from being
        // found.
        Assert.Null(_h.World.FindActive("a1"));
        Assert.NotSame(hidden, _h.World.FindActive("x"));
    }

    [Fact]
    public void DestroyedObjectsAndComponentsCountAsAbsent()
    {
        var b = _root.Transform.Find("b")!.SceneObject;
        var b2 = b.GetComponents<Recorder>()[1];
        var child = b.Transform.Find("b1")!.SceneObject;
        var childRecorder = child.GetComponent<Recorder>();
        // One component and one whole object are destroyed, so b must keep its other recorder
        // while the child's recorder goes with the child.
        _h.World.Destroy(b2);
        _h.World.Destroy(child);
        _h.Step();
        Assert.Equal(["root", "b1"], Labels(_root.GetComponentsInChildren<Recorder>()));
        // The surviving recorder labelled b1 does not matter here: FindActive goes by object name,
        // and the object named b1 is gone.
        Assert.Null(_h.World.FindActive("b1"));
        Assert.Null(child.GetComponent<Recorder>());
        // The variables still hold references to the destroyed things; Alive() is what turns such
        // a reference into null.
        Assert.Null(b2.Alive());
        Assert.Null(childRecorder.Alive());
        Assert.Null(child.Alive());
        Assert.Same(b, b.Alive());
    }

    [Fact]
    public void ActiveComponentsAreReadWhenWalkedAndEachCheckedAsItComes()
    {
        var active = _h.World.Active<Recorder>();
        // Made after the sequence was asked for, before it is walked: it is in it.
        var late = Add("late", _root);
        Assert.Equal(["root", "b1", "b2", "b1child", "late"], Labels(active));
        var seen = new List<string>();
        foreach (var recorder in active)
        {
            seen.Add(recorder.label);
            // Switched off while the walk is under way: the walk has not reached it yet, so it is skipped.
            if (recorder.label == "b1") late.SetActive(false);
        }
        Assert.Equal(["root", "b1", "b2", "b1child"], seen);
        // A third walk of the same sequence starts again from the root, so one sequence can be
        // reused.
        Assert.Equal("root", active.FirstOrDefault()!.label);
        Assert.Null(_h.World.Active<Camera>().FirstOrDefault());
    }

    /// <summary>
    /// Empty segments are ignored, so "/b//b1/" equals "b/b1", and an empty path gives the starting
    /// object. "b/b" fails because names must match whole, and "b1" because it is a grandchild of
    /// the root, not a child.
    /// </summary>
    [Theory]
    [InlineData("b/b1", "b1")]
    [InlineData("/b//b1/", "b1")]
    [InlineData("", "root")]
    [InlineData("b/b", null)]
    [InlineData("b1", null)]
    public void PathsAreFollowedDownByChildNames(string path, string? found) =>
        Assert.Equal(found, _root.Transform.Find(path)?.SceneObject.Name);
}
