using Pelko.Engine.Assets;
using Pelko.Engine.Core;
using Pelko.Engine.Scenes;

namespace Pelko.Scenery;

/// <summary>
/// Publishes the water caustics' settings as global shader parameters every frame, for the caustics material's
/// shader to scroll and blend its caustics and flow-map textures. It computes nothing itself; because it publishes
/// every frame, a setting changed while the scene runs shows at once. The globals outlive it, and a texture left
/// unset leaves its global as it was.
/// </summary>
public sealed class CausticsController : Component
{
    [SceneData] private Texture? CausticsTex;
    [SceneData] private Texture? FlowMapTex;
    [SceneData] private float GlobalScale = 1f;
    [SceneData] private float FlowMapScale_1 = 0.1f;
    [SceneData] private float FlowMapScale_2 = 0.15f;
    [SceneData] private float FlowMapScale_3 = 0.2f;
    [SceneData] private float CausticsScale_1 = 0.1f;
    [SceneData] private float CausticsScale_2 = 0.2f;
    [SceneData] private float CausticsScale_3 = 0.3f;
    [SceneData] private float GlobalSpeed = 1f;
    [SceneData] private float CausticsSpeed_1 = 0.05f;
    [SceneData] private float CausticsSpeed_2 = 0.075f;
    [SceneData] private float CausticsSpeed_3 = 0.1f;
    [SceneData] private float FlowMapIntensity = 0.3f;
    [SceneData] private float CausticsIntensity = 0.75f;

    protected override void OnUpdate()
    {
        var globals = World.ShaderGlobals;
        globals.SetFloat("_GlobalScale", GlobalScale);
        globals.SetFloat("_FlowMapScale_1", FlowMapScale_1);
        globals.SetFloat("_FlowMapScale_2", FlowMapScale_2);
        globals.SetFloat("_FlowMapScale_3", FlowMapScale_3);
        globals.SetFloat("_CausticsScale_1", CausticsScale_1);
        globals.SetFloat("_CausticsScale_2", CausticsScale_2);
        globals.SetFloat("_CausticsScale_3", CausticsScale_3);
        globals.SetFloat("_GlobalSpeed", GlobalSpeed);
        globals.SetFloat("_CausticsSpeed_1", CausticsSpeed_1);
        globals.SetFloat("_CausticsSpeed_2", CausticsSpeed_2);
        globals.SetFloat("_CausticsSpeed_3", CausticsSpeed_3);
        globals.SetFloat("_FlowMapIntensity", FlowMapIntensity);
        // The intensity goes out under the name the caustics shaders read, not one after the field.
        globals.SetFloat("_CausticsWave1_Multiply", CausticsIntensity);
        if (FlowMapTex is not null) globals.SetTexture("_FlowMap", FlowMapTex);
        if (CausticsTex is not null) globals.SetTexture("_CausticsMap", CausticsTex);
    }
}
