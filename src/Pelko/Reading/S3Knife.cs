using System.Numerics;
using Pelko.Engine.Animation;
using Pelko.Engine.Core;
using Pelko.InputAudio;

namespace Pelko.Reading;

/// <summary>
/// A knife in the barrel of the knife game. Touched while its game accepts a draw, it plays its drawing animation
/// (its animator, disabled while the knife waits) and stays drawn until the game puts it back.
/// </summary>
public sealed class S3Knife : Component, Touchable
{
    public Scene3? scene3;
    private Vector3 _localPosition;
    private Quaternion _localRotation;
    private bool isPressed;
    private bool _placeKept;

    public bool IsPressed => isPressed;

    private Animator? DrawAnimation => GetComponent<Animator>();

    public void onTouchBegan(Vector2 positionInput, Vector3 hittingPoint, int touchId)
    {
        if (isPressed || scene3 is null || !scene3.SetSpent(this)) return;
        isPressed = true;
        if (DrawAnimation is { } animator)
        {
            animator.Enabled = true;
            // An animator enabled again carries on where it stopped; the draw plays from its start each time.
            if ((animator.defaultState ?? animator.states.FirstOrDefault()?.name) is { } first) animator.Play(first);
        }
    }

    /// <summary>Puts the knife back in the barrel, undrawn.</summary>
    public void Rewind()
    {
        KeepPlace();
        if (DrawAnimation is { } animator) animator.Enabled = false;
        isPressed = false;
        Transform.LocalPosition = _localPosition;
        Transform.LocalRotation = _localRotation;
    }

    // The place is kept when the knife first wakes or is first put back, not at its first frame: the game resets
    // (putting every knife back) as soon as either page of its scene is found, when the knives' own page may not
    // have shown yet and no knife has started.
    protected override void OnCreate() => KeepPlace();

    private void KeepPlace()
    {
        if (_placeKept) return;
        _placeKept = true;
        _localPosition = Transform.LocalPosition;
        _localRotation = Transform.LocalRotation;
    }
}
