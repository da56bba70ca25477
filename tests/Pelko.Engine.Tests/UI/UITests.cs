/*
 * Checks UI layout, pointer input and control bindings in a headless world. The constructor makes
 * one canvas and one Handler object, whose call list shows which bindings ran and with what value.
 * Tests build elements under the canvas, then either ask UILayout for pixel rectangles or feed the
 * mouse through Press and Release, which step the world. Unless a test sets the screen size, the
 * expected numbers rest on a 1280 by 720 screen with y growing downwards, so a centred element has
 * its middle at (640, 360).
 */
using System.Numerics;
using Pelko.Engine.Core;
using Pelko.Engine.Tests.Support;
using Pelko.Engine.Time;
using Pelko.Engine.UI;

namespace Pelko.Engine.Tests.UI;

public sealed class UITests
{
    /// <summary>
    /// Target of the bindings under test, which find these public methods by name; renaming one
    /// breaks the strings used in the tests.
    /// </summary>
    private sealed class Handler : Component
    {
        public readonly List<string> Calls = [];

        public void Poke() => Calls.Add("poke");

        public void Take(int n) => Calls.Add($"take {n}");

        public void Slide(float value) => Calls.Add($"slide {value:0.###}");
    }

    /// <summary>Shows an object from its first update, as a button's handler opens a menu mid-frame.</summary>
    private sealed class Opener : Component
    {
        public SceneObject? target;

        protected override void OnUpdate()
        {
            target?.SetActive(true);
            // Disabling itself keeps the opener to a single activation.
            Enabled = false;
        }
    }

    private readonly Headless _h = new();
    private readonly SceneObject _canvas;
    private readonly Handler _handler;

    public UITests()
    {
        _canvas = _h.World.CreateObject("Canvas");
        _canvas.AddComponent<Canvas>();
        _handler = _h.World.CreateObject("Handler").AddComponent<Handler>();
    }

    /// <summary>
    /// Only size and position are set, so the rest of the rectangle keeps its defaults, which
    /// centre the element in its parent: position is then the offset from the parent's centre.
    /// </summary>
    private SceneObject Element(string name, SceneObject parent, Vector2 size, Vector2 position = default)
    {
        var obj = _h.World.CreateObject(name, parent.Transform);
        var rect = obj.AddComponent<UIRect>();
        rect.size = size;
        rect.position = position;
        return obj;
    }

    /// <summary>
    /// Centred in the canvas, the button covers x 540 to 740 and y 310 to 410, the range the
    /// pointer tests aim at or miss. Without an argument it is bound to Poke, otherwise to Take,
    /// which needs the text turned into an int.
    /// </summary>
    private Button OkButton(SceneObject? parent = null, string? argument = null)
    {
        var obj = Element("Ok", parent ?? _canvas, new Vector2(200, 100));
        obj.AddComponent<UIImage>();
        var button = obj.AddComponent<Button>();
        button.onClick = new UIBinding { target = _handler.SceneObject, method = argument is null ? "Poke" : "Take", argument = argument };
        return button;
    }

    /// <summary>
    /// Input is set before the step because the step is what handles it. Press and Release take one
    /// frame apiece, so a click spans two.
    /// </summary>
    private void Press(Vector2 at)
    {
        _h.World.Input.MousePosition = at;
        _h.World.Input.SetMouseButton(true);
        _h.Step();
    }

    private void Release(Vector2 at)
    {
        _h.World.Input.MousePosition = at;
        _h.World.Input.SetMouseButton(false);
        _h.Step();
    }

    /// <summary>
    /// The rows fit a reference of 1280 by 720 for landscape and 900 by 1440 for portrait. At 720
    /// by 1280 the ratios are 0.8 and about 0.89; the smaller one makes the button 160 by 80,
    /// centred at x (720 - 160) / 2 = 280 and y (1280 - 80) / 2 = 600.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 540, 310, 200, 100)]
    [InlineData(2560, 1440, 1080, 620, 400, 200)]
    [InlineData(900, 1440, 350, 670, 200, 100)]
    [InlineData(450, 720, 175, 335, 100, 50)]
    [InlineData(720, 1280, 280, 600, 160, 80)]
    public void TheCanvasScalesTheLayoutByTheSmallerRatioToItsReferenceSize(int width, int height, float x, float y, float w, float h)
    {
        var button = OkButton();
        _h.World.Screen.Width = width;
        _h.World.Screen.Height = height;
        Assert.Equal(new RectF(x, y, w, h), UILayout.ScreenRect(button.SceneObject));
    }

