using System.Numerics;
using Pelko.Engine.Core;

namespace Pelko.InputAudio;

/// <summary>
/// The other-language text panel's touch: each touch makes the panel holder one step larger, ×1.5 and ×2 of the
/// size it had when the trigger started, and the third returns it to that size.
/// </summary>
public sealed class ScriptOtherLanguagePanel : Component, Touchable
{
    public Transform? holder;
    public Vector3 scale;
    public int counter;

    public void OnClick()
    {
        counter++;
        if (counter > 2) counter = 0;
        if (holder is { SceneObject.IsDestroyed: false } h) h.LocalScale = scale * (1 + 0.5f * counter);
    }

    public void onTouchBegan(Vector2 positionInput, Vector3 hittingPoint, int touchId) => OnClick();

    protected override void OnStart()
    {
        scale = holder is { SceneObject.IsDestroyed: false } h ? h.LocalScale : Vector3.One;
        counter = 0;
    }
}
