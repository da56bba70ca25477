using System.Numerics;
using Pelko.Engine.Core;
using Pelko.Engine.Rendering;
using Pelko.Engine.UI;

namespace Pelko.Reading;

/// <summary>
/// Keeps the signer whole in view: the book controller stands the video object on the scene's anchor beside the page
/// and gives it the reader's size; each frame, after the pages have their poses, this takes how large the signer is
/// seen there, finds the room the window has (<see cref="TextCardLayout"/>: the tallest signer that stands beside the
/// spread, clear of it, the screen layer, the spread's touch buttons and the text card, or, where the desk beside the
/// spread is too small for every step, the tallest that stands clear of the buttons), takes the size step's share of
/// it (<see cref="SignerSize"/>), and stands the video's surface where that size covers the least of the spread,
/// facing the camera just in front of it. It follows the spread as it moves; while no page of the spread is seen,
/// the signer keeps its place on the screen. On the video object. Main thread.
/// </summary>
public sealed class SignVideoPlacement : Component
{
    // Kept from frame to frame: the placement runs every frame.
    private readonly List<RectF> _obstacles = [];

    /// <summary>How far in front of the camera the signer stands, in metres: nearer than anything on the desk, behind the text card.</summary>
    public const float Depth = 0.06f;

    /// <summary>How small, as a share of the window's height, the room is looked for: far below any signer drawn.</summary>
    private const float RoomSearch = 0.1f;

    public BookController? bookController;

    /// <summary>The surface the video shows on, a child of this object; its scale at start is the signer's size at scale 1.</summary>
    public Transform? surface;

    /// <summary>The other language's text card, which the signer leaves uncovered.</summary>
    public TextCardPlacement? textCard;

    private Vector3 _surfaceScale;
    private RectF? _story;
    private RectF? _placed;
    private RectF? _room;
    private bool _roomBeside;
    private RectF? _told;
    private List<RectF> _printed = [];

    /// <summary>Where the signer stands on the screen, in pixels; null while it has not been placed since it was shown.</summary>
    public RectF? Placed => _placed;

    protected override void OnStart()
    {
        if (surface is not null) _surfaceScale = surface.LocalScale;
    }

    // Shown again, it may stand on another spread's anchor: placed afresh.
    protected override void OnDisable() => (_placed, _room, _told, _story) = (null, null, null, null);

    protected override void OnLateUpdate()
    {
        if (surface is not { SceneObject.IsDestroyed: false } screen || _surfaceScale.X <= 0 || _surfaceScale.Y <= 0) return;
        if (Camera.Main(World) is not { } camera) return;
        var (story, printed) = SpreadOnScreen.Spread(bookController, camera);
        if (story is not null) _printed = printed;
        var previous = SpreadOnScreen.Followed(_placed, _story, story);
        var roomBefore = SpreadOnScreen.Followed(_room, _story, story);
        if (story is not null) _story = story;
        if (Wanted(camera) is not { } wanted) return;
        SpreadOnScreen.Obstacles(World, camera, _obstacles);
        if (textCard.Alive() is { Placed: { } card, holder.SceneObject.ActiveInHierarchy: true }) _obstacles.Add(card);
        var window = new Vector2(World.Screen.Width, World.Screen.Height);
        // The room: the tallest signer that stands whole and clear in the window as it is now; the size steps are
        // spread below it (SignerSize), so every step shows larger than the one before even where the room caps them.
        // Beside the spread first: where the room there holds every step with the smallest still watchable, no step
        // covers the spread; elsewhere the room may reach over the spread's pictures.
        var aspect = wanted.Width / wanted.Height;
        var shortSide = MathF.Min(window.X, window.Y);
        var margin = MathF.Max(4, TextCardLayout.MarginShare * shortSide);
        var tallest = MathF.Min(window.Y - 2 * margin, (window.X - 2 * margin) / aspect);
        var beside = TextCardLayout.Clear(window, new Vector2(tallest * aspect, tallest), _story, _obstacles, RoomSearch);
        var clear = beside is { } b && b.Height >= SignerSize.WatchableShare * shortSide / SignerSize.SmallestOfLargest - 0.5f;
        var room = clear
            ? beside!.Value
            // The room it had stays unless another is clearly better, but not the smaller one beside the spread.
            : TextCardLayout.Place(window, new Vector2(tallest * aspect, tallest), _story, _obstacles, _roomBeside ? null : roomBefore, _printed, RoomSearch);
        (_room, _roomBeside) = (room, clear);
        var height = MathF.Min(room.Height, SignerSize.Height(wanted.Height, Transform.LocalScale.X, room.Height, shortSide));
        var signer = new Vector2(height * aspect, height);
        // The step's size clear of the spread where the room lets it be, else inside the room (clear of the buttons)
        // over as little of the spread (its pictures rather than its printed text) as the room leaves.
        var rect = (clear ? TextCardLayout.Clear(window, signer, _story, _obstacles, 1, previous) : null)
            ?? TextCardLayout.Within(room, signer, _story, _printed, previous);
        _placed = rect;
        var (position, rotation, size) = SpreadOnScreen.Facing(camera, rect, Depth);
        screen.Position = position;
        screen.Rotation = rotation;
        var parent = screen.Parent?.LossyScale ?? Vector3.One;
        screen.LocalScale = new Vector3(size.X / parent.X, size.Y / parent.Y, _surfaceScale.Z);
        Tell(rect);
    }

    /// <summary>
    /// Where and how large the signer is seen on its anchor at the reader's size, as if it faced the camera there;
    /// null while the anchor is behind the camera.
    /// </summary>
    private RectF? Wanted(Camera camera)
    {
        var centre = Transform.Position;
        var width = Transform.LossyScale.X * _surfaceScale.X;
        var right = camera.Transform.Right * (width / 2);
        if (camera.WorldToScreenPoint(centre) is not { } c || camera.WorldToScreenPoint(centre - right) is not { } a
            || camera.WorldToScreenPoint(centre + right) is not { } b) return null;
        var w = Vector2.Distance(a, b);
        var h = w * _surfaceScale.Y / _surfaceScale.X;
        return new RectF(c.X - w / 2, c.Y - h / 2, w, h);
    }

    /// <summary>A log line when the signer first stands, changes size or moves by more than a few pixels.</summary>
    private void Tell(RectF rect)
    {
        if (!SpreadOnScreen.WorthTelling(_told, rect)) return;
        _told = rect;
        Log.Info(FormattableString.Invariant($"signer at {rect.X:0},{rect.Y:0} {rect.Width:0}x{rect.Height:0} in {World.Screen.Width}x{World.Screen.Height}"));
    }
}
