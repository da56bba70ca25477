using Pelko.Engine.Core;
using Pelko.Engine.Rendering;
using Pelko.Engine.UI;

namespace Pelko.Desktop.Rendering;

/// <summary>
/// Readies a scene's drawing as it loads, hidden pages included, so that a page shown for the first time does not
/// stall its frame: the pictures are decoded ahead (in a book, those of the spreads near the first) and uploaded a
/// few milliseconds a frame, the meshes read and put on the GPU, the materials' shaders compiled, and the font atlas
/// made with every character of the scene's labels.
/// </summary>
internal sealed class SceneWarmUp(TextureCache textures, MeshCache meshes, ShaderCache shaders, FontAtlas atlas)
{
    public void Warm(World world)
    {
        textures.Spreads.Map(world);
        textures.Prefetch(TextureCache.InScene(world));
        foreach (var root in world.Roots)
        {
            foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                if (renderer.mesh is { } mesh) meshes.Get(mesh);
                if (renderer.material is { } material) shaders.Get(material.Shader);
            }
            foreach (var sprite in root.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
                if (sprite.material is { } material) shaders.Get(material.Shader);
            foreach (var label in root.GetComponentsInChildren<TextLabel>(includeInactive: true))
                atlas.Require(label.text);
        }
        // Reading the font makes the atlas again once, with all the new characters.
        _ = atlas.Font;
    }
}
