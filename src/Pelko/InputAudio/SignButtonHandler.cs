using System.Numerics;
using Pelko.Engine.Core;
using Pelko.Reading;

namespace Pelko.InputAudio;

/// <summary>
/// The sign button of a narrated spread: a touch shows the touch ripple and asks the book controller for the sign
/// video named <see cref="sceneName"/> (open, one size larger, or closed past the largest). Only the first frame of
/// a touch acts.
/// </summary>
public sealed class SignButtonHandler : Component, Touchable
{
    public string sceneName = "";

    private static readonly SceneLookup<BookController> _bookController = new("BookController");

    /// <summary>The scene's book controller, found on the object named "BookController"; one destroyed or of another world is looked up again.</summary>
    public BookController? BookController => _bookController.Get(World);

    public void onTouchBegan(Vector2 positionInput, Vector3 hittingPoint, int touchId)
    {
        if (BookController is not { } book) return;
        book.ShowClickEffect(Transform, hittingPoint);
        book.PlaySignLanguage(sceneName);
    }
}
