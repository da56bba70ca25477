/*
 * Checks that a layer controller raises the sorting order of the sprites under its children, so
 * that later children draw over earlier ones. Each test builds a small tree, steps once to let the
 * controller start, and compares the orders with sums worked out by hand.
 */
using Pelko.Engine.Rendering;
using Pelko.Scenery;

namespace Pelko.Tests.Scenery;

public sealed class LayerControllerTests
{
    [Fact]
    public void EachGroupIsLiftedAboveTheOneBeforeItOnceAtStart()
    {
        using var rig = new TemplateRig();
        var art = rig.Build("""
            {
              "name": "Art",
              "components": [ { "type": "LayerController" } ],
              "children": [
                { "name": "Sea", "components": [ { "type": "SpriteRenderer", "fields": { "sortingOrder": 0 } } ] },
                { "name": "Fish", "children": [
                  { "name": "Big", "components": [ { "type": "SpriteRenderer", "fields": { "sortingOrder": 3 } } ] },
                  { "name": "Small", "components": [ { "type": "SpriteRenderer", "fields": { "sortingOrder": -1 } } ] } ] },
                { "name": "Front", "children": [
                  { "name": "Group", "children": [
                    { "name": "Weed", "components": [ { "type": "SpriteRenderer", "fields": { "sortingOrder": 2 } } ] } ] } ] }
              ]
            }
            """);
        int Order(string path) => art.Transform.Find(path)!.SceneObject.GetComponent<SpriteRenderer>()!.sortingOrder;

        rig.Host.Step();
        // A sprite gets base + 5 × the index of its top child + its own order, with a default base
        // of 50: Fish/Small is 50 + 5 − 1 = 54 and the nested Weed 50 + 10 + 2 = 62.
        Assert.Equal(50, Order("Sea"));
        Assert.Equal(58, Order("Fish/Big"));
        Assert.Equal(54, Order("Fish/Small"));
        Assert.Equal(62, Order("Front/Group/Weed"));

        // A lift repeated on later frames would push the order past 62.
        rig.Host.Run(1f);
        Assert.Equal(62, Order("Front/Group/Weed"));
    }

    [Fact]
    public void TheBaseOrderComesFromTheScene()
    {
        using var rig = new TemplateRig();
        var art = rig.Build("""
            { "name": "Art", "components": [ { "type": "LayerController", "fields": { "baseLayerOrder": 10 } } ],
              "children": [ { "name": "A" }, { "name": "B", "components": [ { "type": "SpriteRenderer", "fields": { "sortingOrder": 1 } } ] } ] }
            """);
        rig.Host.Step();
        // A has no sprite but still takes up index 0, so B gets 10 + 5 + 1 = 16.
        Assert.Equal(16, art.Transform.Find("B")!.SceneObject.GetComponent<SpriteRenderer>()!.sortingOrder);
    }
}
