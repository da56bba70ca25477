using System.Numerics;
using Pelko.Engine.Core;

namespace Pelko.Engine.UI;

/// <summary>Lays out the UI trees: screen rectangles, clips and opacities, in drawing order.</summary>
public static class UILayout
{
    /// <summary>The canvases being laid out, kept for the next layout (the UI is laid out on the main thread only).</summary>
    [ThreadStatic]
    private static List<Canvas>? t_canvases;

    /// <summary>
    /// Every active UI object in drawing order: canvases by sort order (then scene order), each tree parent
    /// before children and children in order. Later elements draw over earlier ones.
    /// </summary>
    public static List<UIElement> Collect(World world)
    {
        var elements = new List<UIElement>();
        Collect(world, elements);
        return elements;
    }

    /// <summary>The elements of <see cref="Collect(World)"/>, into a list the caller keeps from frame to frame.</summary>
    public static void Collect(World world, List<UIElement> into)
    {
        into.Clear();
        var canvases = t_canvases ??= [];
        canvases.Clear();
        // By sort order, equal ones in scene order: an insertion sort keeps them stable, and there are only a few.
        foreach (var canvas in world.Active<Canvas>())
        {
            var at = canvases.Count;
            while (at > 0 && canvases[at - 1].sortOrder > canvas.sortOrder) at--;
            canvases.Insert(at, canvas);
        }
        foreach (var canvas in canvases)
        {
            var scale = canvas.Scale(world.Screen);
            var logical = new RectF(0, 0, world.Screen.Width / scale, world.Screen.Height / scale);
            var screen = new RectF(0, 0, world.Screen.Width, world.Screen.Height);
            Walk(canvas.SceneObject, canvas, logical, screen, 1f, true, true, new ToScreen(Vector2.Zero, scale), into);
        }
        canvases.Clear();
    }

    /// <summary>The rectangle of a UI object in screen pixels, or null when it is not under a canvas.</summary>
    public static RectF? ScreenRect(SceneObject obj) => Locate(obj)?.Rect;

    /// <summary>
    /// Where a UI object is drawn, shown or not: its rectangle in screen pixels and the pixels per unit of its text
    /// sizes; null when it is not under a canvas.
    /// </summary>
    public static (RectF Rect, float Scale)? Locate(SceneObject obj)
    {
        var chain = new List<SceneObject>();
        Canvas? canvas = null;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            chain.Add(t.SceneObject);
            if (t.SceneObject.GetComponent<Canvas>() is { } c) { canvas = c; break; }
        }
        if (canvas is null) return null;
        var scale = canvas.Scale(obj.World.Screen);
        var rect = new RectF(0, 0, obj.World.Screen.Width / scale, obj.World.Screen.Height / scale);
        var toScreen = new ToScreen(Vector2.Zero, scale);
        for (var i = chain.Count - 2; i >= 0; i--) rect = Place(chain[i], rect, ref toScreen);
        return (toScreen.Apply(rect), toScreen.Scale);
    }

    /// <summary>
    /// The object's rectangle in its parent's units, and the mapping to the screen for it and its children: a
    /// shrink-to-fit element too large for its parent keeps its own units but maps them smaller, about its pivot.
    /// </summary>
    private static RectF Place(SceneObject obj, RectF parent, ref ToScreen toScreen)
    {
        if (obj.GetComponent<UIRect>() is not { } rect) return parent;
        var placed = rect.Place(parent);
        var k = rect.FitFactor(placed, parent);
        if (k >= 1) return placed;
        var width = placed.Width * k;
        var height = placed.Height * k;
        // Not Math.Clamp: rounding may leave the fitted size a hair over the parent's, and it throws when max < min.
        var x = MathF.Max(parent.X, MathF.Min(placed.X + (placed.Width - width) * rect.pivot.X, parent.Right - width));
        var y = MathF.Max(parent.Y, MathF.Min(placed.Y + (placed.Height - height) * rect.pivot.Y, parent.Bottom - height));
        var scale = toScreen.Scale * k;
        toScreen = new ToScreen(toScreen.Apply(new Vector2(x, y)) - new Vector2(placed.X, placed.Y) * scale, scale);
        return placed;
    }

    private static void Walk(SceneObject obj, Canvas canvas, RectF parentLogical, RectF clip, float alpha, bool interactable, bool blocks, ToScreen toScreen, List<UIElement> into)
    {
        if (!obj.ActiveInHierarchy) return;
        var logical = obj.GetComponent<Canvas>() == canvas ? parentLogical : Place(obj, parentLogical, ref toScreen);
        if (obj.GetComponent<UIGroup>() is { } group && group.Enabled)
        {
            alpha *= group.alpha;
            interactable &= group.interactable;
            blocks &= group.blocksRaycasts;
        }
        var screenRect = toScreen.Apply(logical);
        into.Add(new UIElement(obj, canvas, screenRect, clip, alpha, interactable, blocks, toScreen.Scale));
        if (obj.GetComponent<ScrollArea>() is { Enabled: true }) clip = clip.Intersect(screenRect);
        foreach (var child in obj.Transform.ChildList) Walk(child.SceneObject, canvas, logical, clip, alpha, interactable, blocks, toScreen, into);
    }

    /// <summary>Screen pixels from layout units: <c>offset + units × scale</c>.</summary>
    private readonly record struct ToScreen(Vector2 Offset, float Scale)
    {
        public Vector2 Apply(Vector2 units) => Offset + units * Scale;

        public RectF Apply(RectF units) => new(Offset.X + units.X * Scale, Offset.Y + units.Y * Scale, units.Width * Scale, units.Height * Scale);
    }
}
