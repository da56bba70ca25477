using System.Numerics;
using Base;
using Pelko.Book;
using Pelko.Engine.Core;
using Pelko.Engine.Physics;
using Pelko.Engine.Rendering;
using Pelko.Engine.UI;
using Pelko.InputAudio;

namespace Pelko.Reading;

/// <summary>
/// Where the current spread and the screen layer are seen, in screen pixels (y down), for what stands over the view
/// beside the spread (the text card, the signer), and how to stand such a card facing the camera. Main thread.
/// </summary>
public static class SpreadOnScreen
{
    /// <summary>How high the spread's pieces stand above its pages, in metres: they belong to what a card leaves free.</summary>
    public const float PiecesHeight = 0.07f;

    /// <summary>Where the printed text ends up the page, as a share of its height below the page's centre.</summary>
    public const float PrintedTextTop = 0.22f;

    private static readonly float PageHeight = ContentLayout.PageWidthMetres * 210f / 148f;

    private static readonly float[] Halves = [-0.5f, 0.5f];

    /// <summary>
    /// The screen box around the current spread's shown pages and the pieces standing on them, and the boxes of their
    /// printed text (the lower part of each page); no box while no page of it is seen.
    /// </summary>
    public static (RectF? Story, List<RectF> Printed) Spread(BookController? book, Camera camera)
    {
        var printed = new List<RectF>();
        if (book.Alive()?.GetSceneController() is not { } scene) return (null, printed);
        foreach (var page in (ReadOnlySpan<PageController?>)[scene.PageLeft, scene.PageRight])
            if (page is { SceneObject.ActiveInHierarchy: true } && Seen(camera, page.Transform, -PrintedTextTop, 0) is { } text) printed.Add(text);
        return (Story(book, camera), printed);
    }

    /// <summary>The screen box around the current spread's shown pages and the pieces standing on them; null while no page of it is seen.</summary>
    public static RectF? Story(BookController? book, Camera camera)
    {
        if (book.Alive()?.GetSceneController() is not { } scene) return null;
        RectF? story = null;
        foreach (var page in (ReadOnlySpan<PageController?>)[scene.PageLeft, scene.PageRight])
            if (page is { SceneObject.ActiveInHierarchy: true } && Seen(camera, page.Transform, 0.5f, PiecesHeight) is { } whole)
                story = story is { } s ? Union(s, whole) : whole;
        return story;
    }

    /// <summary>
    /// What the screen layer shows over the view: its buttons, its cards and chips (the tip, the captions) and its
    /// lines (the knife game's prompt), but not the shades that cover the whole window, nor the unfolded tracking tip.
    /// </summary>
    public static void Obstacles(World world, List<RectF> into)
    {
        into.Clear();
        var window = world.Screen.Width * (float)world.Screen.Height;
        // The tracking tip gives way to everything else: it moves or folds (TrackingTip).
        var tip = world.Active<TrackingTip>().FirstOrDefault()?.tip;
        var elements = t_elements ??= [];
        UILayout.Collect(world, elements);
        foreach (var e in elements)
            if (e.Alpha > 0 && !Under(e.Object, tip) && (e.Object.GetComponent<Button>() is { Enabled: true }
                || (e.Object.GetComponent<UIImage>() is { Enabled: true } && e.Rect.Width * e.Rect.Height < window / 2)
                || e.Object.GetComponent<TextLabel>() is { Enabled: true, Text.Length: > 0 }))
                into.Add(e.Rect);
        elements.Clear();
    }

    /// <summary>
    /// What a card beside the spread must leave uncovered, into a list the caller keeps from frame to frame: the screen
    /// layer's obstacles (<see cref="Obstacles(World, List{RectF})"/>) and the spread's touch buttons in view but
    /// <paramref name="except"/>.
    /// </summary>
    public static void Obstacles(World world, Camera camera, List<RectF> into, SceneObject? except = null)
    {
        Obstacles(world, into);
        AddTouchButtons(world, camera, into, except);
    }

    // The screen layer's elements, gathered anew for each placement of a frame; per thread, as tests run worlds side by side.
    [ThreadStatic] private static List<UIElement>? t_elements;

    private static bool Under(SceneObject obj, SceneObject? root)
    {
        for (var t = obj.Transform; root is not null && t is not null; t = t.Parent)
            if (t.SceneObject == root) return true;
        return false;
    }

