/*
 * Goes through both sides of the AR scene's ten spreads to check which papers carry a caustics
 * material, then steps the host once and reads the textures and the number that the world's
 * globals hold for the shaders.
 */
using Pelko.Engine.Rendering;
using Pelko.Tests.Languages;
using Pelko.Tests.Reading;

namespace Pelko.Tests.Scenery;

/// <summary>The generated AR scene lights the sea floor of the spread under the sea, and only there.</summary>
[Collection(LanguageChoiceCollection.Name)]
public sealed class UnderwaterCausticsTests
{
    [Fact]
    public void TheUnderwaterPagesPaperIsDrawnWithCausticsMaskedToItsSeaAndTheGlobalsAreOut()
    {
        using var scene = new ArScene();
        for (var k = 1; k <= 10; k++)
            foreach (var side in new[] { 1, 2 })
            {
                // Spreads are lettered, so k = 5 and side 2 give e-2, whose paper is at /Scene
                // 5/Target e-2/e-2/Paper.
                var name = $"{(char)('a' + k - 1)}-{side}";
                var paper = scene.Find($"/Scene {k}/Target {name}/{name}/Paper").GetComponent<SpriteRenderer>()!;
                if (k != 5)
                {
                    Assert.Null(paper.material);
                    continue;
                }
                var material = paper.material!;
                Assert.Equal("caustics", material.Shader.Name);
                Assert.Equal(1f, material.Floats["_Masked"]);
                // The mask's name ends in the side's number, so masks swapped between the two
                // sides would fail here.
                Assert.Equal($"caustics_mask_{side}", material.Textures["_LightMask"].Name);
            }
        scene.Host.Step(0.02f);
        var globals = scene.World.ShaderGlobals;
        Assert.Equal(("caustics", "flowmap"), (globals.GetTexture("_CausticsMap")?.Name, globals.GetTexture("_FlowMap")?.Name));
        Assert.Equal(0.75f, globals.GetFloat("_CausticsWave1_Multiply"));
    }
}
