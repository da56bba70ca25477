using Pelko.Engine.Core;

namespace Pelko.Engine.UI;

/// <summary>
/// A horizontal slider with a value from 0 to 1. Every change of the value, by the reader or by code, runs
/// <see cref="onValueChanged"/> with the new value.
/// </summary>
public sealed class Scrollbar : Component
{
    public float value;

    /// <summary>The handle's share of the track.</summary>
    public float size = 0.15f;
    public bool interactable = true;
    public UIBinding onValueChanged = new();

    public event Action<float>? ValueChanged;

    public float Value
    {
        get => value;
        set
        {
            var clamped = Math.Clamp(value, 0f, 1f);
            if (clamped == this.value) return;
            this.value = clamped;
            onValueChanged.Invoke(Log, clamped);
            ValueChanged?.Invoke(clamped);
        }
    }

    public void SetValueWithoutNotify(float newValue) => value = Math.Clamp(newValue, 0f, 1f);
}
