using Pelko.Engine.Core;

namespace Pelko.Engine.UI;

/// <summary>Fades and locks a whole UI subtree: opacities multiply down the tree.</summary>
public sealed class UIGroup : Component
{
    public float alpha = 1;
    public bool interactable = true;
    public bool blocksRaycasts = true;

    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0, 1); }
}
