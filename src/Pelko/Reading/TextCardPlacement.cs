using System.Numerics;
using Pelko.Book;
using Pelko.Engine.Core;
using Pelko.Engine.Rendering;
using Pelko.Engine.UI;
using Pelko.InputAudio;

namespace Pelko.Reading;

/// <summary>
/// Keeps the other language's text card in view: each frame, after the pages have their poses, it finds where the
/// current spread is seen, asks <see cref="TextCardLayout"/> for the card's place on the screen and stands the card
/// there, facing the camera just in front of it, so it is whole, its letters their full size, and in front of every
/// piece of the spread. It follows the spread as it moves; while no page of the spread is seen, the card keeps its
/// place on the screen. On the card's root, above the holder the book controller shows and the reader enlarges.
/// Main thread.
/// </summary>
public sealed class TextCardPlacement : Component
{
    /// <summary>How far in front of the camera the card stands, in metres: nearer than anything on the desk.</summary>
    public const float Depth = 0.05f;

    /// <summary>How high the spread's pieces stand above its pages, in metres: they belong to what the card leaves free.</summary>
    public const float PiecesHeight = 0.07f;

    /// <summary>Where the printed text ends up the page, as a share of its height below the page's centre.</summary>
    public const float PrintedTextTop = 0.22f;

    private static readonly float PageHeight = ContentLayout.PageWidthMetres * 210f / 148f;

    public BookController? bookController;

    /// <summary>The holder: shown by the book controller, scaled by the reader's touches.</summary>
    public Transform? holder;

    /// <summary>The card's surface, whose picture gives its proportions.</summary>
    public MeshRenderer? picture;

    private RectF? _story;
    private RectF? _placed;
    private RectF? _told;
    private List<RectF> _printed = [];

    /// <summary>Where the card stands on the screen, in pixels; null before it has been placed.</summary>
    public RectF? Placed => _placed;

    protected override void OnLateUpdate()
    {
        if (holder is not { SceneObject: { IsDestroyed: false, ActiveInHierarchy: true } } card || picture.Alive()?.texture is not { Width: > 0, Height: > 0 } texture) return;
        if (Camera.Main(World) is not { } camera) return;
        var (story, printed) = StoryRect(camera);
        if (story is not null) _printed = printed;
        RectF? previous = _placed;
        if (_placed is { } p && story is { } now && _story is { } before)
            previous = p with { X = p.X + now.Center.X - before.Center.X, Y = p.Y + now.Center.Y - before.Center.Y };
        if (story is not null) _story = story;
        var enlargement = Enlargement(card);
        var window = new Vector2(World.Screen.Width, World.Screen.Height);
        var rect = TextCardLayout.Place(window, _story, Obstacles(), texture.Width / (float)texture.Height, enlargement, previous, _printed);
        _placed = rect;
        StandAt(camera, rect, enlargement);
        Tell(rect);
    }

    /// <summary>A log line when the card first stands, changes size or moves by more than a few pixels.</summary>
    private void Tell(RectF rect)
    {
        if (_told is { } told && MathF.Abs(told.Width - rect.Width) < 1 && Vector2.Distance(told.Center, rect.Center) < 8) return;
        _told = rect;
        Log.Info(FormattableString.Invariant($"text card at {rect.X:0},{rect.Y:0} {rect.Width:0}x{rect.Height:0} in {World.Screen.Width}x{World.Screen.Height}"));
    }

    /// <summary>The reader's size step, from the holder's scale against the scale its touch trigger started from.</summary>
    private static float Enlargement(Transform card)
    {
        var start = card.SceneObject.GetComponentInChildren<ScriptOtherLanguagePanel>(includeInactive: true)?.scale.X ?? 0;
        return start > 0 ? card.LocalScale.X / start : 1;
    }

    /// <summary>
    /// The screen box around the current spread's shown pages and the pieces standing on them, and the boxes of their
    /// printed text (the lower part of each page).
    /// </summary>
    private (RectF? Story, List<RectF> Printed) StoryRect(Camera camera)
    {
        var printed = new List<RectF>();
        if (bookController.Alive()?.GetSceneController() is not { } scene) return (null, printed);
        RectF? story = null;
        foreach (var page in new[] { scene.PageLeft, scene.PageRight })
        {
            if (page is not { SceneObject.ActiveInHierarchy: true }) continue;
            if (Seen(camera, page.Transform, 0.5f, PiecesHeight) is { } whole) story = story is { } s ? Union(s, whole) : whole;
            if (Seen(camera, page.Transform, -PrintedTextTop, 0) is { } text) printed.Add(text);
        }
        return (story, printed);
    }

    /// <summary>The screen box of a page from its bottom edge up to <paramref name="top"/> (a share of its height from its centre), up to a height above the paper.</summary>
    private RectF? Seen(Camera camera, Transform page, float top, float height)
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
        var seen = new RectF(left, up, right - left, down - up).Intersect(new RectF(0, 0, World.Screen.Width, World.Screen.Height));
        return seen.Width > 0 && seen.Height > 0 ? seen : null;
    }

    private static RectF Union(RectF a, RectF b)
    {
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(a.Right, b.Right) - x, MathF.Max(a.Bottom, b.Bottom) - y);
    }

    /// <summary>
    /// What the screen layer shows over the view: its buttons, its cards and chips (the tip, the captions) and its
    /// lines (the knife game's prompt), but not the shades that cover the whole window.
    /// </summary>
    private List<RectF> Obstacles()
    {
        var window = World.Screen.Width * (float)World.Screen.Height;
        return UILayout.Collect(World)
            .Where(e => e.Alpha > 0 && (e.Object.GetComponent<Button>() is { Enabled: true }
                || (e.Object.GetComponent<UIImage>() is { Enabled: true } && e.Rect.Width * e.Rect.Height < window / 2)
                || e.Object.GetComponent<TextLabel>() is { Enabled: true, Text.Length: > 0 }))
            .Select(e => e.Rect).ToList();
    }

    /// <summary>Stands the card facing the camera at <see cref="Depth"/>, as large as <paramref name="rect"/> is seen.</summary>
    private void StandAt(Camera camera, RectF rect, float enlargement)
    {
        var forward = camera.Transform.Forward;
        Vector3 At(Vector2 p)
        {
            var ray = camera.ScreenPointToRay(p);
            return ray.Origin + ray.Direction * (Depth / MathF.Max(1e-3f, Vector3.Dot(ray.Direction, forward)));
        }
        var width = Vector3.Distance(At(new(rect.X, rect.Center.Y)), At(new(rect.Right, rect.Center.Y)));
        var height = Vector3.Distance(At(new(rect.Center.X, rect.Y)), At(new(rect.Center.X, rect.Bottom)));
        Transform.Position = At(rect.Center);
        Transform.Rotation = camera.Transform.Rotation;
        Transform.LocalScale = new Vector3(width / enlargement, height / enlargement, 1);
    }
}
