using System.Numerics;
using Pelko.Engine.Assets;
using Pelko.Engine.Core;
using Pelko.Tracking;

namespace Pelko.InputAudio;

/// <summary>
/// The touch trigger of a page template in the page-pair arrangement: a touch shows the touch ripple where it landed
/// and plays this trigger's voice on the effect channel, over the narration. Only the first frame of a touch acts.
/// Main thread, inside the touch dispatch.
/// </summary>
public sealed class VoicePlayer : Component, Touchable
{
    public AudioClip? audioVoice;

    private static AudioHandler? _ahAudioHandler;
    private static NBController? _bookController;

    public void onTouchBegan(Vector2 positionInput, Vector3 hittingPoint, int touchId)
    {
        Refresh();
        _bookController?.ShowClickEffect(Transform, hittingPoint);
        if (audioVoice is not null) _ahAudioHandler?.PlayEffect(audioVoice, 1f);
    }

    public void onTouchMoved(Vector2 positionInput, Vector3 hittingPoint, int touchId)
    {
    }

    public void onTouchEnded(Vector2 positionInput, Vector3 hittingPoint, int touchId)
    {
    }

    public void onTouchStationary(Vector2 positionInput, Vector3 hittingPoint, int touchId)
    {
    }

    public void onTouchCancel(Vector2 positionInput, Vector3 hittingPoint, int touchId)
    {
    }

    protected override void OnStart() => Refresh();

    /// <summary>Both shared references together, from the object named "BookController", when the audio handler is gone or of another world.</summary>
    private void Refresh()
    {
        if (_ahAudioHandler is { IsDestroyed: false } known && known.World == World) return;
        var book = World.FindActive("BookController");
        _ahAudioHandler = book?.GetComponent<AudioHandler>();
        _bookController = book?.GetComponent<NBController>();
    }
}
