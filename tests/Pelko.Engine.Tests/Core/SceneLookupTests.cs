/*
 * Checks a lookup that finds a component by its object's name and remembers it. A remembered
 * component is returned until it is destroyed or another world is asked about, while an absent
 * result is not remembered. Each test gets a fresh lookup, as xUnit creates a new instance per
 * test.
 */
using Pelko.Engine.Core;
using Pelko.Engine.Tests.Support;
using Pelko.Engine.Time;

namespace Pelko.Engine.Tests.Core;

public sealed class SceneLookupTests
{
    private readonly SceneLookup<Recorder> _lookup = new("Book");

    [Fact]
    public void TheFoundComponentIsKeptUntilItIsDestroyed()
    {
        var h = new Headless();
        var first = Book(h, "first");
        Assert.Same(first, _lookup.Get(h.World));

        // Kept: another object of that name, first in scene order, does not take over while the kept one lives.
        var earlier = Book(h, "earlier");
        // Now a fresh search would meet this object first, so getting the other one back proves it
        // was remembered.
        earlier.Transform.SetSiblingIndex(0);
        Assert.Same(first, _lookup.Get(h.World));

        h.World.Destroy(first);
        h.Step();
        // Last is read before the next Get, showing that the destroyed component is already
        // reported as absent.
        Assert.Null(_lookup.Last);
        Assert.Same(earlier, _lookup.Get(h.World));
        Assert.Same(earlier, _lookup.Last);
    }

    [Fact]
    public void AnotherWorldGetsItsOwnComponent()
    {
        var one = new Headless();
        var other = new Headless();
        var mine = Book(one, "one");
        var theirs = Book(other, "other");
        Assert.Same(mine, _lookup.Get(one.World));
        Assert.Same(theirs, _lookup.Get(other.World));
        Assert.Same(mine, _lookup.Get(one.World));
    }

    [Fact]
    public void AbsentWhileNoActiveObjectOfThatNameHasTheComponent()
    {
        var h = new Headless();
        Assert.Null(_lookup.Get(h.World));
        var bare = h.World.CreateObject("Book");
        Assert.Null(_lookup.Get(h.World));
        // Removing the bare object leaves the hidden one as the sole object of that name.
        h.World.Destroy(bare);
        h.Step();

        var hidden = Book(h, "hidden");
        hidden.SceneObject.SetActive(false);
        Assert.Null(_lookup.Get(h.World));

        // Looked up again on each ask while absent: it is found once it is there.
        hidden.SceneObject.SetActive(true);
        Assert.Same(hidden, _lookup.Get(h.World));
    }

    private static Recorder Book(Headless h, string label) => Recorder.On(h.World.CreateObject("Book"), [], label);
}
