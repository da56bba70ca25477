using System.Numerics;
using Pelko.Engine.Assets;
using Pelko.Engine.Core;
using Pelko.InputAudio;

namespace Pelko.Reading;

/// <summary>A piece of a scene that answers a touch with the touch ripple and its sound effect; the other touch phases do nothing.</summary>
public sealed class ScriptEffectPlayer : Component, Touchable
{
    private static readonly SceneLookup<BookController> _bookController = new("BookController");

    public AudioClip? clip;
    public float volume = 1;

    /// <summary>The scene's book controller, found by name; one of another world or destroyed counts as absent.</summary>
    private BookController? BookController => _bookController.Get(World);

    public void onTouchBegan(Vector2 positionInput, Vector3 hittingPoint, int touchId)
    {
        if (BookController is not { } book) return;
        book.ShowClickEffect(Transform, hittingPoint);
        if (clip is not null) book.PlayEffect(clip, volume);
    }
}
