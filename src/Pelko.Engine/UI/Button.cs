using Pelko.Engine.Assets;
using Pelko.Engine.Core;

namespace Pelko.Engine.UI;

/// <summary>
/// A pressable control: a press and release over it runs <see cref="onClick"/> and <see cref="Clicked"/>. The
/// host tints (and slightly grows or shrinks) the object's image by its state.
/// </summary>
public sealed class Button : Component
{
    public bool interactable = true;
    public UIBinding onClick = new();
    public Color normalColor = Color.White;
    public Color hoverColor = new(1f, 0.96f, 0.86f);
    public Color pressedColor = new(0.85f, 0.8f, 0.7f);
    public Color disabledColor = new(0.75f, 0.75f, 0.75f, 0.6f);

    public event Action? Clicked;

    public bool IsHovered { get; internal set; }

    public bool IsPressed { get; internal set; }

    public Color StateColor => !interactable ? disabledColor : IsPressed ? pressedColor : IsHovered ? hoverColor : normalColor;

    /// <summary>Runs the click as if the reader had pressed the button.</summary>
    public void Click()
    {
        if (!interactable || !IsActiveAndEnabled) return;
        onClick.Invoke(Log);
        Clicked?.Invoke();
    }
}