    [Theory]
    // A card wider than a portrait window is drawn smaller about its pivot, its children with it; one that fits,
    // or one that may overflow, keeps its size.
    [InlineData(true, 720, 1280, 0, 532, 720, 216, 0, 108)]
    [InlineData(true, 1280, 720, 140, 210, 1000, 300, 140, 150)]
    [InlineData(false, 720, 1280, -40, 520, 800, 240, -40, 120)]
    public void AShrinkToFitElementTooWideForItsParentIsDrawnSmallerWithItsChildren(
        bool shrink, int width, int height, float x, float y, float w, float h, float childX, float childH)
    {
        // At 720 by 1280 the canvas is 900 units wide at scale 0.8, so the 1000-unit card shrinks
        // by a further 0.9: 1000 * 0.9 * 0.8 = 720 pixels. The label's left edge meets the card's
        // (500 - 400 - 100 = 0), and its height becomes 150 * 0.72 = 108.
        var card = Element("Card", _canvas, new Vector2(1000, 300));
        card.GetComponent<UIRect>()!.shrinkToFit = shrink;
        var label = Element("Label", card, new Vector2(200, 150), new Vector2(-400, 0));
        label.AddComponent<TextLabel>();
        _h.World.Screen.Width = width;
        _h.World.Screen.Height = height;
        var placed = UILayout.ScreenRect(card)!.Value;
        Assert.Equal([x, y, w, h], [placed.X, placed.Y, placed.Width, placed.Height], (a, b) => MathF.Abs(a - b) < 0.01f);
        var drawn = UILayout.Collect(_h.World).Single(e => e.Object == label);
        Assert.Equal(childX, drawn.Rect.X, 3);
        Assert.Equal(childH, drawn.Rect.Height, 3);
        // Drawing and rectangle queries must agree exactly, or the pointer would hit something
        // other than what is seen.
        Assert.Equal(UILayout.ScreenRect(label), drawn.Rect);
    }

    [Theory]
    // Widths whose fitted size rounds a hair past the 900-unit canvas of a 720-pixel-wide window.
    [InlineData(1048)]
    [InlineData(1103)]
    public void AShrinkToFitElementWhoseFittedSizeRoundsPastItsParentStillLiesInside(float width)
    {
        var card = Element("Card", _canvas, new Vector2(width, 300));
        card.GetComponent<UIRect>()!.shrinkToFit = true;
        _h.World.Screen.Width = 720;
        _h.World.Screen.Height = 1280;
        var rect = UILayout.ScreenRect(card)!.Value;
        Assert.InRange(rect.X, -0.01f, 0.01f);
        Assert.InRange(rect.Right, 719.99f, 720.01f);
    }

    [Fact]
    public void AnchorsStretchAnElementWithItsParent()
    {
        // Between spread anchors the size is added to the span, so -20 means 1280 - 20 = 1260 wide
        // with 10 free at both ends. Anchor and pivot y of 1 put the bottom edge on the canvas's,
        // at 720 - 60 = 660.
        var bar = Element("Bar", _canvas, new Vector2(-20, 60));
        var rect = bar.GetComponent<UIRect>()!;
        rect.anchorMin = new Vector2(0, 1);
        rect.anchorMax = new Vector2(1, 1);
        rect.pivot = new Vector2(0.5f, 1);
        Assert.Equal(new RectF(10, 660, 1260, 60), UILayout.ScreenRect(bar));
    }

    [Theory]
    [InlineData(null, "poke")]
    [InlineData("7", "take 7")]
    public void APressAndReleaseOverAButtonRunsItsBindingOnce(string? argument, string expected)
    {
        var button = OkButton(argument: argument);
        var clicks = 0;
        button.Clicked += () => clicks++;
        // The press and release points differ but both lie on the button, so the pointer may move
        // during a click. Nothing runs before the release, and the extra step afterwards shows
        // that the click does not repeat.
        Press(new Vector2(600, 330));
        Assert.Empty(_handler.Calls);
        Assert.True(button.IsPressed);
        Release(new Vector2(700, 390));
        _h.Step();
        Assert.Equal([expected], _handler.Calls);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(640, 360, 100, 100)]
    [InlineData(100, 100, 640, 360)]
    public void APressOrReleaseOffTheButtonIsNoClick(float pressX, float pressY, float releaseX, float releaseY)
    {
        OkButton();
        Press(new Vector2(pressX, pressY));
        Release(new Vector2(releaseX, releaseY));
        Assert.Empty(_handler.Calls);
    }

