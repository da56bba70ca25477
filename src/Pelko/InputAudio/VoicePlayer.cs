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

    private static readonly SceneLookup<AudioHandler> _ahAudioHandler = new("BookController");
    private static readonly SceneLookup<NBController> _bookController = new("BookController");

    public void onTouchBegan(Vector2 positionInput, Vector3 hittingPoint, int touchId)
    {
        _bookController.Get(World)?.ShowClickEffect(Transform, hittingPoint);
        if (audioVoice is not null) _ahAudioHandler.Get(World)?.PlayEffect(audioVoice, 1f);
    }

    /// <summary>Found at start, so a touch after the book object was hidden still reaches it.</summary>
    protected override void OnStart()
    {
        _ahAudioHandler.Get(World);
        _bookController.Get(World);
    }
}
