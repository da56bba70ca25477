using System.Numerics;
using Pelko.Engine.Core;
using Pelko.Engine.Physics;
using Pelko.Engine.Rendering;
using Pelko.Engine.UI;
using Pelko.Reading;

namespace Pelko.InputAudio;

/// <summary>
/// The sign button of a narrated spread: a touch shows the touch ripple and asks the book controller for the sign
/// video named <see cref="sceneName"/> (open, one size larger, or closed past the largest). Only the first frame of
/// a touch acts. Each frame, after the pages have their poses, it stands at its own place beside the page, or, where
/// that is not whole in view (<see cref="SignButtonLayout"/>), facing the camera just in front of it where it is.
/// </summary>
public sealed class SignButtonHandler : Component, Touchable
{
    // Kept from frame to frame: the placement runs every frame.
    private readonly List<RectF> _obstacles = [];

    /// <summary>How far in front of the camera the button stands when it leaves its place, in metres: behind the signer and the text card.</summary>
    public const float Depth = 0.08f;

    public string sceneName = "";

    private static readonly SceneLookup<BookController> _bookController = new("BookController");

    private (Vector3 Position, Quaternion Rotation, Vector3 Scale)? _own;
    private RectF? _placed;

    /// <summary>The scene's book controller, found on the object named "BookController"; one destroyed or of another world is looked up again.</summary>
    public BookController? BookController => _bookController.Get(World);

    /// <summary>Where the button stands on the screen away from its own place; null while it stands there.</summary>
    public RectF? Placed => _placed;

    public void onTouchBegan(Vector2 positionInput, Vector3 hittingPoint, int touchId)
    {
        if (BookController is not { } book) return;
        book.ShowClickEffect(Transform, hittingPoint);
        book.PlaySignLanguage(sceneName);
    }

    protected override void OnStart() => _own = (Transform.LocalPosition, Transform.LocalRotation, Transform.LocalScale);

    protected override void OnDisable() => _placed = null;

    protected override void OnLateUpdate()
    {
        if (_own is not { } own || Camera.Main(World) is not { } camera || GetComponent<BoxCollider>() is not { } box) return;
        (Transform.LocalPosition, Transform.LocalRotation, Transform.LocalScale) = own;
        if (SpreadOnScreen.Box(camera, box) is not { } seen)
        {
            _placed = null;
            return;
        }
        SpreadOnScreen.Obstacles(World, camera, _obstacles, except: SceneObject);
        var window = new Vector2(World.Screen.Width, World.Screen.Height);
        _placed = SignButtonLayout.Place(window, seen, SpreadOnScreen.Story(BookController, camera), _obstacles, _placed);
        if (_placed is not { } rect) return;
        var (position, rotation, size) = SpreadOnScreen.Facing(camera, rect, Depth);
        // As wide as the place on the screen, the touch box's centre over its centre.
        var k = size.X / (box.size.X * Transform.LossyScale.X);
        Transform.LocalScale = own.Scale * k;
        Transform.Rotation = rotation;
        Transform.Position = position - Vector3.Transform(box.center * Transform.LossyScale, rotation);
    }
}
