using Pelko.Engine.Core;

namespace Pelko.Engine.UI;

/// <summary>Lays out the UI trees: screen rectangles, clips and opacities, in drawing order.</summary>
public static class UILayout
{
    /// <summary>
    /// Every active UI object in drawing order: canvases by sort order (then scene order), each tree parent
    /// before children and children in order. Later elements draw over earlier ones.
    /// </summary>
    public static List<UIElement> Collect(World world)
    {
        var canvases = world.Active<Canvas>().Select((c, i) => (c, i)).OrderBy(x => x.c.sortOrder).ThenBy(x => x.i).Select(x => x.c);
        var elements = new List<UIElement>();
        foreach (var canvas in canvases)
        {
            var scale = canvas.Scale(world.Screen);
            var logical = new RectF(0, 0, world.Screen.Width / scale, world.Screen.Height / scale);
            var screen = new RectF(0, 0, world.Screen.Width, world.Screen.Height);
            Walk(canvas.SceneObject, canvas, logical, screen, 1f, true, true, scale, elements);
        }
        return elements;
    }

    /// <summary>The rectangle of a UI object in screen pixels, or null when it is not under an active canvas.</summary>
    public static RectF? ScreenRect(SceneObject obj)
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
        for (var i = chain.Count - 2; i >= 0; i--)
            if (chain[i].GetComponent<UIRect>() is { } r) rect = r.Place(rect);
        return rect.Scaled(scale);
    }

    private static void Walk(SceneObject obj, Canvas canvas, RectF parentLogical, RectF clip, float alpha, bool interactable, bool blocks, float scale, List<UIElement> into)
    {
        if (!obj.ActiveInHierarchy) return;
        var logical = obj.GetComponent<Canvas>() == canvas || obj.GetComponent<UIRect>() is not { } rect ? parentLogical : rect.Place(parentLogical);
        if (obj.GetComponent<UIGroup>() is { } group && group.Enabled)
        {
            alpha *= group.alpha;
            interactable &= group.interactable;
            blocks &= group.blocksRaycasts;
        }
        var screenRect = logical.Scaled(scale);
        into.Add(new UIElement(obj, canvas, screenRect, clip, alpha, interactable, blocks, scale));
        if (obj.GetComponent<ScrollArea>() is { Enabled: true }) clip = clip.Intersect(screenRect);
        foreach (var child in obj.Transform.Children) Walk(child.SceneObject, canvas, logical, clip, alpha, interactable, blocks, scale, into);
    }
}