    [Theory]
    [InlineData("not interactable")]
    [InlineData("not blocking")]
    [InlineData("button not interactable")]
    [InlineData("button disabled")]
    public void GroupsAndButtonStateCanLockAButton(string how)
    {
        // The panel is centred too, so the button inside it stays under (640, 360) and only the
        // changed setting can stop the click.
        var panel = Element("Panel", _canvas, new Vector2(600, 400));
        var group = panel.AddComponent<UIGroup>();
        var button = OkButton(panel);
        switch (how)
        {
            case "not interactable": group.interactable = false; break;
            case "not blocking": group.blocksRaycasts = false; break;
            case "button not interactable": button.interactable = false; break;
            case "button disabled": button.Enabled = false; break;
        }
        Press(new Vector2(640, 360));
        Release(new Vector2(640, 360));
        Assert.Empty(_handler.Calls);
    }

    [Fact]
    public void TheTopmostElementTakesThePointer()
    {
        OkButton();
        // Added after the button under the same parent, the cover lies on top and takes the click
        // though it has no handler. With raycastTarget off it is still there, but the pointer
        // reaches the button.
        var cover = Element("Cover", _canvas, new Vector2(300, 300));
        cover.AddComponent<UIImage>();
        Press(new Vector2(640, 360));
        Release(new Vector2(640, 360));
        Assert.Empty(_handler.Calls);
        cover.GetComponent<UIImage>()!.raycastTarget = false;
        Press(new Vector2(640, 360));
        Release(new Vector2(640, 360));
        Assert.Equal(["poke"], _handler.Calls);
    }

    [Fact]
    public void GroupOpacitiesMultiplyDownTheTree()
    {
        var outer = Element("Outer", _canvas, new Vector2(600, 400));
        outer.AddComponent<UIGroup>().Alpha = 0.5f;
        var inner = Element("Inner", outer, new Vector2(200, 200));
        inner.AddComponent<UIGroup>().Alpha = 0.4f;
        var leaf = Element("Leaf", inner, new Vector2(50, 50));
        var elements = UILayout.Collect(_h.World);
        // Parents come before their children in the collected list. The leaf has no group of its
        // own and gets 0.5 * 0.4 = 0.2 from the two above it.
        Assert.Equal(["Canvas", "Outer", "Inner", "Leaf"], elements.Select(e => e.Object.Name));
        Assert.Equal(0.2f, elements.Single(e => e.Object == leaf).Alpha, 5);
    }

    [Fact]
    public void DraggingTheScrollbarChangesItsValueAndRunsItsBindingWithIt()
    {
        // 400 wide at the centre: the track runs from 440; the handle is 60 wide, so 340 of travel.
        var bar = Element("Bar", _canvas, new Vector2(400, 40)).AddComponent<Scrollbar>();
        bar.onValueChanged = new UIBinding { target = _handler.SceneObject, method = "Slide" };
        var seen = new List<float>();
        bar.ValueChanged += seen.Add;
        // Puts the pointer where the handle's centre sits at value 0.5: track start 440, half a
        // handle 30, half the travel 170, so x = 640.
        Press(new Vector2(440 + 30 + 0.5f * 340, 360));
        Assert.Equal(0.5f, bar.Value, 4);
        // Far past the track's end the value stops at 1. Releasing at the same point changes
        // nothing, so no third notification follows.
        _h.World.Input.MousePosition = new Vector2(2000, 360);
        _h.Step();
        Release(new Vector2(2000, 360));
        Assert.Equal(1f, bar.Value);
        Assert.Equal(["slide 0.5", "slide 1"], _handler.Calls);
        Assert.Equal([0.5f, 1f], seen);
    }

    [Fact]
    public void SettingTheScrollbarValueInCodeNotifiesUnlessAskedNotTo()
    {
        var bar = Element("Bar", _canvas, new Vector2(400, 40)).AddComponent<Scrollbar>();
        bar.onValueChanged = new UIBinding { target = _handler.SceneObject, method = "Slide" };
        // Only a real change notifies: the second 0.25 is silent, and so is the explicit quiet set
        // to 0.75. The 7 is clamped to 1 before it is reported.
        bar.Value = 0.25f;
        bar.Value = 0.25f;
        bar.SetValueWithoutNotify(0.75f);
        bar.Value = 7;
        Assert.Equal(["slide 0.25", "slide 1"], _handler.Calls);
    }

