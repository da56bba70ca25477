/*
 * Builds a small world on a headless host and checks which textures TextureCache.InScene collects
 * from it, and in what order.
 */
using Pelko.Desktop.Rendering;
using Pelko.Engine.Assets;
using Pelko.Engine.Rendering;
using Pelko.Engine.Time;
using Pelko.Engine.UI;

namespace Pelko.Desktop.Tests.Rendering;

public sealed class SceneTexturesTests
{
    [Fact]
    public void The_pictures_decoded_ahead_include_those_of_hidden_pages_and_of_the_UI()
    {
        var world = new Headless().World;
        var page = world.CreateObject("Page g-1");
        var moon = new Texture { Name = "moon" };
        var star = new Texture { Name = "star" };
        world.CreateObject("Moon", page.Transform).AddComponent<SpriteRenderer>().texture = moon;
        world.CreateObject("Star", page.Transform).AddComponent<MeshRenderer>().texture = star;
        // Hiding the page also hides Moon and Star below it, yet their textures must still be
        // listed.
        page.SetActive(false);
        var panel = new Texture { Name = "panel" };
        world.CreateObject("Panel").AddComponent<UIImage>().texture = panel;
        // An image without a texture must add no entry to the list.
        world.CreateObject("Empty").AddComponent<UIImage>();

        Assert.Equal([moon, star, panel], TextureCache.InScene(world));
    }
}
