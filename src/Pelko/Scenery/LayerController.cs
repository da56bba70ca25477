using Pelko.Engine.Core;
using Pelko.Engine.Rendering;
using Pelko.Engine.Scenes;

namespace Pelko.Scenery;

/// <summary>
/// Fixes the drawing order of layered sprite artwork once, when the scene starts: every sprite under child i is
/// lifted by <see cref="baseLayerOrder"/> + 5 × i over the order it had, so each group draws above the one before
/// it and orders within a group keep their differences.
/// </summary>
public sealed class LayerController : Component
{
    [SceneData] private int baseLayerOrder = 50;

    protected override void OnStart() => SetLayers();

    public void SetLayers()
    {
        for (var i = 0; i < Transform.ChildCount; i++) SetChildLayersOrder(Transform.GetChild(i), baseLayerOrder + 5 * i);
    }

    public void SetChildLayersOrder(Transform currentTransform, int orderAdder)
    {
        if (currentTransform.SceneObject.GetComponent<SpriteRenderer>() is { } sprite) sprite.sortingOrder += orderAdder;
        foreach (var child in currentTransform.Children) SetChildLayersOrder(child, orderAdder);
    }
}