    /// <summary>
    /// A missing method and an argument that does not convert are both logged rather than thrown,
    /// and the handler is not called.
    /// </summary>
    [Theory]
    [InlineData("Missing", null, "control action: no public Missing() on /Handler")]
    [InlineData("Take", "seven", "control action Handler.Take: 'seven' is not a Int32")]
    public void ABindingThatCannotBeCalledLogsAnError(string method, string? argument, string error)
    {
        var binding = new UIBinding { target = _handler.SceneObject, method = method, argument = argument };
        binding.Invoke(_h.World.Log);
        Assert.Equal(error, Assert.Single(TestWorld.Errors(_h.World)));
        Assert.Empty(_handler.Calls);
    }

    [Fact]
    public void TheWheelScrollsTheAreaUnderThePointerWithinItsContent()
    {
        var view = Element("View", _canvas, new Vector2(300, 200));
        view.AddComponent<UIImage>();
        var area = view.AddComponent<ScrollArea>();
        var content = Element("Content", view, new Vector2(0, 600)).GetComponent<UIRect>()!;
        content.anchorMin = new Vector2(0, 0);
        content.anchorMax = new Vector2(1, 0);
        content.pivot = new Vector2(0.5f, 0);
        area.content = content;
        _h.World.Input.MousePosition = new Vector2(640, 360);
        _h.World.Input.Wheel = -1;
        _h.Step();
        // One notch of -1 scrolls 80 units, and the content moves up by as much. Ten more would
        // reach 880, but 600 of content in a 200-high view leaves only 400 to scroll.
        Assert.Equal(80, area.scrollPosition);
        Assert.Equal(-80, content.position.Y);
        for (var i = 0; i < 10; i++)
        {
            _h.World.Input.Wheel = -1;
            _h.Step();
        }
        Assert.Equal(400, area.scrollPosition);
    }

    [Fact]
    public void AVerticalLayoutStacksItsActiveChildrenAndTakesTheirHeight()
    {
        var list = Element("List", _canvas, new Vector2(300, 0));
        var layout = list.AddComponent<VerticalLayout>();
        layout.spacing = 10;
        layout.padding = 5;
        var first = Element("First", list, new Vector2(0, 50)).GetComponent<UIRect>()!;
        Element("Hidden", list, new Vector2(0, 999)).SetActive(false);
        var second = Element("Second", list, new Vector2(0, 30)).GetComponent<UIRect>()!;
        _h.Step();
        // The first child sits at the padding, 5, and the second at 5 + 50 + 10 = 65. The inactive
        // child takes neither height nor spacing, and the children's width is 300 less the padding
        // on both sides, 290.
        Assert.Equal((5f, 65f), (first.position.Y, second.position.Y));
        Assert.Equal(5 + 50 + 10 + 30 + 5, list.GetComponent<UIRect>()!.size.Y);
        Assert.Equal(290, UILayout.ScreenRect(first.SceneObject)!.Value.Width);
    }

    [Fact]
    public void AVerticalLayoutShownMidFrameIsArrangedBeforeThatFrameIsDrawn()
    {
        // A menu laid out while hidden: its layout never ran, and it is opened during a frame's update.
        var menu = Element("Menu", _canvas, new Vector2(300, 300));
        menu.SetActive(false);
        var list = Element("List", menu, new Vector2(300, 0));
        list.AddComponent<VerticalLayout>();
        var first = Element("First", list, new Vector2(0, 50)).GetComponent<UIRect>()!;
        var second = Element("Second", list, new Vector2(0, 30)).GetComponent<UIRect>()!;
        // This step runs while the menu is hidden, so the positions checked below can only come
        // from the frame in which the opener shows it.
        _h.Step();
        _h.World.CreateObject("Opener").AddComponent<Opener>().target = menu;

        _h.Step();

        Assert.True(menu.ActiveInHierarchy);
        // With the layout's own defaults the first child starts at 8, and the second at 8 + 50 +
        // 12 = 70.
        Assert.Equal((8f, 70f), (first.position.Y, second.position.Y));
    }
}
