using System.Numerics;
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
    // Kept from frame to frame: the placement runs every frame.
    private readonly List<RectF> _obstacles = [];

    /// <summary>How far in front of the camera the card stands, in metres: nearer than anything on the desk.</summary>
    public const float Depth = 0.05f;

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
        var (story, printed) = SpreadOnScreen.Spread(bookController, camera);
        if (story is not null) _printed = printed;
        var previous = SpreadOnScreen.Followed(_placed, _story, story);
        if (story is not null) _story = story;
        var enlargement = Enlargement(card);
        var window = new Vector2(World.Screen.Width, World.Screen.Height);
        // Off the spread's touch buttons too: the card's own touch box would take their touches.
        SpreadOnScreen.Obstacles(World, camera, _obstacles);
        var rect = TextCardLayout.Place(window, _story, _obstacles, texture.Width / (float)texture.Height, enlargement, previous, _printed);
        _placed = rect;
        StandAt(camera, rect, enlargement);
        Tell(rect);
    }

    /// <summary>A log line when the card first stands, changes size or moves by more than a few pixels.</summary>
    private void Tell(RectF rect)
    {
        if (!SpreadOnScreen.WorthTelling(_told, rect)) return;
        _told = rect;
        Log.Info(FormattableString.Invariant($"text card at {rect.X:0},{rect.Y:0} {rect.Width:0}x{rect.Height:0} in {World.Screen.Width}x{World.Screen.Height}"));
    }

    /// <summary>The reader's size step, from the holder's scale against the scale its touch trigger started from.</summary>
    private static float Enlargement(Transform card)
    {
        var start = card.SceneObject.GetComponentInChildren<ScriptOtherLanguagePanel>(includeInactive: true)?.scale.X ?? 0;
        return start > 0 ? card.LocalScale.X / start : 1;
    }

    /// <summary>Stands the card facing the camera at <see cref="Depth"/>, as large as <paramref name="rect"/> is seen.</summary>
    private void StandAt(Camera camera, RectF rect, float enlargement)
    {
        var (position, rotation, size) = SpreadOnScreen.Facing(camera, rect, Depth);
        Transform.Position = position;
        Transform.Rotation = rotation;
        Transform.LocalScale = new Vector3(size.X / enlargement, size.Y / enlargement, 1);
    }
}