    /// <summary>The screen boxes of the spread's touch buttons in view (the sign buttons, the narration flags), but <paramref name="except"/>.</summary>
    private static void AddTouchButtons(World world, Camera camera, List<RectF> into, SceneObject? except)
    {
        foreach (var button in world.Active<SignButtonHandler>())
            if (button.SceneObject != except && button.GetComponent<BoxCollider>() is { Enabled: true } box && Box(camera, box) is { } rect) into.Add(rect);
        foreach (var button in world.Active<ScriptAudioPlayer>())
            if (button.SceneObject != except && button.GetComponent<BoxCollider>() is { Enabled: true } box && Box(camera, box) is { } rect) into.Add(rect);
    }

    /// <summary>The screen box around a touch box, as far as it stands in front of the camera; null when it does not.</summary>
    public static RectF? Box(Camera camera, BoxCollider box)
    {
        float left = float.MaxValue, up = float.MaxValue, right = float.MinValue, down = float.MinValue;
        foreach (var x in Halves)
            foreach (var y in Halves)
                foreach (var z in Halves)
                {
                    if (camera.WorldToScreenPoint(box.Transform.TransformPoint(box.center + box.size * new Vector3(x, y, z))) is not { } s) continue;
                    (left, up, right, down) = (MathF.Min(left, s.X), MathF.Min(up, s.Y), MathF.Max(right, s.X), MathF.Max(down, s.Y));
                }
        return left <= right ? new RectF(left, up, right - left, down - up) : null;
    }

    /// <summary>Moves a placed rectangle as far as the spread moved since the frame before.</summary>
    public static RectF? Followed(RectF? placed, RectF? spreadBefore, RectF? spreadNow) =>
        placed is { } p && spreadNow is { } now && spreadBefore is { } before
            ? p with { X = p.X + now.Center.X - before.Center.X, Y = p.Y + now.Center.Y - before.Center.Y }
            : placed;

    /// <summary>Whether a card moved or changed size enough since it was last told to be worth a log line.</summary>
    public static bool WorthTelling(RectF? told, RectF rect) =>
        told is not { } t || MathF.Abs(t.Width - rect.Width) >= 1 || Vector2.Distance(t.Center, rect.Center) >= 8;

    /// <summary>
    /// Where a card facing the camera at <paramref name="depth"/> metres in front of it stands, and how large it is in
    /// metres, to be seen exactly over <paramref name="rect"/>.
    /// </summary>
    public static (Vector3 Position, Quaternion Rotation, Vector2 Size) Facing(Camera camera, RectF rect, float depth)
    {
        var forward = camera.Transform.Forward;
        Vector3 At(Vector2 p)
        {
            var ray = camera.ScreenPointToRay(p);
            return ray.Origin + ray.Direction * (depth / MathF.Max(1e-3f, Vector3.Dot(ray.Direction, forward)));
        }
        var width = Vector3.Distance(At(new(rect.X, rect.Center.Y)), At(new(rect.Right, rect.Center.Y)));
        var height = Vector3.Distance(At(new(rect.Center.X, rect.Y)), At(new(rect.Center.X, rect.Bottom)));
        return (At(rect.Center), camera.Transform.Rotation, new Vector2(width, height));
    }

    /// <summary>The screen box of a page from its bottom edge up to <paramref name="top"/> (a share of its height from its centre), up to a height above the paper.</summary>
    private static RectF? Seen(Camera camera, Transform page, float top, float height)
    {
        float left = float.MaxValue, up = float.MaxValue, right = float.MinValue, down = float.MinValue;
        foreach (var x in new[] { -0.5f, 0.5f })
            foreach (var z in new[] { -0.5f, top })
                foreach (var y in new[] { 0, height })
                {
                    if (camera.WorldToScreenPoint(page.TransformPoint(new Vector3(x * ContentLayout.PageWidthMetres, y, z * PageHeight))) is not { } s) continue;
                    (left, up, right, down) = (MathF.Min(left, s.X), MathF.Min(up, s.Y), MathF.Max(right, s.X), MathF.Max(down, s.Y));
                }
        if (left > right) return null;
        var screen = camera.World.Screen;
        var seen = new RectF(left, up, right - left, down - up).Intersect(new RectF(0, 0, screen.Width, screen.Height));
        return seen.Width > 0 && seen.Height > 0 ? seen : null;
    }

    private static RectF Union(RectF a, RectF b)
    {
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(a.Right, b.Right) - x, MathF.Max(a.Bottom, b.Bottom) - y);
    }
}
