/*
 * Checks which global shader values CausticsController publishes, when it does so, and what it
 * leaves alone. Each test writes a small scene file into a temporary content folder through Load,
 * loads it into a headless world, steps frames and reads World.ShaderGlobals. Table is the shared
 * reference: its rows give the expected order, the field behind each global and the default. A
 * change to a field name, a default or the publishing order therefore has to be matched there.
 */
using System.Reflection;
using Pelko.Engine.Assets;
using Pelko.Engine.Time;
using Pelko.Scenery;

namespace Pelko.Tests.Scenery;

/// <summary>The caustics settings as global shader parameters, loaded through the real scene loader.</summary>
public sealed class CausticsControllerTests : IDisposable
{
    // The globals in the order they go out each frame, with the field each one carries and its default.
    private static readonly (string Global, string Field, float Default)[] Table =
    [
        ("_GlobalScale", "GlobalScale", 1f),
        ("_FlowMapScale_1", "FlowMapScale_1", 0.1f),
        ("_FlowMapScale_2", "FlowMapScale_2", 0.15f),
        ("_FlowMapScale_3", "FlowMapScale_3", 0.2f),
        ("_CausticsScale_1", "CausticsScale_1", 0.1f),
        ("_CausticsScale_2", "CausticsScale_2", 0.2f),
        ("_CausticsScale_3", "CausticsScale_3", 0.3f),
        ("_GlobalSpeed", "GlobalSpeed", 1f),
        ("_CausticsSpeed_1", "CausticsSpeed_1", 0.05f),
        ("_CausticsSpeed_2", "CausticsSpeed_2", 0.075f),
        ("_CausticsSpeed_3", "CausticsSpeed_3", 0.1f),
        ("_FlowMapIntensity", "FlowMapIntensity", 0.3f),
        ("_CausticsWave1_Multiply", "CausticsIntensity", 0.75f),
    ];

    // A whole 1x1 PNG: enough for the loader, which reads the size from the header.
    private static readonly byte[] OnePixelPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    /// <summary>
    /// The GUID gives each test instance its own folder, so tests running at once can't overwrite
    /// or delete each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pelko-caustics-" + Guid.NewGuid().ToString("N"));

    public CausticsControllerTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "water"));
        foreach (var name in new[] { "caustics", "flow" }) File.WriteAllBytes(Path.Combine(_root, "water", name + ".png"), OnePixelPng);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>A world whose scene has one "Water" object per entry, each with a controller and those fields.</summary>
    private Headless Load(params string[] controllerFields)
    {
        // With two dollar signs, single braces are literal JSON and only double ones insert
        // values. An empty string still makes an object, with a controller on its defaults; no
        // arguments at all would make an empty scene.
        var objects = controllerFields.Select((fields, i) =>
            $$"""{ "name": "Water{{i}}", "components": [ { "type": "CausticsController", "fields": { {{fields}} } } ] }""");
        File.WriteAllText(Path.Combine(_root, "scenes", "Sea.json"), $$"""{ "objects": [ {{string.Join(", ", objects)}} ] }""");
        var content = new ContentStore(_root);
        // The scene names the component by its short type name, so its assembly has to be
        // registered before LoadNow.
        content.Types.Add(typeof(CausticsController).Assembly);
        var h = new Headless(content);
        h.World.Scenes.LoadNow("Sea");
        return h;
    }

    [Fact]
    public void WithTheDefaultsTheThirteenFloatsGoOutInTableOrderAndNoTextureIsTouched()
    {
        var h = Load("");
        h.Step();
        var globals = h.World.ShaderGlobals;
        // The sequences are compared in order and in length, so a swapped, missing or additional
        // float fails.
        Assert.Equal(Table.Select(r => (r.Global, r.Default)), globals.Floats.Select(f => (f.Key, f.Value)));
        Assert.Empty(globals.Textures);
    }

    [Fact]
    public void EveryFieldGoesToItsOwnGlobalAndTheIntensityToTheWaveMultiplier()
    {
        // Gives the fields 2, 3, … 14 in table order. No two are alike and all lie above every
        // default, so a crossed pair or an ignored field shows up: GlobalScale must arrive as 2
        // and CausticsIntensity as 14.
        var fields = string.Join(", ", Table.Select((r, i) => $"\"{r.Field}\": {i + 2}"));
        var h = Load(fields);
        h.Step();
        Assert.Equal(Table.Select((r, i) => (r.Global, (float)(i + 2))), h.World.ShaderGlobals.Floats.Select(f => (f.Key, f.Value)));
    }

    [Fact]
    public void TheFloatsArePublishedEveryFrameSoChangesShowOnTheNextOne()
    {
        var h = Load("");
        h.Step();
        var globals = h.World.ShaderGlobals;
        // Spoils two globals from outside; the next step must put back 1 and 0.75, which a
        // controller publishing only its own changes would not do.
        globals.SetFloat("_GlobalScale", 5);
        globals.SetFloat("_CausticsWave1_Multiply", 9);
        var controller = h.World.FindActive("Water0")!.GetComponent<CausticsController>()!;
        // The field is private, so it is found by name; after a rename GetField returns null and
        // this line throws.
        typeof(CausticsController).GetField("GlobalSpeed", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(controller, 2.5f);
        h.Step();
        Assert.Equal((1f, 0.75f, 2.5f), (globals.GetFloat("_GlobalScale"), globals.GetFloat("_CausticsWave1_Multiply"), globals.GetFloat("_GlobalSpeed")));
    }

    [Fact]
    public void ASetTextureIsPublishedAndAnUnsetOneLeavesItsGlobalAsItWasEvenAfterTheControllerIsGone()
    {
        // Sets the caustics texture only, so one scene covers both the published and the untouched
        // case.
        var h = Load("\"CausticsTex\": \"water/caustics.png\"");
        var earlierFlow = new Texture { Name = "earlier flow" };
        var earlierCaustics = new Texture { Name = "earlier caustics" };
        var globals = h.World.ShaderGlobals;
        globals.SetTexture("_FlowMap", earlierFlow);
        globals.SetTexture("_CausticsMap", earlierCaustics);
        h.Step();
        Assert.Same(earlierFlow, globals.GetTexture("_FlowMap"));
        var published = globals.GetTexture("_CausticsMap");
        // The loaded texture is named after its file without the extension.
        Assert.Equal("caustics", published?.Name);
        h.World.Destroy(h.World.FindActive("Water0")!);
        // Steps on after the controller is destroyed, to show that nothing clears or resets the
        // globals it last set.
        h.Step();
        h.Step();
        Assert.Same(earlierFlow, globals.GetTexture("_FlowMap"));
        Assert.Same(published, globals.GetTexture("_CausticsMap"));
        Assert.Equal(0.75f, globals.GetFloat("_CausticsWave1_Multiply"));
    }

    [Fact]
    public void OfTwoControllersTheOneLaterInTheFrameWins()
    {
        // Both controllers write the speed, so the second one's 3 remains. Only the first has a
        // flow texture, and it survives because an unset texture does not overwrite the global.
        var h = Load("\"GlobalSpeed\": 2, \"FlowMapTex\": \"water/flow.png\"", "\"GlobalSpeed\": 3");
        h.Step();
        Assert.Equal(3f, h.World.ShaderGlobals.GetFloat("_GlobalSpeed"));
        Assert.Equal("flow", h.World.ShaderGlobals.GetTexture("_FlowMap")?.Name);
    }
}
