/*
 * Checks how material files are read when a scene field names them, both for a good file and for
 * faulty ones. The good case loads a scene from the shared test content and inspects the material
 * its two renderers hold. The faulty cases write a small content folder of their own, load a scene
 * whose sprite names the bad material, and expect the load to throw with nothing left in the
 * world.
 */
using Pelko.Engine.Assets;
using Pelko.Engine.Rendering;
using Pelko.Engine.Scenes;
using Pelko.Engine.Tests.Support;
using Pelko.Engine.Time;

namespace Pelko.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void AMaterialFileGivesItsShaderBlendValuesAndTexturesAndIsSharedByEveryRendererThatNamesIt()
    {
        var h = TestWorld.WithContent();
        h.World.Scenes.LoadNow("Materials");
        var sprite = h.World.FindActive("Floor")!.GetComponent<SpriteRenderer>()!;
        var mesh = h.World.FindActive("Rock")!.GetComponent<MeshRenderer>()!;
        var material = sprite.material!;
        // Both renderers must hold one instance, so a change made through one of them is seen by
        // the other.
        Assert.Same(material, mesh.material);
        Assert.Equal(Path.Combine(TestWorld.ContentRoot, "shaders", "tint.fs"), material.Shader.FilePath);
        Assert.Equal(MaterialBlend.Additive, material.Blend);
        Assert.Equal(1.5f, material.Floats["_Strength"]);
        Assert.Equal([1, 0.5f, 0.25f, 1], material.Vectors["_Tint"]);
        Assert.Equal([4, 2], material.Vectors["_Tiling"]);
        Assert.Equal((2, 1), (material.Textures["_Detail"].Width, material.Textures["_Detail"].Height));
        Assert.Equal("Tinted", material.Name);
    }

    /// <summary>
    /// Each row pairs the whole text of a material file with the problem expected for it. The two
    /// vector rows differ in kind: [1] is too short, while [1, "2"] has an accepted length but an
    /// entry that is not a number.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON at line 1")]
    [InlineData("""{ "floats": {} }""", "\"shader\" must be the content path of a shader file")]
    [InlineData("""{ "shader": "shaders/none.fs" }""", "shader 'shaders/none.fs': no file at shaders/none.fs")]
    [InlineData("""{ "shader": "shaders/tint.fs", "shadow": true }""", "unknown entry \"shadow\"")]
    [InlineData("""{ "shader": "shaders/tint.fs", "blend": "Glow" }""", "\"blend\" must be one of Alpha, Additive")]
    [InlineData("""{ "shader": "shaders/tint.fs", "floats": { "_A": "much" } }""", "floats._A must be a number")]
    [InlineData("""{ "shader": "shaders/tint.fs", "vectors": { "_Tint": [1] } }""", "vectors._Tint must be a list of two to four numbers")]
    [InlineData("""{ "shader": "shaders/tint.fs", "vectors": { "_Tint": [1, "2"] } }""", "vectors._Tint must be a list of two to four numbers")]
    [InlineData("""{ "shader": "shaders/tint.fs", "textures": { "_Detail": "pictures/none.png" } }""", "textures._Detail 'pictures/none.png': no file at pictures/none.png")]
    public void AFaultyMaterialFileIsASceneDataFaultOfTheFieldThatNamesItSayingWhichEntryIsWrong(string material, string problem)
    {
        // A fresh folder name per case keeps cases from meeting each other's files.
        var root = Path.Combine(Path.GetTempPath(), "pelko-material-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var folder in new[] { "scenes", "shaders", "materials", "pictures" }) Directory.CreateDirectory(Path.Combine(root, folder));
            File.Copy(Path.Combine(TestWorld.ContentRoot, "shaders", "tint.fs"), Path.Combine(root, "shaders", "tint.fs"));
            File.WriteAllText(Path.Combine(root, "materials", "Faulty.json"), material);
            File.WriteAllText(Path.Combine(root, "scenes", "Sea.json"), """
                { "objects": [ { "name": "Floor", "components": [ { "type": "SpriteRenderer", "fields": { "material": "materials/Faulty.json" } } ] } ] }
                """);
            var h = new Headless(new ContentStore(root));
            var e = Assert.Throws<SceneDataException>(() => h.World.Scenes.LoadNow("Sea"));
            // The fault is placed at the scene field that names the material, while the problem
            // text names the material file and the entry inside it.
            Assert.Equal(("/Floor", "[SpriteRenderer].material"), (e.ObjectPath, e.Field));
            Assert.Contains($"Material 'materials/Faulty.json': {problem}", e.Problem);
            Assert.Empty(h.World.Roots);
        }
        finally
        {
            // Runs after a failed assertion too, so no case leaves its folder behind.
            Directory.Delete(root, recursive: true);
        }
    }
}
